namespace Brickwild.Blocks;

/// <summary>
/// A block that switches to a partner block when the HUD's toggle button is pressed while looking at it
/// (doors, beds, sofas, banners, dynamite). Switching is not built yet; until then it acts as the default.
/// </summary>
public class VoxelToggleEvents : DefaultVoxelEvents
{
    /// <summary>Block id this block switches to; 0 = it does not switch.</summary>
    public int ToggleBlockIndex;

    /// <summary>This block type is the switched-on state of its pair; the toggle button shows the opposite look.</summary>
    public bool m_ToggleOn;
}
