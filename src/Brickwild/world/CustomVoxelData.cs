namespace Brickwild.World;

/// <summary>
/// One voxel. Kept as a struct in one array per chunk; both fields are aligned 16-bit values,
/// so the mesh worker reading them while the main thread writes never sees a torn field.
/// </summary>
public struct CustomVoxelData
{
    /// <summary>Handed out for cells that cannot be reached; never stored.</summary>
    public const ushort NoData = 65535;

    public ushort data;
    public ushort dir;

    public CustomVoxelData(ushort data, ushort dir)
    {
        this.data = data;
        this.dir = dir;
    }

    public override readonly string ToString() => $"({data}, {dir})";
}
