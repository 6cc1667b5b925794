namespace Brickwild.World;

/// <summary>
/// The records that a world save writes besides the voxels and whose owners come later (banners, placed
/// characters, the player, checkpoints). The owners fill these in; until then saving skips them.
/// </summary>
public static class WorldHooks
{
    /// <summary>Saves the placed characters; called only while Global.characterData exists.</summary>
    public static Action? SaveCharacters;

    /// <summary>Saves the player record; set by the player while it is in the world.</summary>
    public static Action? SavePlayer;

    public static Action? SaveCheckPoints;
}
