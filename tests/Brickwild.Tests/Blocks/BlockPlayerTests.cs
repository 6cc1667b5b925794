/*
 * Drives a real player controller against shipped blocks and checks what the blocks do to it. Each
 * test builds a Scene, which joins a LiveWorld to a PlayerFixture on a box floor, then edits cells
 * or moves the player and steps the host. Contact effects such as ladders and water show only
 * after those steps, while beds and sofas answer the toggle click at once. Scene must be disposed,
 * because it passes disposal on to the player fixture.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Physics;
using Brickwild.Player;
using Brickwild.Tests.Player;
using Brickwild.World;
using Index = Brickwild.World.Index;
using static Brickwild.Tests.Blocks.LiveWorld;

namespace Brickwild.Tests.Blocks;

/// <summary>Blocks that act on the player: ladders, beds, sofas and water.</summary>
public class BlockPlayerTests
{
    const ushort Ladder = 746, Bed = 768, Sofa = 784;

    /// <summary>A world of shipped blocks over a flat box floor whose top is at y = 0, with the player standing on it.</summary>
    sealed class Scene : IDisposable
    {
        public readonly LiveWorld World = new();
        public readonly PlayerFixture Player;

        public Scene()
        {
            var ground = new SceneObject("Floor");
            var box = ground.AddComponent<BoxCollider>();
            box.Size = new Vector3(400, 1, 400);
            // The box is 1 high, so a centre at -0.5 puts its top face at -0.5 + 0.5 = 0.
            box.Center = new Vector3(0, -0.5f, 0);
            Player = new PlayerFixture(start: new Vector3(8, PlayerFixture.HalfHeight + 0.1f, 2), world: World.W);
        }

        public PlayerController P => Player.Player;

        public void MoveTo(float x, float z)
        {
            // The player is put straight into place, 0.05 clear of the floor, without crossing the
            // cells between; the three steps that follow let contacts begin or end before a test
            // reads them.
            P.Transform.Position = new Vector3(x, PlayerFixture.HalfHeight + 0.05f, z);
            World.W.Host.Step(3);
        }

        public void Dispose() => Player.Dispose();
    }

    [Fact]
    public void The_ladder_count_follows_entering_leaving_removal_and_lying_down()
    {
        using var s = new Scene();
        LiveWorld w = s.World;
        w.Set(8, 1, 9, Stone);
        // On the side of the stone, in the cell the player walks into.
        w.Held = Ladder;
        // The back face of (8, 1, 9) looks towards smaller z, so the ladder lands in (8, 1, 8).
        Click(w.Hit(8, 1, 9, Direction.back), ButtonTypes.add);
        Assert.Equal(Ladder, w.At(8, 1, 8).id);

        s.MoveTo(8, 8);
        Assert.Equal(1, s.P.ladderCount);
        s.MoveTo(8, 4);
        Assert.Equal(0, s.P.ladderCount);

        s.MoveTo(8, 8);
        Assert.Equal(1, s.P.ladderCount);
        // The player stays in the cell here, so the count has to fall because the ladder goes, not
        // because the player leaves.
        w.Remove(8, 1, 8);
        w.W.Host.Step(3);
        Assert.Equal(0, s.P.ladderCount);

        s.MoveTo(8, 4);
        Click(w.Hit(8, 1, 9, Direction.back), ButtonTypes.add);
        s.MoveTo(8, 8);
        Assert.Equal(1, s.P.ladderCount);
        s.P.ChangeCondition(PlayerController.Condition.Lie, new Vector3(3, 1, 3), new Vector3(270, 0, 0));
        w.W.Host.Step(3);
        Assert.Equal(0, s.P.ladderCount);
        // No MoveTo follows standing up, so the count returns to 1 only if the player is in
        // contact with the ladder again.
        s.P.ChangeCondition(PlayerController.Condition.Stand, Vector3.Zero, Vector3.Zero);
        w.W.Host.Step(3);
        Assert.Equal(1, s.P.ladderCount);
    }

    /// <summary>
    /// Directions outside 0 to 3 act as direction 0 and are not wrapped: 7 modulo 4 would be 3,
    /// which turns a bed to 180 degrees, yet the row expects 90.
    /// </summary>
    [Theory]
    [InlineData(Bed, 0, 270f, 90f, 0.5f)]
    [InlineData(Bed, 1, 270f, 270f, 0.5f)]
    [InlineData(Bed, 2, 270f, 0f, 0.5f)]
    [InlineData(Bed, 3, 270f, 180f, 0.5f)]
    [InlineData(Bed, 7, 270f, 90f, 0.5f)]
    [InlineData(Sofa, 0, 0f, 0f, 0.2f)]
    [InlineData(Sofa, 1, 0f, 180f, 0.2f)]
    [InlineData(Sofa, 2, 0f, 270f, 0.2f)]
    [InlineData(Sofa, 3, 0f, 90f, 0.2f)]
    [InlineData(Sofa, 9, 0f, 0f, 0.2f)]
    public void Beds_lay_and_sofas_seat_the_player_turned_by_their_direction(ushort block, ushort dir, float x, float y, float raise)
    {
        using var s = new Scene();
        s.World.Set(5, 1, 5, block, dir);

        Click(new VoxelInfo(new Index(5, 1, 5), s.World.C), ButtonTypes.toggle);

        Assert.Equal(block == Bed ? PlayerController.Condition.Lie : PlayerController.Condition.Sit, s.P.currentCondition);
        Assert.Equal((block, dir), s.World.At(5, 1, 5));
        // The height is the cell's y of 1 plus the raise: 1.5 on a bed and 1.2 on a sofa.
        Assert.True(Vector3.Distance(new Vector3(5, 1 + raise, 5), s.P.Transform.Position) < 1e-4f);
        Quaternion expected = EulerMath.FromEuler(x, y, 0);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, s.P.Transform.LocalRotation)) > 0.9999f);
    }

    // Standing on the floor the body is below the centre of the water cell it is in; on a step it is above.
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]
    public void Water_around_the_player_makes_them_swim_and_shows_the_overlay_when_under(bool waterAbove, bool onStep, bool overlay)
    {
        using var s = new Scene();
        Vector3 body = s.P.Transform.Position;
        if (onStep)
        {
            var step = new SceneObject("Step").AddComponent<BoxCollider>();
            step.Size = new Vector3(2, 0.5f, 2);
            // A height of 0.5 centred at 0.25 runs from the floor at 0 up to 0.5, right where the
            // player stands.
            step.Center = new Vector3(body.X, 0.25f, body.Z);
        }
        // The cell comes from the position read before the host steps, so the water stays where
        // the body began even when the step raises it.
        var cell = s.World.C.PositionToVoxelIndex(body);
        s.World.Set(cell.x, cell.y, cell.z, s.World.ST[5]);
        if (waterAbove) s.World.Set(cell.x, cell.y + 1, cell.z, s.World.SB[5]);

        s.World.W.Host.Step(30);

        Assert.True(s.P.bSwim);
        Assert.Equal(overlay, s.Player.Hud.waterEffect!.ActiveSelf);
    }
}
