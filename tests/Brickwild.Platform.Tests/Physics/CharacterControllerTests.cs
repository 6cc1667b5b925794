/*
 * Walks, drops and jumps a capsule controller through small worlds of cubes, boxes and ramps and
 * checks where it ends up. Each test makes a host first, then the colliders and a player from
 * Fixtures, and then calls Move itself or through Fixtures.Walk, which adds a constant downward
 * 9.81 to the speed. Positions are those of the feet, and the capsule has radius 0.5 and height 2,
 * so the expected stopping points follow from the surfaces by simple sums.
 */
using System.Numerics;
using Brickwild.Platform.Physics;
using PhysicsApi = Brickwild.Platform.Physics.Physics;

namespace Brickwild.Platform.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>
    /// A cube reaches 0.5 to each side of its centre.
    /// </summary>
    const float FloorTop = 0.5f; // cubes at y = 0

    /// <summary>
    /// Lays one layer of cubes from x = -6 to 24 and z = -6 to 6, then puts a player at the given
    /// feet position. The floor object keeps the default name "chunk" and layer 0, which later
    /// tests rely on.
    /// </summary>
    static CharacterController OnFloor(Vector3 feet)
    {
        Fixtures.CubeCollider(Fixtures.Floor(-6, 24, -6, 6));
        return Fixtures.Player(feet);
    }

    [Fact]
    public void StandsStillOnFlatGroundWithoutDrift()
    {
        using var host = Fixtures.Host();
        // Off the cube centres on purpose, over a seam between cubes and triangles.
        var start = new Vector3(0.5f, FloorTop, 0.25f);
        var cc = OnFloor(start + new Vector3(0, 0.3f, 0));
        // Lets the player drop the 0.3 units and settle, so that only standing frames are counted
        // below.
        Fixtures.Walk(cc, Vector3.Zero, 30);
        int grounded = 0;
        Fixtures.Walk(cc, Vector3.Zero, 600, each: _ => grounded += cc.IsGrounded ? 1 : 0);
        Assert.Equal(600, grounded);
        var p = cc.Transform.Position;
        // Compared without tolerance on purpose: any sideways push while resolving the floor
        // contact would add up over 600 frames. Only the height may differ slightly.
        Assert.Equal(start.X, p.X);
        Assert.Equal(start.Z, p.Z);
        Assert.InRange(p.Y, FloorTop - 1e-3f, FloorTop + 1e-3f);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0.7071f, 0.7071f)]
    public void CrossesNeighbouringCubesWithoutSnagging(float dx, float dz)
    {
        using var host = Fixtures.Host();
        var cc = OnFloor(new Vector3(-4, FloorTop, -4));
        Fixtures.Walk(cc, Vector3.Zero, 5);
        var speed = new Vector3(dx, 0, dz) * 4;
        float dt = 1f / 60f;
        // Covers 6 units in 1.5 s, crossing several cube seams. Velocity must match the horizontal
        // speed alone, so the floor has to cancel the downward part of each move, and catching on
        // a face shared by two cubes shows up as lost speed.
        Fixtures.Walk(cc, speed, 90, dt, _ =>
        {
            Assert.True(cc.IsGrounded);
            Assert.True(Vector3.Distance(cc.Velocity, speed) < 1e-2f, $"velocity {cc.Velocity} at {cc.Transform.Position}");
        });
        Assert.Equal(FloorTop, cc.Transform.Position.Y, 3);
    }

    [Fact]
    public void SlidesAlongAWall()
    {
        using var host = Fixtures.Host();
        var cc = OnFloor(new Vector3(0, FloorTop, -4));
        var wall = new List<(int, int, int)>();
        for (int z = -6; z <= 6; z++)
        for (int y = 1; y <= 3; y++)
            wall.Add((3, y, z));
        Fixtures.CubeCollider(wall, "wall");
        var flags = CollisionFlags.None;
        float lastZ = cc.Transform.Position.Z;
        for (int i = 0; i < 120; i++)
        {
            // The flags are gathered over the whole walk, since the wall is only reached after
            // about half a second.
            flags |= cc.Move((new Vector3(4, 0, 3) + PhysicsApi.Gravity) / 60f);
            float z = cc.Transform.Position.Z;
            // A free move covers 3 / 60 = 0.05 along z, so the wall may stop the x part but must
            // not slow the slide.
            Assert.True(z - lastZ > 0.049f, $"stalled at {cc.Transform.Position}");
            lastZ = z;
        }
        var p = cc.Transform.Position;
        // The wall's near face is at x = 2.5, and the capsule stops one radius short of it, at 2.
        // Along z it goes 3 units a second for 2 s, from -4 to 2.
        Assert.InRange(p.X, 2.5f - 0.5f - 1e-3f, 2.5f - 0.5f + 1e-3f);
        Assert.Equal(2f, p.Z, 2);
        Assert.True((flags & CollisionFlags.Sides) != 0);
    }

    /// <summary>
    /// Fixtures.Player sets no step offset, so these heights lie on either side of the controller's
    /// default.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.5f, false)]
    public void ClimbsStepsWithinTheStepOffset(float height, bool climbs)
    {
        using var host = Fixtures.Host();
        var cc = OnFloor(new Vector3(0, FloorTop, 0));
        // The step rests on the floor and begins at x = 2. A blocked player therefore stops at 2 -
        // 0.5 = 1.5, while one that climbs gets well past 3.
        Fixtures.Box(new Vector3(4, FloorTop + height / 2, 0), new Vector3(4, height, 6), "step");
        Fixtures.Walk(cc, new Vector3(3, 0, 0), 120);
        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.Equal(FloorTop + height, p.Y, 3);
            Assert.True(p.X > 3);
        }
        else
        {
            Assert.Equal(FloorTop, p.Y, 3);
            Assert.Equal(1.5f, p.X, 2);
        }
        Assert.True(cc.IsGrounded);
        Assert.Equal(0, p.Z);
    }

    [Fact]
    public void JumpsOntoAHalfBlock()
    {
        using var host = Fixtures.Host();
        var cc = OnFloor(new Vector3(0, FloorTop, 0));
        var half = new SceneObject("half block").AddComponent<MeshCollider>();
        var (v, t) = Fixtures.Cubes([(3, 0, 0)]);
        for (int i = 0; i < v.Count; i++) v[i] = new Vector3(v[i].X, v[i].Y * 0.5f + 0.75f, v[i].Z); // y 0.5 .. 1.0
        half.SetShape(v, t);
        float vy = 0;
        for (int i = 0; i < 90; i++)
        {
            // Vertical speed is reset while grounded, and frame 20 turns that reset into a jump. A
            // start of 5 rises about 1.2 units, more than the half block, which is too high to be
            // climbed as a step. After 90 frames x is about 3, over the middle of the block.
            if (cc.IsGrounded) vy = i == 20 ? 5 : 0;
            vy += PhysicsApi.Gravity.Y / 60f;
            cc.Move(new Vector3(2, vy, 0) / 60f);
        }
        Assert.Equal(FloorTop + 0.5f, cc.Transform.Position.Y, 3);
    }

    [Fact]
    public void WalksUpAndDownA45DegreeSlope()
    {
        using var host = Fixtures.Host();
        var cc = OnFloor(new Vector3(0, FloorTop, 0));
        // The slope rises from x = 2 to x = 5, with a flat top beyond it.
        Fixtures.Ramp(2, FloorTop, 3, 45);
        int airborne = 0;
        Fixtures.Walk(cc, new Vector3(3, 0, 0), 150, each: _ => airborne += cc.IsGrounded ? 0 : 1);
        var top = cc.Transform.Position;
        Assert.True(top.X > 6, $"stopped at {top}");
        Assert.Equal(FloorTop + 3, top.Y, 2);
        // Going down must stay grounded too. A full move goes 0.05 across and about 0.16 down,
        // more than the slope falls over that distance, so the player is kept on the surface and
        // does not hop.
        Fixtures.Walk(cc, new Vector3(-3, 0, 0), 200, each: i =>
        {
            airborne += cc.IsGrounded ? 0 : 1;
            var p = cc.Transform.Position;
            // On the slope the feet stay on its surface (the capsule's lowest point touches at x - 0.5·√2·r).
            if (p.X > 2.5f && p.X < 4.5f) Assert.True(p.Y > FloorTop, $"below the slope at {p}");
        });
        Assert.Equal(0, airborne);
        Assert.Equal(FloorTop, cc.Transform.Position.Y, 3);
        Assert.True(cc.Transform.Position.X < 0);
    }

    /// <summary>
    /// Pairs each obstacle with a frame of 1/60 s and one of 0.1 s. In the slow case a single move
    /// goes 0.3 across and almost a full unit down.
    /// </summary>
    public static TheoryData<string, float> SlowFrames() => new()
    {
        { "45 degree slope", 1f / 60f }, { "45 degree slope", 0.1f },
        { "0.3 step", 1f / 60f }, { "0.3 step", 0.1f },
        { "0.5 step", 1f / 60f }, { "0.5 step", 0.1f },
    };

    /// <summary>The same walk at a smooth and at a slow frame rate ends at the same place; frames of no time change nothing.</summary>
    [Theory]
    [MemberData(nameof(SlowFrames))]
    public void SlopesAndStepsHoldAtSlowAndZeroLengthFrames(string ground, float dt)
    {
        using var host = Fixtures.Host();
        var cc = OnFloor(new Vector3(0, FloorTop, 0));
        (float y, float minX, float maxX) expected;
        switch (ground)
        {
            case "45 degree slope":
                Fixtures.Ramp(2, FloorTop, 1, 45);
                // The walk would cover 6.6 units on open ground. The range for x leaves room for
                // distance lost on the way up.
                expected = (FloorTop + 1, 5.5f, 7f);
                break;
            case "0.3 step":
                Fixtures.Box(new Vector3(6, FloorTop + 0.15f, 0), new Vector3(8, 0.3f, 6), "step");
                expected = (FloorTop + 0.3f, 5.5f, 7f);
                break;
            default:
                Fixtures.Box(new Vector3(6, FloorTop + 0.25f, 0), new Vector3(8, 0.5f, 6), "step");
                expected = (FloorTop, 1.5f - 1e-3f, 1.5f + 1e-3f); // stands against it
                break;
        }
        // Rounding before the cast gives 132 or 22 frames even if the division comes out just
        // below a whole number.
        Fixtures.Walk(cc, new Vector3(3, 0, 0), (int)MathF.Round(2.2f / dt), dt);
        var p = cc.Transform.Position;
        Assert.InRange(p.X, expected.minX, expected.maxX);
        Assert.Equal(expected.y, p.Y, 2);
        Assert.True(cc.IsGrounded);
        Assert.Equal(0, p.Z);

        // A paused game moves by nothing: no drift, no fall, still grounded, no made-up speed.
        host.App.Time.TimeScale = 0;
        host.Step();
        for (int i = 0; i < 300; i++)
        {
            // With dt = 0 the motion is the zero vector. Grounded must not be lost for want of a
            // downward push, and a velocity worked out as 0 / 0 would be NaN and fail the
            // comparison.
            Fixtures.Walk(cc, new Vector3(3, 0, 0), 1, dt: 0);
            Assert.True(Vector3.Distance(p, cc.Transform.Position) < 1e-5f, $"moved to {cc.Transform.Position} from {p}");
            Assert.True(cc.IsGrounded);
            Assert.Equal(Vector3.Zero, cc.Velocity);
        }
    }

    [Fact]
    public void DoesNotClimbASlopeSteeperThanTheLimit()
    {
        using var host = Fixtures.Host();
        var cc = OnFloor(new Vector3(0, FloorTop, 0));
        Fixtures.Ramp(2, FloorTop, 3, 60);
        // Three seconds of pushing would cover 9 units if the way were free. The limits allow a
        // small rise at the foot of the ramp, but no real climb.
        Fixtures.Walk(cc, new Vector3(3, 0, 0), 180);
        var p = cc.Transform.Position;
        Assert.True(p.Y < FloorTop + 0.5f, $"climbed to {p}");
        Assert.True(p.X < 2.5f, $"got to {p}");
    }

    [Fact]
    public void HeadStopsAtACeiling()
    {
        using var host = Fixtures.Host();
        var cc = OnFloor(new Vector3(0, FloorTop, 0));
        Fixtures.Box(new Vector3(0, 3.5f, 0), new Vector3(6, 1, 6), "ceiling"); // underside at y = 3
        Fixtures.Walk(cc, Vector3.Zero, 3);
        var flags = CollisionFlags.None;
        float vy = 8, highest = 0;
        for (int i = 0; i < 60; i++)
        {
            var f = cc.Move(new Vector3(0, vy, 0) / 60f);
            flags |= f;
            // Stops the rise once the head is hit, so that gravity takes over at once instead of
            // first using up the remaining upward speed.
            if ((f & CollisionFlags.Above) != 0 && vy > 0) vy = 0;
            vy += PhysicsApi.Gravity.Y / 60f;
            // The head is two units above the feet, so its highest point has to meet the underside
            // at 3: neither through it nor short of it.
            highest = MathF.Max(highest, cc.Transform.Position.Y + 2);
        }
        Assert.True((flags & CollisionFlags.Above) != 0);
        Assert.InRange(highest, 3 - 1e-3f, 3 + 1e-3f);
        Assert.True(cc.IsGrounded);
        Assert.Equal(FloorTop, cc.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.05f)]
    [InlineData(0.1f)] // two units per move, more than the floor is thick
    public void FallingAt20UnitsPerSecondLandsOnAOneVoxelFloor(float dt)
    {
        using var host = Fixtures.Host();
        Fixtures.CubeCollider(Fixtures.Floor(-3, 3, -3, 3));
        var cc = Fixtures.Player(new Vector3(0.3f, 12, 0.2f));
        // Runs for 1.5 s, up to 30 units of falling for a drop of 11.5. At 0.1 s a move could jump
        // from above the floor to below it, so checking only the end position would miss the
        // landing.
        for (int i = 0; i < (int)(1.5f / dt); i++) cc.Move(new Vector3(0, -20, 0) * dt);
        Assert.Equal(FloorTop, cc.Transform.Position.Y, 3);
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void SwitchedOffControllerDoesNotMove()
    {
        using var host = Fixtures.Host();
        var cc = OnFloor(new Vector3(0, 5, 0));
        cc.Enabled = false;
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(1, -1, 0)));
        Assert.Equal(new Vector3(0, 5, 0), cc.Transform.Position);
        cc.Enabled = true;
        cc.Move(new Vector3(1, -1, 0));
        // High above the floor nothing is in the way, so the whole motion is applied exactly.
        Assert.Equal(new Vector3(1, 4, 0), cc.Transform.Position);
    }

    [Fact]
    public void IgnoredLayerPairsLetTheControllerThrough()
    {
        using var host = Fixtures.Host();
        Fixtures.CubeCollider(Fixtures.Floor(-3, 3, -3, 3), "ray only", layer: 26);
        var cc = Fixtures.Player(new Vector3(0, FloorTop, 0));
        cc.SceneObject.Layer = 9;
        PhysicsApi.IgnoreLayerCollision(9, 26);
        // The pair was set as (9, 26) and is read as (26, 9): the order of the layers does not
        // matter.
        Assert.True(PhysicsApi.GetIgnoreLayerCollision(26, 9));
        Fixtures.Walk(cc, Vector3.Zero, 30);
        // Thirty frames move it down by almost 5 units when nothing stops it.
        Assert.True(cc.Transform.Position.Y < -1);
        Assert.False(cc.IsGrounded);
        // Rays still see it.
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var h));
        Assert.Equal("ray only", h.SceneObject!.Name);
    }

    [Fact]
    public void CopiedControllerMovesOnItsOwn()
    {
        using var host = Fixtures.Host();
        var cc = OnFloor(new Vector3(0, FloorTop, 0));
        Fixtures.Walk(cc, Vector3.Zero, 5);
        var copy = SceneObject.Instantiate(cc.SceneObject, new Vector3(0, FloorTop, 3), Quaternion.Identity).GetComponent<CharacterController>()!;
        copy.SceneObject.Layer = 9;
        // The floor is on layer 0, and so is the original player. Only the copy, moved to layer 9,
        // should fall through.
        PhysicsApi.IgnoreLayerCollision(9, 0);
        Fixtures.Walk(copy, Vector3.Zero, 30);
        Fixtures.Walk(cc, new Vector3(3, 0, 0), 30);
        Assert.True(copy.Transform.Position.Y < -1, "the copy collides by its own layer");
        Assert.Equal(FloorTop, cc.Transform.Position.Y, 3);
        Assert.True(cc.IsGrounded && !copy.IsGrounded);
    }

    /// <summary>
    /// Keeps the names of touched objects in the order reported; a name can occur many times, since
    /// contact with the floor repeats from move to move.
    /// </summary>
    sealed class HitLog : Component, IControllerHitListener
    {
        public readonly List<string> Names = new();
        public void OnControllerColliderHit(ControllerHit hit) => Names.Add(hit.Collider.SceneObject.Name);
    }

    [Fact]
    public void ReportsTheCollidersItTouches()
    {
        using var host = Fixtures.Host();
        var cc = OnFloor(new Vector3(0, FloorTop, 0));
        Fixtures.Box(new Vector3(2, 1.5f, 0), Vector3.One, "crate");
        // The listener sits on the controller's own object, which is where hits are reported.
        var log = cc.SceneObject.AddComponent<HitLog>();
        // The crate's near face is at x = 1.5, so the capsule touches it at x = 1, before the 1.5
        // units of this walk are used up.
        Fixtures.Walk(cc, new Vector3(3, 0, 0), 30);
        Assert.Contains("chunk", log.Names);
        Assert.Contains("crate", log.Names);
    }
}
