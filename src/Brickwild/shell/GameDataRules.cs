namespace Brickwild.Shell;

/// <summary>
/// What a live settings document must hold before the game uses it. A document from the server or the cache
/// that breaks a rule is not used at all: half a document would mix two seasons or two ad policies.
/// </summary>
public static class GameDataRules
{
    /// <summary>Levels of the shipped season gift table; a season cannot have more.</summary>
    public const int SeasonTableLevels = 100;

    /// <summary>The first broken rule, or none when the document can be used.</summary>
    public static string? FindProblem(GameData d)
    {
        if (d.m_VideosNeededToDisableAds < 1) return $"m_VideosNeededToDisableAds is {d.m_VideosNeededToDisableAds}; at least 1 video is needed";
        if (d.m_VideosNeededToSkipLevel < 1) return $"m_VideosNeededToSkipLevel is {d.m_VideosNeededToSkipLevel}; at least 1 video is needed";
        if (d.m_AfterInstallAdDelay < 0 || d.m_SecondStartupAdDelay < 0 || d.m_MoreStartupsAdDelay < 0) return "an ad delay is negative";
        if (!float.IsFinite(d.m_TimedInterstitialInterval) || d.m_TimedInterstitialInterval <= 0) return "m_TimedInterstitialInterval must be a positive number";
        if (!IsVersion(d.m_Google) || !IsVersion(d.m_Amazon) || !IsVersion(d.m_Apple)) return "a store version is not a finite, non-negative number";
        foreach (var (name, link) in new[] { ("m_GoogleStoreLink", d.m_GoogleStoreLink), ("m_AppleStoreLink", d.m_AppleStoreLink), ("m_AmazonStoreLink", d.m_AmazonStoreLink) })
            if (!IsWebLink(link)) return $"{name} is not an http or https address";
        if (d.m_Season_ExpireDate == null) return "m_Season_ExpireDate is missing";
        if (d.m_Season_ID >= 0 && SeasonProblem(d) is { } season) return season;
        foreach (var (name, list) in d.AdWeightLists())
        {
            if (list == null) return $"{name} is null";
            foreach (var entry in list)
                if (entry == null || !float.IsFinite(entry.probabilityWeight) || entry.probabilityWeight < 0)
                    return $"{name} holds an entry without a finite, non-negative weight";
        }
        return null;
    }

    // Only a described season (an id of 0 or more) needs usable numbers; -1 is "no season".
    static string? SeasonProblem(GameData d)
    {
        if (d.m_Season_XPPerLevel < 1) return $"m_Season_XPPerLevel is {d.m_Season_XPPerLevel}; at least 1 is needed";
        if (d.m_Season_MaxLevelPerSeason < 1 || d.m_Season_MaxLevelPerSeason > SeasonTableLevels)
            return $"m_Season_MaxLevelPerSeason is {d.m_Season_MaxLevelPerSeason}; it must lie within 1 to {SeasonTableLevels}";
        if (d.m_Season_XPDelta < 0) return $"m_Season_XPDelta is {d.m_Season_XPDelta}; it cannot be negative";
        if (!ServerDate.TryParse(d.m_Season_ExpireDate, out _)) return $"m_Season_ExpireDate '{d.m_Season_ExpireDate}' is not a date";
        return null;
    }

    static bool IsVersion(float v) => float.IsFinite(v) && v >= 0;

    static bool IsWebLink(string? link) =>
        link != null && Uri.TryCreate(link, UriKind.Absolute, out var uri) && uri.Scheme is "https" or "http";
}
