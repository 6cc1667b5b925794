/*
 * Holds the string ids under which achievements are reported and scores are posted, plus the text
 * the screens show for them. GameServicesController picks a board's id with its own switch, while
 * GameServicesScreens walks the Leaderboards array, so the two orders have to agree: 0 coins, 1
 * removed blocks, 2 placed blocks. Achievement titles are not stored: Title derives them from the
 * id, so changing an id's text also changes what players read.
 */
namespace Brickwild.Economy;

/// <summary>The ids of the achievements and leaderboards at the game services, and the names the screens show.</summary>
public static class GPGSIds
{
    public const string achievement_coin_collector = "achievement_coin_collector";
    public const string achievement_coin_master = "achievement_coin_master";
    public const string achievement_digger = "achievement_digger";
    public const string achievement_destroyer = "achievement_destroyer";
    public const string achievement_ruiner = "achievement_ruiner";
    public const string achievement_demolisher = "achievement_demolisher";
    public const string achievement_erector = "achievement_erector";
    public const string achievement_builder = "achievement_builder";
    public const string achievement_constructor = "achievement_constructor";
    public const string achievement_founder = "achievement_founder";
    public const string achievement_designer = "achievement_designer";
    public const string achievement_innovator = "achievement_innovator";

    public const string leaderboard_crafted_coins = "leaderboard_crafted_coins";
    public const string leaderboard_destroyed_blocks = "leaderboard_destroyed_blocks";
    public const string leaderboard_placed_blocks = "leaderboard_placed_blocks";

    /// <summary>The leaderboards by their number in <see cref="GameServicesController.SubmitScoreToLeaderBoard"/>.</summary>
    public static readonly (string Id, string Title)[] Leaderboards =
    [
        (leaderboard_crafted_coins, "Coins collected"),
        (leaderboard_destroyed_blocks, "Blocks removed"),
        (leaderboard_placed_blocks, "Blocks placed"),
    ];

    /// <summary>"achievement_coin_collector" is shown as "Coin Collector".</summary>
    public static string Title(string id)
    {
        // Only a leading prefix is cut, so an id without it keeps all its words:
        // "leaderboard_placed_blocks" gives "Leaderboard Placed Blocks".
        string name = id.StartsWith("achievement_", StringComparison.Ordinal) ? id["achievement_".Length..] : id;
        // Empty pieces are dropped because w[0] throws on an empty word, which a doubled
        // underscore would otherwise produce.
        return string.Join(' ', name.Split('_', StringSplitOptions.RemoveEmptyEntries).Select(w => char.ToUpperInvariant(w[0]) + w[1..]));
    }
}
