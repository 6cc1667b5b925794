/*
 * Exercises what the player's look ray and body do against real voxels. FlatWorld lays a grass
 * floor in one chunk, brings a player in at (8, 1.5, 8) and puts Stone in hand. The tests then
 * turn the camera, record a press with OnClickButton and advance the host, because a press acts
 * during a following step and not when it is made. Results are read back from the chunk through
 * At, and from the outline object, whose position names the aimed cell. The last tests leave the
 * buttons alone and check block contacts, walking and a steady camera.
 */
using System.Numerics;
using Brickwild.Content;
using Brickwild.Platform;
using Brickwild.Platform.Input;
using Brickwild.Platform.Physics;
using Brickwild.Player;
using Brickwild.Tests.World;
using Brickwild.World;

namespace Brickwild.Tests.Player;

/// <summary>A player on a small flat world: one chunk with a grass floor at y = 0 (top face at 0.5).</summary>
public class LookAndContactTests
{
    /// <summary>
    /// Block codes as SetVoxelSimple takes them and GetVoxel returns them in data.
    /// </summary>
    const ushort Grass = 25, Stone = 1, Dynamite = 817;

    /// <summary>
    /// Order matters here: the floor and any extra blocks are written first, then the mesh is
    /// rebuilt and the host stepped, and the transforms are synchronised before the player is
    /// created, so that it has a floor to stand on while it is brought in. The yaw turns the body
    /// and not the camera.
    /// </summary>
    static PlayerFixture FlatWorld(Action<Chunk>? fill = null, float yaw = 0)
    {
        var world = new WorldFixture();
        Chunk c = world.Make(0, 0, 0);
        for (int x = 0; x < 16; x++)
        for (int z = 0; z < 16; z++)
            c.SetVoxelSimple(x, 0, z, Grass, 0);
        // Runs after the grass is laid, so a test can overwrite floor cells, and before the
        // rebuild, so its blocks are in the mesh as well.
        fill?.Invoke(c);
        c.RebuildMesh();
        world.Host.Step(2);
        Physics.SyncTransforms();
        var f = new PlayerFixture(start: new Vector3(8, 1.5f, 8), world: world, setup: p =>
        {
            // Found by name when the look sender is created, so it starts out shown.
            new SceneObject("selected block graphics");
            p.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        });
        Inventory.HeldBlock = Stone;
        return f;
    }

    /// <summary>
    /// Looked up again at each use; the helpers work on chunk (0, 0, 0), so x, y and z are voxel
    /// indexes inside it.
    /// </summary>
    static Chunk Chunk0 => ChunkManager.GetChunkComponent(0, 0, 0)!;
    static ushort At(int x, int y, int z) => Chunk0.GetVoxel(x, y, z).data;
    static SceneObject Outline => SceneObject.FindInScene("selected block graphics")!;

    [Fact]
    public void APressReachesTheBlockUnderTheCrosshairOnTheNextPass()
    {
        using var f = FlatWorld();
        // The half height of 0.9 above the floor top at 0.5 puts the body's centre at about 1.4.
        Assert.InRange(f.Player.Transform.Position.Y, 1.3f, 1.5f); // standing on the floor
        f.Camera.Transform.LocalEulerAngles = new Vector3(45, 0, 0);
        f.Host.Step(1);
        Assert.True(f.Look.IsSelectedBlockVisible());
        // The outline sits on the aimed voxel, here a floor cell at y = 0, so an added block is
        // expected in the same column at y = 1.
        var aimed = Outline.Transform.Position;
        Assert.Equal(0, aimed.Y);
        int ax = (int)aimed.X, az = (int)aimed.Z;

        f.Look.OnClickButton(ButtonTypes.delete);
        f.Look.OnClickButton(ButtonTypes.add); // the last press of a frame wins
        f.Host.Step(1);
        Assert.Equal(Stone, At(ax, 1, az));
        Assert.Equal(Grass, At(ax, 0, az));
        Assert.Equal(ButtonTypes.none, f.Look.lastClickedButton);

        f.Host.Step(1); // no press, no edit
        Assert.Equal(0, At(ax, 2, az));
        // The same view now meets the placed stone before the floor, so this delete empties y = 1.
        f.Look.OnClickButton(ButtonTypes.delete);
        f.Host.Step(1);
        Assert.Equal(0, At(ax, 1, az));
    }

