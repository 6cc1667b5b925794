namespace Brickwild.World;

/// <summary>
/// The records that a world save writes besides the voxels and whose owners come later (banners, placed
/// characters, the player, checkpoints). The owners fill these in; until then saving skips them.
/// </summary>
public static class WorldHooks
{
    /// <summary>The name of the world being played, when the shell hands it over; otherwise Global.WorldName.</summary>
    public static Func<string>? WorldName;

    /// <summary>Called when a save has made the world an existing one (besides Global.loadType).</summary>
    public static Action? MarkExisted;

    public static Action? SaveBannerInfo;

    /// <summary>Saves the placed characters; called only while Global.characterData exists.</summary>
    public static Action? SaveCharacters;

    /// <summary>Saves the player record; set by the player while it is in the world.</summary>
    public static Action? SavePlayer;

    public static Action? SaveCheckPoints;
}
