/*
 * Checks the enter, stay and exit calls between a character controller and trigger volumes, and
 * between a moving trigger and static colliders. Most of the tests use Setup, which needs a live
 * host and puts a TriggerLog on both the volume and the player, so that both sides can be
 * compared. Movement then comes from a Walker component, from direct Move calls or from setting
 * the position. Host steps run the trigger passes that turn this movement into calls. The counts
 * show that a visit is reported once, however it begins or ends.
 */
using System.Numerics;
using Brickwild.Platform.Physics;

namespace Brickwild.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Counts the calls received by the object it sits on; Others keeps the tag of the other
    /// collider for each enter, in order, so repeats show up too.
    /// </summary>
    sealed class TriggerLog : Component, ITriggerListener
    {
        public int Enter, Stay, Exit;
        public readonly List<string> Others = new();
        public void OnTriggerEnter(Collider other) { Enter++; Others.Add(other.SceneObject.Tag); }
        public void OnTriggerStay(Collider other) => Stay++;
        public void OnTriggerExit(Collider other) => Exit++;
    }

    /// <summary>Moves the controller each frame from a component, like the player does.</summary>
    sealed class Walker : Component
    {
        public Vector3 Speed;
        /// <summary>
        /// The downward part is a constant speed that does not build up, enough to hold the
        /// controller on the floor while Speed moves it along.
        /// </summary>
        protected override void OnUpdate() => GetComponent<CharacterController>()!.Move((Speed + new Vector3(0, -9.81f, 0)) * Time.DeltaTime);
    }

    static (CharacterController cc, TriggerLog onVolume, TriggerLog onPlayer) Setup()
    {
        Fixtures.CubeCollider(Fixtures.Floor(-6, 12, -3, 3));
        // Spans x 3.5 to 4.5 and y 0.5 to 2.5, so a player of radius 0.5 starting at x = 0 is
        // clear of it and first touches it at about x = 3.
        var volume = Fixtures.Box(new Vector3(4, 1.5f, 0), new Vector3(1, 2, 2), "ladder", trigger: true);
        volume.SceneObject.Tag = "Ladder";
        var cc = Fixtures.Player(new Vector3(0, 0.5f, 0));
        return (cc, volume.SceneObject.AddComponent<TriggerLog>(), cc.SceneObject.AddComponent<TriggerLog>());
    }

    [Fact]
    public void WalkingThroughAVolumeEntersAndLeavesOnce()
    {
        using var host = Fixtures.Host();
        var (cc, onVolume, onPlayer) = Setup();
        var walker = cc.SceneObject.AddComponent<Walker>();
        walker.Speed = new Vector3(3, 0, 0);
        host.RunFor(3); // from x = 0 to 9, through the volume at x 3.5 .. 4.5
        Assert.Equal((1, 1), (onVolume.Enter, onVolume.Exit));
        Assert.Equal((1, 1), (onPlayer.Enter, onPlayer.Exit));
        Assert.Equal(["Player"], onVolume.Others);
        Assert.Equal(["Ladder"], onPlayer.Others);
        // Overlap spans about 2 units (volume 1 + capsule 1) at 3 units/s: ~0.67 s of 0.02 s fixed steps.
        Assert.InRange(onVolume.Stay, 25, 40);
        // Both sides must hear of the overlap in the same passes, so even the stay counts agree.
        Assert.Equal(onVolume.Stay, onPlayer.Stay);
    }

    [Fact]
    public void SwitchingOffInsideCountsAsLeavingAndBackOnAsEntering()
    {
        using var host = Fixtures.Host();
        var (cc, onVolume, _) = Setup();
        // Setting the position inside the volume must count as entering, although no Move was
        // made.
        cc.Transform.Position = new Vector3(4, 0.5f, 0);
        host.Step(3);
        Assert.Equal((1, 0), (onVolume.Enter, onVolume.Exit));
        cc.Enabled = false;
        host.Step(3);
        Assert.Equal((1, 1), (onVolume.Enter, onVolume.Exit));
        cc.Enabled = true;
        host.Step(3);
        Assert.Equal((2, 1), (onVolume.Enter, onVolume.Exit));
        // The controller is inside again, after its second enter, so destroying it has to give the
        // second exit.
        SceneObject.Destroy(cc.SceneObject);
        host.Step(3);
        Assert.Equal((2, 2), (onVolume.Enter, onVolume.Exit));
    }

    [Fact]
    public void VolumeGoingAwayWithThePlayerInsideStillHearsTheLeave()
    {
        using var host = Fixtures.Host();
        var (cc, onVolume, onPlayer) = Setup();
        cc.Transform.Position = new Vector3(4, 0.5f, 0);
        host.Step(2);
        onVolume.SceneObject.SetActive(false);
        // No step runs after SetActive(false), so both exits must be sent during that call itself
        // and not by the next trigger pass.
        Assert.Equal((1, 1), (onVolume.Enter, onVolume.Exit));
        Assert.Equal((1, 1), (onPlayer.Enter, onPlayer.Exit));
        onVolume.SceneObject.SetActive(true);
        host.Step(2);
        SceneObject.Destroy(onVolume.SceneObject);
        host.Step(2);
        Assert.Equal((2, 2), (onVolume.Enter, onVolume.Exit));
        Assert.Equal((2, 2), (onPlayer.Enter, onPlayer.Exit));
    }

    [Fact]
    public void MovingTriggerSeesStaticCollidersOfCollidingLayersOnly()
    {
        using var host = Fixtures.Host();
        var chunk = Fixtures.CubeCollider([(10, 0, 0)], "chunk");
        chunk.SceneObject.Tag = "Chunk";
        var rayOnly = Fixtures.CubeCollider([(10, 0, 2)], "ray only", layer: 26);
        // Layer 26 now ignores layers 0 to 30. The volume will cover both cubes, at z = 0 and z =
        // 2, but must hear only of the first.
        for (int i = 0; i <= 30; i++) Brickwild.Platform.Physics.Physics.IgnoreLayerCollision(26, i);
        var volume = Fixtures.Box(new Vector3(0, 0, 1), new Vector3(2, 2, 4), "enabler", trigger: true);
        var log = volume.SceneObject.AddComponent<TriggerLog>();
        host.Step(2);
        Assert.Equal(0, log.Enter);
        // Here the trigger moves and the cubes stand still: it now covers x 9 to 11 and z -1 to 3.
        volume.Transform.Position = new Vector3(10, 0, 1);
        host.Step(2);
        Assert.Equal(["Chunk"], log.Others);
        volume.Transform.Position = new Vector3(0, 0, 1);
        host.Step(2);
        Assert.Equal(1, log.Exit);
        GC.KeepAlive(rayOnly);
    }

    /// <summary>Moves between two trigger passes (one physics step), each a list of steps along x from x = 0.</summary>
    [Theory]
    [InlineData("through in one move", new[] { 9f }, 1, 1)]
    [InlineData("through in three moves, none ending inside", new[] { 3f, 3f, 3f }, 1, 1)]
    [InlineData("in and back out", new[] { 4f, -4f }, 1, 1)]
    [InlineData("ending inside", new[] { 4f }, 1, 0)]
    [InlineData("stopping short", new[] { 2.5f }, 0, 0)]
    public void AVolumeCrossedWithinOneStepIsEnteredAndLeft(string path, float[] moves, int enters, int leaves)
    {
        using var host = Fixtures.Host();
        var (cc, onVolume, onPlayer) = Setup();
        // Lets the player's starting place be taken in before the moves under test.
        host.Step(2);
        // No frame runs between the moves, so end positions alone are not enough. Moves of 3, 3
        // and 3 stop at x = 3, 6 and 9, none inside the volume, yet the path crosses it. A single
        // 2.5 brings the capsule's front to 3.0, short of 3.5.
        foreach (float dx in moves) cc.Move(new Vector3(dx, 0, 0));
        host.Step(2);
        Assert.True((enters, leaves) == (onVolume.Enter, onVolume.Exit), $"{path}: volume heard {(onVolume.Enter, onVolume.Exit)}");
        Assert.Equal((onVolume.Enter, onVolume.Exit), (onPlayer.Enter, onPlayer.Exit));
        host.Step(5);
        Assert.Equal((enters, leaves), (onVolume.Enter, onVolume.Exit)); // nothing heard twice
    }

    /// <summary>
    /// The walked parts are 0 to 1 and 9 to 10, and neither touches the volume at 3.5 to 4.5.
    /// Joining them into one path from 0 to 10 would wrongly report an enter and an exit.
    /// </summary>
    [Fact]
    public void APlayerPutElsewhereDoesNotPassThroughWhatLiesBetween()
    {
        using var host = Fixtures.Host();
        var (cc, onVolume, _) = Setup();
        host.Step(2);
        cc.Move(new Vector3(1, 0, 0));
        cc.Transform.Position = new Vector3(9, 0.5f, 0); // a respawn, not a walk
        cc.Move(new Vector3(1, 0, 0));
        host.Step(2);
        Assert.Equal((0, 0), (onVolume.Enter, onVolume.Exit));
    }
}
