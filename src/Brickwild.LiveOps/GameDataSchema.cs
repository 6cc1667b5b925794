/*
 * Checks a settings document member by member against one table of allowed names, kinds and
 * limits. FindProblem looks up each member's rule and hands kind, limits and value to
 * MemberProblem, which returns the rest of a message or null; the first problem ends the search.
 * Only members that are present are checked, so a missing one is no problem here. Nothing is
 * changed or kept, and GameDataStore calls this before it accepts a file.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brickwild.LiveOps;

/// <summary>
/// What the served settings document may hold: each member the game reads, with its kind and limits. The
/// server refuses a file that breaks it rather than serve a document the game would throw away.
/// </summary>
static class GameDataSchema
{
    /// <summary>
    /// Int and Float use the table's limits; the other kinds ignore them, which is why their rows
    /// hold 0, 0. Weights has no case of its own in MemberProblem but is its default, so a new kind
    /// needs a case there or it will be checked as a weight list.
    /// </summary>
    enum Kind { Int, Float, Bool, Link, Text, Weights }

    /// <summary>Levels of the game's season gift table.</summary>
    public const int SeasonTableLevels = 100;

    /// <summary>
    /// Both limits are inclusive. To demand a value above zero, m_TimedInterstitialInterval
    /// therefore starts at double.Epsilon, the smallest positive double, so 0 is refused and 0.5
    /// passes.
    /// </summary>
    static readonly Dictionary<string, (Kind Kind, double Min, double Max)> s_members = new()
    {
        ["m_AfterInstallAdDelay"] = (Kind.Int, 0, int.MaxValue),
        ["m_SecondStartupAdDelay"] = (Kind.Int, 0, int.MaxValue),
        ["m_MoreStartupsAdDelay"] = (Kind.Int, 0, int.MaxValue),
        ["m_TimedInterstitialInterval"] = (Kind.Float, double.Epsilon, float.MaxValue),
        ["m_ShowAppOpenedAdAfterRewardedAd"] = (Kind.Bool, 0, 0),
        ["m_Google"] = (Kind.Float, 0, float.MaxValue),
        ["m_Amazon"] = (Kind.Float, 0, float.MaxValue),
        ["m_Apple"] = (Kind.Float, 0, float.MaxValue),
        ["m_GoogleStoreLink"] = (Kind.Link, 0, 0),
        ["m_AppleStoreLink"] = (Kind.Link, 0, 0),
        ["m_AmazonStoreLink"] = (Kind.Link, 0, 0),
        ["m_Season_ID"] = (Kind.Int, -1, int.MaxValue),
        ["m_Season_ExpireDate"] = (Kind.Text, 0, 0),
        ["m_Season_XPPerLevel"] = (Kind.Int, 1, int.MaxValue),
        ["m_Season_MaxLevelPerSeason"] = (Kind.Int, 1, SeasonTableLevels),
        ["m_Season_XPDelta"] = (Kind.Int, 0, int.MaxValue),
        ["m_VideosNeededToDisableAds"] = (Kind.Int, 1, int.MaxValue),
        ["m_VideosNeededToSkipLevel"] = (Kind.Int, 1, int.MaxValue),
        ["m_AdWeight_AppOpenAd_FromBackground"] = (Kind.Weights, 0, 0),
        ["m_AdWeight_AppOpenAd_LevelChange"] = (Kind.Weights, 0, 0),
        ["m_AdWeight_AppOpenAd_LevelPostReward"] = (Kind.Weights, 0, 0),
        ["m_AdWeight_Interstitial_Game_DailyGifts"] = (Kind.Weights, 0, 0),
        ["m_AdWeight_Interstitial_Game_Checkpoints"] = (Kind.Weights, 0, 0),
        ["m_AdWeight_Interstitial_Game_Shop"] = (Kind.Weights, 0, 0),
        ["m_AdWeight_Interstitial_MainMenu_Season"] = (Kind.Weights, 0, 0),
        ["m_AdWeight_Interstitial_MainMenu_Settings"] = (Kind.Weights, 0, 0),
        ["m_AdWeight_Interstitial_MainMenu_Shop"] = (Kind.Weights, 0, 0),
        ["m_AdWeight_Interstitial_MainMenu_DailyGifts"] = (Kind.Weights, 0, 0),
    };

    /// <summary>The first problem of a document about to be served, or none.</summary>
    public static string? FindProblem(JsonObject document)
    {
        foreach (var (name, value) in document)
        {
            // Names match exactly, including case. A helper member that is not meant for the game,
            // such as rollingSeason, must be taken out before this check.
            if (!s_members.TryGetValue(name, out var rule)) return $"'{name}' is no member of the settings";
            if (MemberProblem(rule.Kind, rule.Min, rule.Max, value) is { } problem) return $"'{name}' {problem}";
        }
        return null;
    }

    static string? MemberProblem(Kind kind, double min, double max, JsonNode? value)
    {
        // A JSON null arrives as a null value and fails the type test of every kind, so no member
        // can be switched off by null.
        switch (kind)
        {
            case Kind.Int:
                // Reading a long instead of an int lets 3000000000 reach the range check and be
                // reported with its limits, while 1.5 is refused as no whole number.
                if (value is not JsonValue iv || !iv.TryGetValue(out long l)) return "must be a whole number";
                return l < min || l > max ? $"must lie within {min} to {max}" : null;
            case Kind.Float:
                if (value is not JsonValue fv || fv.GetValueKind() != JsonValueKind.Number || !fv.TryGetValue(out double d)) return "must be a number";
                // The upper limit in the table is that of a float although the value is read as a
                // double, so 1e39 is refused here.
                return !double.IsFinite(d) || d < min || d > max ? "is out of range" : null;
            case Kind.Bool:
                return value is JsonValue bv && bv.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? null : "must be true or false";
            case Kind.Text:
                return value is JsonValue tv && tv.GetValueKind() == JsonValueKind.String ? null : "must be a text";
            case Kind.Link:
                return value is JsonValue lv && lv.GetValueKind() == JsonValueKind.String && Uri.TryCreate(lv.GetValue<string>(), UriKind.Absolute, out var uri)
                    && uri.Scheme is "https" or "http" ? null : "must be an http or https address";
            default:
                if (value is not JsonArray list) return "must be a list of weighted entries";
                // An empty list passes, and so do entries whose weights are all 0. Other members
                // of an entry are not looked at.
                foreach (var entry in list)
                {
                    if (entry is not JsonObject o || o["probabilityWeight"] is not JsonValue w || w.GetValueKind() != JsonValueKind.Number
                        || !w.TryGetValue(out double weight) || !double.IsFinite(weight) || weight < 0 || weight > float.MaxValue)
                        return "holds an entry without a finite, non-negative probabilityWeight";
                }
                return null;
        }
    }
}
