namespace Brickwild.World;

/// <summary>
/// Links from the world records to process-wide state and records owned elsewhere (world name, load type,
/// banners, characters, player, checkpoints). The owners fill these in; until then saving skips them.
/// </summary>
public static class WorldHooks
{
    public const string DefaultWorldName = "DefaultWorld";

    /// <summary>The name of the world being played (its folder name).</summary>
    public static Func<string>? WorldName;

    /// <summary>Called when a save has made the world an existing one.</summary>
    public static Action? MarkExisted;

    public static Action? SaveBannerInfo;
    public static Action? SaveCharacters;
    public static Action? SavePlayer;
    public static Action? SaveCheckPoints;

    public static string CurrentWorldName => WorldName?.Invoke() ?? DefaultWorldName;
}
