namespace Brickwild.Shell;

// The season progress. The season is not built yet: no season runs, so nothing is earned.
public static partial class Global
{
    /// <summary>Awards the experience of one block edit to the running season.</summary>
    public static void AddXP()
    {
    }
}