    /// <summary>
    /// A negative pitch looks up, so no block is outlined when add is pressed. The pass must still
    /// clear the press: if it were kept, turning down to the floor would place a stone, which the
    /// scan of the whole layer at y = 1 would find.
    /// </summary>
    [Fact]
    public void APressAtTheSkyIsLost()
    {
        using var f = FlatWorld();
        f.Camera.Transform.LocalEulerAngles = new Vector3(-30, 0, 0);
        f.Host.Step(1);
        Assert.False(f.Look.IsSelectedBlockVisible());
        f.Look.OnClickButton(ButtonTypes.add);
        f.Host.Step(1);
        Assert.Equal(ButtonTypes.none, f.Look.lastClickedButton);

        f.Camera.Transform.LocalEulerAngles = new Vector3(60, 0, 0);
        f.Host.Step(2);
        Assert.True(f.Look.IsSelectedBlockVisible());
        for (int x = 0; x < 16; x++)
        for (int z = 0; z < 16; z++)
            Assert.Equal(0, At(x, 1, z));
    }

    /// <summary>
    /// The stored dir comes from the yaw of the body, while the camera's pitch of 50 merely aims at
    /// the floor. With yaw 90, for example, the stone placed at y = 1 above the outlined cell must
    /// carry code 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]    // facing +z: turned 180 degrees
    [InlineData(90, 2)]   // +x: 270
    [InlineData(270, 3)]  // -x: 90
    [InlineData(180, 0)]  // -z: unturned
    public void PlacedBlocksFaceThePlayerByHeading(float yaw, int code)
    {
        using var f = FlatWorld(yaw: yaw);
        f.Camera.Transform.LocalEulerAngles = new Vector3(50, 0, 0); // looking down does not matter
        f.Host.Step(1);
        var aimed = Outline.Transform.Position;
        f.Look.OnClickButton(ButtonTypes.add);
        f.Host.Step(1);
        var placed = Chunk0.GetVoxel((int)aimed.X, 1, (int)aimed.Z);
        Assert.Equal(Stone, placed.data);
        Assert.Equal(code, placed.dir);
    }

    /// <summary>
    /// The button offers the state the block is not in: with switchedOn true it is shown with
    /// bToggleTurnedOn false, and the other way round. Over grass it is hidden whatever the state.
    /// </summary>
    [Theory]
    [InlineData(Grass, false, false)]
    [InlineData(Dynamite, false, true)]
    [InlineData(Dynamite, true, true)]
    public void TheToggleButtonShowsOverToggleBlocksWithTheOtherState(ushort floor, bool switchedOn, bool shown)
    {
        // This component belongs to the shipped block content, which other tests share, so the
        // finally block puts m_ToggleOn back to false even when an assertion fails.
        var events = WorldContent.Shipped.BlockObjects[Dynamite]!.GetComponent<Brickwild.Blocks.VoxelToggleEvents>()!;
        events.m_ToggleOn = switchedOn;
        try
        {
            using var f = FlatWorld(c =>
            {
                for (int x = 0; x < 16; x++)
                for (int z = 0; z < 16; z++)
                    c.SetVoxelSimple(x, 0, z, floor, 0);
            });
            f.Hud.btn_Toggle = new SceneObject("Btn_Toggle");
            // Starts in the opposite of the expected state, so the assertion holds only if the
            // look pass really switches the button.
            f.Hud.btn_Toggle.SetActive(!shown);
            f.Camera.Transform.LocalEulerAngles = new Vector3(45, 0, 0);
            f.Host.Step(1);
            Assert.Equal(shown, f.Hud.btn_Toggle.ActiveSelf);
            if (shown) Assert.Equal(!switchedOn, f.Hud.bToggleTurnedOn);
        }
        finally { events.m_ToggleOn = false; }
    }

