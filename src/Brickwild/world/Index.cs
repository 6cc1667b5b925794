using System.Globalization;
using System.Numerics;
using Brickwild.Platform;

namespace Brickwild.World;

/// <summary>A voxel index inside a chunk, a chunk index in the grid or a region index.</summary>
public sealed class Index
{
    public int x;
    public int y;
    public int z;

    public Index(int x, int y, int z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    /// <summary>Truncates toward zero, never rounds.</summary>
    public Index(Vector3 v) : this((int)v.X, (int)v.Y, (int)v.Z) { }

    public Vector3 ToVector3() => new(x, y, z);

    // The text form is the dictionary key of chunks and regions, so it must not depend on the culture.
    public override string ToString() =>
        x.ToString(CultureInfo.InvariantCulture) + "," + y.ToString(CultureInfo.InvariantCulture) + "," + z.ToString(CultureInfo.InvariantCulture);

    public bool IsEqual(Index? to) => to is not null && to.x == x && to.y == y && to.z == z;

    public static bool Compare(Index? a, Index? b) => a is not null && b is not null && a.IsEqual(b);

    public Index? GetAdjacentIndex(Direction direction) => direction switch
    {
        Direction.up => new Index(x, y + 1, z),
        Direction.down => new Index(x, y - 1, z),
        Direction.right => new Index(x + 1, y, z),
        Direction.left => new Index(x - 1, y, z),
        Direction.forward => new Index(x, y, z + 1),
        Direction.back => new Index(x, y, z - 1),
        _ => null,
    };

    public static Index? FromString(string? indexString)
    {
        string[] pieces = (indexString ?? "").Split(',');
        if (pieces.Length >= 3
            && TryParse(pieces[0], out int px)
            && TryParse(pieces[1], out int py)
            && TryParse(pieces[2], out int pz))
            return new Index(px, py, pz);
        Log.Error("Cubeloom: Index.FromString: Invalid format. String must be in \"x,y,z\" format.");
        return null;
    }

    static bool TryParse(string piece, out int value) =>
        int.TryParse(piece, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out value);
}
