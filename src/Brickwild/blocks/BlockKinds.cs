namespace Brickwild.Blocks;

/// <summary>Toggle behaviours (doors, beds, sofas, banners, dynamite), known here by name.</summary>
static class BlockKinds
{
    public const string Toggle = "VoxelToggleEvents";

    /// <summary>The toggle state of a toggle behaviour (its <c>m_ToggleOn</c>).</summary>
    public static bool ToggleOn(World.VoxelEvents events) =>
        events.GetType().GetField("m_ToggleOn")?.GetValue(events) is true;
}
