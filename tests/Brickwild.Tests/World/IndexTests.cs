/*
 * Pins down the small value types under the voxel code: Index with its conversions, text form and
 * neighbours, and BlockRotation with its turn codes. The text form written by ToString is also
 * what FromString reads. The two rotation tests belong together, as the angle given for a code
 * must describe the same turn as the point mapping.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Tests.World;

public class IndexTests
{
    /// <summary>
    /// Truncation differs from rounding down for negatives: -0.5 gives 0 and -2.9 gives -2.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 1.99f, -1.0f, 0, 1, -1)]
    [InlineData(2.9f, -2.9f, 0f, 2, -2, 0)]
    public void FromVectorTruncatesTowardZero(float x, float y, float z, int ex, int ey, int ez)
    {
        var i = new Index(new Vector3(x, y, z));
        Assert.Equal((ex, ey, ez), (i.x, i.y, i.z));
    }

    [Fact]
    public void TextFormHasNoBlanksAndPlainMinus() => Assert.Equal("-1,0,10", new Index(-1, 0, 10).ToString());

    /// <summary>
    /// Blanks, a plus sign and extra text after the third comma are accepted; fewer than three
    /// parts or non-numbers give null.
    /// </summary>
    [Theory]
    [InlineData("4,-7,12", true, 4, -7, 12)]
    [InlineData("1,2,3,", true, 1, 2, 3)]
    [InlineData(" 5 , +6 ,-7 ", true, 5, 6, -7)]
    [InlineData("4,-7", false, 0, 0, 0)]
    [InlineData("a,b,c", false, 0, 0, 0)]
    [InlineData("", false, 0, 0, 0)]
    public void FromStringParsesOrLogsOnce(string text, bool ok, int x, int y, int z)
    {
        var errors = new List<string>();
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Error) errors.Add(line); }
        // The log event is static, so the handler is removed in the finally block; left attached,
        // it would go on receiving lines from other tests.
        Log.Message += OnLog;
        try
        {
            Index? i = Index.FromString(text);
            if (ok)
            {
                Assert.NotNull(i);
                Assert.Equal((x, y, z), (i!.x, i.y, i.z));
                Assert.Empty(errors);
            }
            else
            {
                Assert.Null(i);
                Assert.Equal(new[] { "Cubeloom: Index.FromString: Invalid format. String must be in \"x,y,z\" format." }, errors);
            }
        }
        finally { Log.Message -= OnLog; }
    }

    [Fact]
    public void EqualityAndAdjacency()
    {
        var a = new Index(1, 2, 3);
        Assert.False(a.IsEqual(null));
        Assert.False(Index.Compare(a, null));
        Assert.True(Index.Compare(a, new Index(1, 2, 3)));
        // A direction outside the six gives null here, whereas the chunk's method of the same name
        // returns the index it was given.
        Assert.Null(a.GetAdjacentIndex((Direction)6));
        Index?[] steps = Enumerable.Range(0, 6).Select(d => a.GetAdjacentIndex((Direction)d)).ToArray();
        Assert.Equal(new[] { "1,3,3", "1,1,3", "2,2,3", "0,2,3", "1,2,4", "1,2,2" }, steps.Select(s => s!.ToString()));
        // Opposite directions are neighbours in number, 0 with 1, 2 with 3 and 4 with 5, so
        // flipping the lowest bit turns one into the other. Reordering the enum would break this.
        Assert.All(Enumerable.Range(0, 6), d => Assert.Equal(d ^ 1, (int)((Direction)d).Opposite()));
    }

    /// <summary>
    /// Code 1 is a half turn, code 2 maps (x, z) to (-z, x) and code 3 maps it to (z, -x). A code
    /// outside 0 to 3 leaves the point as it is.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, 0f, 0.5f)]
    [InlineData(1, -0.5f, 0f, -0.5f)]
    [InlineData(2, -0.5f, 0f, 0.5f)]
    [InlineData(3, 0.5f, 0f, -0.5f)]
    [InlineData(7, 0.5f, 0f, 0.5f)]
    public void RotationTurnsModelPoints(int code, float ex, float ey, float ez)
    {
        Assert.Equal(new Vector3(ex, ey, ez), BlockRotation.Rotate(new Vector3(0.5f, 0, 0.5f), code));
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 180f)]
    [InlineData(2, 270f)]
    [InlineData(3, 90f)]
    [InlineData(7, 0f)]
    public void RotationAnglesMatchTheTurn(int code, float yaw)
    {
        Assert.Equal(new Vector3(0, yaw, 0), BlockRotation.EulerAngles(code));
        // A turn of yaw degrees about +y must move the model's forward side the way Rotate does.
        var q = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, 0, 0);
        Vector3 turned = Vector3.Transform(Vector3.UnitZ, q);
        Vector3 expected = BlockRotation.Rotate(Vector3.UnitZ, code);
        // Sine and cosine leave tiny remainders where Rotate gives whole numbers, so the two are
        // compared by distance.
        Assert.True(Vector3.Distance(turned, expected) < 1e-5f, $"{turned} vs {expected}");
    }
}