    [Fact]
    public void LyingOffersOnlyTheToggleWhichStandsThePlayerUp()
    {
        using var f = FlatWorld();
        f.Camera.Transform.LocalEulerAngles = new Vector3(45, 0, 0);
        // Taken before lying down; standing up must restore exactly this position, not one beside
        // the bed.
        var standing = f.Player.Transform.Position;
        f.Player.ChangeCondition(PlayerController.Condition.Lie, new Vector3(3, 1, 3), Vector3.Zero);
        f.Look.OnClickButton(ButtonTypes.add);
        f.Host.Step(1);
        Assert.False(f.Look.IsSelectedBlockVisible());
        Assert.Equal(PlayerController.Condition.Lie, f.Player.currentCondition);
        f.Look.OnClickButton(ButtonTypes.toggle);
        f.Host.Step(1);
        Assert.Equal(PlayerController.Condition.Stand, f.Player.currentCondition);
        Assert.Equal(standing, f.Player.Transform.Position);
        // The add pressed while lying must be dropped, not held back until the player stands, so
        // the layer above the floor stays empty.
        for (int x = 0; x < 16; x++)
        for (int z = 0; z < 16; z++)
            Assert.Equal(0, At(x, 1, z));
    }

    /// <summary>
    /// The probe is moved by hand, and entering a voxel records 10 while staying records 5. Three
    /// steps on the first stone give 10, 5, 5, and a move within the same voxel gives another 5.
    /// The neighbour gives 10 although its type is the same, so contact is told by voxel and not by
    /// type. The flower and the air add nothing.
    /// </summary>
    [Fact]
    public void ContactEventsEnterOnceThenStayAndSkipBlocksWithoutCollider()
    {
        using var world = new WorldFixture();
        Chunk c = world.Make(0, 0, 0);
        c.SetVoxelSimple(4, 1, 4, Stone, 0);
        c.SetVoxelSimple(5, 1, 4, Stone, 0);
        c.SetVoxelSimple(6, 1, 4, 79, 0); // a flower: no collider
        {
            var probe = new SceneObject("Probe");
            probe.SetActive(false);
            var player = probe.AddComponent<RecordingPlayer>();
            probe.SetActive(true);
            probe.Transform.Position = new Vector3(4.2f, 0.6f, 4);
            probe.AddComponent<Brickwild.Blocks.ColliderEventsSender>().height = 0.5f;
            world.Host.Step(3);
            probe.Transform.Position = new Vector3(3.9f, 0.6f, 4.1f); // same voxel
            world.Host.Step(1);
            probe.Transform.Position = new Vector3(5, 0.6f, 4); // the neighbour of the same type
            world.Host.Step(1);
            probe.Transform.Position = new Vector3(6, 0.6f, 4);
            world.Host.Step(2);
            probe.Transform.Position = new Vector3(8, 0.6f, 8); // air
            world.Host.Step(1);
            Assert.Equal(new[] { 10f, 5f, 5f, 5f, 10f }, player.Lifts);
        }
    }

    /// <summary>
    /// Three seconds at the forward speed of 4 cover 12 units, about 8.5 on each axis at 45
    /// degrees. From (2, 2) that ends near 10.5, past the limit of 9 and still on the chunk's
    /// floor.
    /// </summary>
    [Fact]
    public void WalkingAcrossTheWorldStaysOnTheFloor()
    {
        using var f = FlatWorld();
        f.Player.Transform.Position = new Vector3(2, 1.5f, 2);
        f.Player.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        f.Host.Input.PressKey(Key.W);
        f.Host.RunFor(3);
        var p = f.Player.Transform.Position;
        Assert.True(p.X > 9 && p.Z > 9, $"walked to {p}");
        Assert.InRange(p.Y, 1.3f, 1.5f);
    }

    [Fact]
    public void StandingStillTheCameraDoesNotMove()
    {
        using var f = FlatWorld();
        // Lets the body settle first; after that the comparison is exact, so the smallest jitter
        // in height from one frame to the next fails the test.
        f.Host.Step(30);
        var first = f.Camera.Transform.Position;
        for (int i = 0; i < 120; i++)
        {
            f.Host.Step(1);
            Assert.Equal(first, f.Camera.Transform.Position);
            Assert.True(f.Motor.IsGrounded);
        }
    }
}
