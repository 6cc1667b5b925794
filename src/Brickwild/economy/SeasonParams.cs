using Brickwild.Platform;
using Brickwild.Shell;

namespace Brickwild.Economy;

/// <summary>The running season, made from the live settings.</summary>
public sealed class SeasonParams
{
    public int ID;
    public string ExpireDate = "";
    public int XPPerLevel;
    public int MaxLevelPerSeason;
    public int XPDelta;

    /// <summary>Why these numbers cannot run a season on a gift table of <paramref name="tableLevels"/> levels, or none.</summary>
    public string? FindProblem(int tableLevels)
    {
        if (XPPerLevel <= 0) return $"XPPerLevel is {XPPerLevel}; at least 1 is needed";
        if (MaxLevelPerSeason < 1 || MaxLevelPerSeason > tableLevels)
            return $"MaxLevelPerSeason is {MaxLevelPerSeason}; the gift table has {tableLevels} levels";
        if (!ServerDate.TryParse(ExpireDate, out _)) return $"the end date '{ExpireDate}' is not a date";
        return null;
    }

    /// <summary>The season, or none when the settings describe no season or one that cannot run (said in the log).</summary>
    public static SeasonParams? Checked(SeasonParams season, int tableLevels)
    {
        // An id below 0 is how the live settings say that no season runs.
        if (season.ID < 0) return null;
        if (season.FindProblem(tableLevels) is not { } problem) return season;
        Log.Warning($"Season {season.ID} is not run: {problem}");
        return null;
    }
}
