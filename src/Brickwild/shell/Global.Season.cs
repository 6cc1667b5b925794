using System.Globalization;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Storage;

namespace Brickwild.Shell;

// The season progress: experience, levels and the premium track.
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

    /// <summary>The premium track is bought for this season.</summary>
    public static bool HasPremium
    {
        get => Prefs.GetBool(Keys.PRM);
        set => Prefs.SetBool(Keys.PRM, value);
    }

    /// <summary>Gifts wait to be claimed: the season buttons show their badge.</summary>
    public static bool SeasonGiftClaimHint
    {
        get => Prefs.GetBool(Keys.SGCH);
        set => Prefs.SetBool(Keys.SGCH, value);
    }

    /// <summary>True once the season's end date has passed by the economy clock (or cannot be read).</summary>
    public static bool SeasonHasEnded(SeasonParams season) =>
        !ServerDate.TryParse(season.ExpireDate, out var end) || end.UtcDateTime <= EconomyClock.UtcNow;

    /// <summary>Awards the experience of one block edit while a season runs.</summary>
    public static void AddXP()
    {
        SeasonParams? season = m_SeasonParams;
        if (season == null || XPLevel >= season.MaxLevelPerSeason) return;
        // A session can outlast the season: the end is checked at every edit, not only when the menu opened.
        if (SeasonHasEnded(season)) return;
        // A delta outside -1..1 in the live settings earns nothing rather than a run of levels.
        if (season.XPDelta is >= -1 and <= 1) XP += season.XPDelta;
        if (XP >= season.XPPerLevel)
        {
            AddXPLevel();
            uiController?.m_SeasonXPGainController?.Init();
        }
    }

    /// <summary>One level up; the experience starts again from 0.</summary>
    public static void AddXPLevel() => LevelUp(1, resetXP: true);

    /// <summary><paramref name="level"/> levels up at once; the experience stays.</summary>
    public static void AddXPLevel(int level) => LevelUp(level, resetXP: false);

    static void LevelUp(int levels, bool resetXP)
    {
        SeasonParams? season = m_SeasonParams;
        if (season == null || XPLevel >= season.MaxLevelPerSeason) return;
        int level = (int)Math.Clamp((long)XPLevel + levels, 0, season.MaxLevelPerSeason);
        XPLevel = level;
        if (resetXP) XP = 0;
        var statuses = SeasonGifts();
        bool premium = HasPremium;
        for (int i = 0; i < Math.Min(level, statuses.Count); i++)
        {
            if (statuses[i].m_FreeStatus == eSeasonGiftStatus.locked) statuses[i].m_FreeStatus = eSeasonGiftStatus.unlocked;
            if (premium && statuses[i].m_PremiumStatus == eSeasonGiftStatus.locked) statuses[i].m_PremiumStatus = eSeasonGiftStatus.unlocked;
        }
        SetGifts();
        uiController?.SetSeasonHint(true);
        SeasonGiftClaimHint = true;
        Start_Menu.m_Instance?.SetSeasonHint(true);
        if (SeasonGiftsController.Instance is { IsShown: true } screen) screen.ReInitAfterGiftStatusChange();
        string text = level.ToString(CultureInfo.InvariantCulture);
        LogEvent("Season", "Level", text);
        Log.Info("Season level " + text);
    }

    /// <summary>The premium track was paid for: every premium gift of a reached level can be claimed.</summary>
    public static void SetPremium()
    {
        HasPremium = true;
        UnlockPremium();
        if (XPLevel > 0) SeasonGiftClaimHint = true;
        if (SeasonGiftsController.Instance is { IsShown: true } screen) screen.ReInitAfterGiftStatusChange();
    }

    public static void CheckPremium()
    {
        if (HasPremium) UnlockPremium();
    }

    static void UnlockPremium()
    {
        var statuses = SeasonGifts();
        for (int i = 0; i < Math.Min(XPLevel, statuses.Count); i++)
            if (statuses[i].m_PremiumStatus == eSeasonGiftStatus.locked) statuses[i].m_PremiumStatus = eSeasonGiftStatus.unlocked;
        SetGifts();
    }

    public static void ResetPremium() => HasPremium = false;

    /// <summary>How many levels the screen and the claim may index: the statuses, the gift table and the season all have them.</summary>
    public static int SeasonLevelCount =>
        Math.Min(Math.Min(m_SeasonGiftStatus?.Count ?? 0, SeasonLoader.Table.Count), m_SeasonParams?.MaxLevelPerSeason ?? 0);
}

public static partial class Global
{
    /// <summary>Time left in the running season by the economy clock; zero without an end date or once it has passed.</summary>
    public static TimeSpan SeasonTimeLeft()
    {
        var expire = m_SeasonParams?.ExpireDate;
        if (string.IsNullOrEmpty(expire) || !ServerDate.TryParse(expire, out var end)) return TimeSpan.Zero;
        return EconomyClock.Until(end.UtcDateTime);
    }
}
