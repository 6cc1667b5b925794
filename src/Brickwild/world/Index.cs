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
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{x},{y},{z}");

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
        // The first three comma-separated pieces (anything after a third comma is ignored), read from spans:
        // chunk and region keys are parsed for every record of a save.
        ReadOnlySpan<char> rest = indexString;
        if (NextPiece(ref rest, out ReadOnlySpan<char> a) && NextPiece(ref rest, out ReadOnlySpan<char> b)
            && TryParse(a, out int px) && TryParse(b, out int py))
        {
            int comma = rest.IndexOf(',');
            if (TryParse(comma < 0 ? rest : rest[..comma], out int pz)) return new Index(px, py, pz);
        }
        Log.Error("Cubeloom: Index.FromString: Invalid format. String must be in \"x,y,z\" format.");
        return null;
    }

    static bool NextPiece(ref ReadOnlySpan<char> rest, out ReadOnlySpan<char> piece)
    {
        int comma = rest.IndexOf(',');
        piece = comma < 0 ? default : rest[..comma];
        if (comma < 0) return false;
        rest = rest[(comma + 1)..];
        return true;
    }

    static bool TryParse(ReadOnlySpan<char> piece, out int value) =>
        int.TryParse(piece, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out value);
}
