/*
 * Checks the rotation maths and the transform hierarchy. The first test converts angles to a
 * quaternion and back; the others set local values on transforms and compare the resulting axes,
 * world positions and scales through Near, which allows for rounding. They need a live
 * HeadlessHost because a Transform comes from a SceneObject.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;

namespace Brickwild.Platform.Tests.Core;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 270.6, 0)]
    [InlineData(-45, 90, 0)]
    [InlineData(10, 200, 35)]
    [InlineData(89, 359, 0)]
    [InlineData(0, 180, 180)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);
        var back = EulerMath.ToEuler(q);
        var q2 = EulerMath.FromEuler(back);
        // the same rotation, and angles in 0..360
        Assert.True(MathF.Abs(Quaternion.Dot(q, q2)) > 0.99999f, $"{back}");
        Assert.InRange(back.X, 0, 360); Assert.InRange(back.Y, 0, 360); Assert.InRange(back.Z, 0, 360);
        // Other inputs may come back as different angles for the same rotation: (0, 180, 180) is
        // also (180, 0, 0). Within these limits the angles are compared, with -45 coming back as
        // 315.
        if (z == 0 && x > -90 && x < 90)
        {
            Assert.Equal((x + 360) % 360, back.X, 2);
            Assert.Equal((y + 360) % 360, back.Y, 2);
        }
    }

    [Fact]
    public void AxesFollowTheLeftHandedYUpConvention()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);   // yaw right turns forward to +x
        Near(-Vector3.UnitZ, t.Right);
        t.LocalEulerAngles = new Vector3(90, 0, 0);
        Near(-Vector3.UnitY, t.Forward);  // pitch down looks at the ground
        t.LocalEulerAngles = Vector3.Zero;
        t.LookAt(new Vector3(0, 0, -5));
        Near(-Vector3.UnitZ, t.Forward);
        Assert.Equal(180, t.EulerAngles.Y, 2);
    }

    [Fact]
    public void ParentsCarryPositionRotationAndScale()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c", parent).Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        child.LocalPosition = new Vector3(0, 0, 1);
        // The local point (0, 0, 1) is scaled to 2, turned to +x and moved by 10, giving 12.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(0, 0, 1), child.InverseTransformPoint(child.Position) + new Vector3(0, 0, 1));
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
        // Directions ignore the scale of 2: the result has length 1.
        Near(Vector3.UnitX, parent.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, parent.InverseTransformDirection(Vector3.UnitX));

        int v = child.Version;
        parent.Position += Vector3.UnitY;
        Assert.NotEqual(v, child.Version); // children see their parent move

        child.SetParent(null); // world pose stays
        // The y of 1 comes from the parent's move above.
        Near(new Vector3(12, 1, 0), child.Position);
        // With no parent left, the inherited scale has to go into the local one.
        Near(new Vector3(2, 2, 2), child.LocalScale);
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
    }
}
