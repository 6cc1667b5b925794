using Brickwild.Economy;
using Brickwild.Platform.Storage;

namespace Brickwild.Shell;

// The season progress. Levelling up and the gifts are not built yet.
public static partial class Global
{
    /// <summary>Experience gathered within the current level.</summary>
    public static float XP
    {
        get => ReadFloat(Keys.O_XP, 0);
        set => Prefs.SetFloat(Keys.O_XP, value);
    }

    /// <summary>The season level reached; 0 = the season has not been entered.</summary>
    public static int XPLevel
    {
        get => ReadInt(Keys.O_XP_L, 0);
        set => Prefs.SetInt(Keys.O_XP_L, value);
    }

    /// <summary>Awards the experience of one block edit while a season runs.</summary>
    public static void AddXP()
    {
        SeasonParams? season = m_SeasonParams;
        if (season == null || XPLevel >= season.MaxLevelPerSeason) return;
        // A delta outside -1..1 in the live settings earns nothing rather than a run of levels.
        if (season.XPDelta is >= -1 and <= 1) XP += season.XPDelta;
        if (XP >= season.XPPerLevel) AddXPLevel();
    }

    /// <summary>One season level up. Not built yet.</summary>
    public static void AddXPLevel()
    {
    }
}
