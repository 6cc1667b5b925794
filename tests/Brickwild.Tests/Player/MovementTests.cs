/*
 * Checks the player's motion by measuring how far it gets in a known number of frames. Each test
 * builds a PlayerFixture, with its flat floor or without one, sets keys or player state, steps the
 * host and compares the change of position with a worked-out speed. At 60 frames a second,
 * Displacement over 60 frames reads directly as units per second. Where keys are pressed, one
 * unmeasured step usually comes first so that the input has taken effect.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Input;
using Brickwild.Platform.Physics;
using Brickwild.Player;
using Brickwild.World;

namespace Brickwild.Tests.Player;

public class MovementTests
{
    /// <summary>
    /// Must equal the frame time PlayerFixture gives its own host, since
    /// ALongFallIsClampedAndThenMovesAtNine divides each frame's move by it to get a speed.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>
    /// Returns the net change between the first and last position, not the length of the path.
    /// </summary>
    static Vector3 Displacement(PlayerFixture f, int frames)
    {
        var start = f.Player.Transform.Position;
        f.Host.Step(frames);
        return f.Player.Transform.Position - start;
    }

    /// <summary>
    /// Keys held, then the expected speed along x and z for a player facing +z: 4 forward, 1 back
    /// and 1 sideways. A diagonal comes to 0.7 * 0.7071, about 0.495 on each axis.
    /// </summary>
    public static TheoryData<Key[], float, float> WalkCases => new()
    {
        { [Key.W], 0, 4 },
        { [Key.UpArrow], 0, 4 },
        { [Key.S], 0, -1 },
        { [Key.A], -1, 0 },
        { [Key.RightArrow], 1, 0 },
        // Diagonal: both inputs 0.7, |a| is not above |b|, so the side speed applies along the normalised diagonal.
        { [Key.W, Key.D], 0.7f * MathF.Sqrt(0.5f), 0.7f * MathF.Sqrt(0.5f) },
        { [Key.S, Key.A], -0.7f * MathF.Sqrt(0.5f), -0.7f * MathF.Sqrt(0.5f) },
    };

    [Theory]
    [MemberData(nameof(WalkCases))]
    public void WalkingSpeedsOnFlatGround(Key[] keys, float vx, float vz)
    {
        using var f = new PlayerFixture();
        foreach (var k in keys) f.Host.Input.PressKey(k);
        f.Host.Step(1);
        var d = Displacement(f, 60);
        Assert.Equal(vx, d.X, 3);
        Assert.Equal(vz, d.Z, 3);
        Assert.True(f.Motor.IsGrounded);
    }

    /// <summary>
    /// A yaw of 90 turns forward from +z to +x, so the full speed of 4 must appear in X and nothing
    /// in Z.
    /// </summary>
    [Fact]
    public void ArrowButtonsMoveLikeKeysAndFollowTheHeading()
    {
        using var f = new PlayerFixture();
        f.Player.Transform.LocalEulerAngles = new Vector3(0, 90, 0); // facing +x
        f.Player.bMoveArrowUp = true;
        var d = Displacement(f, 60);
        Assert.Equal(4, d.X, 3);
        Assert.Equal(0, d.Z, 3);
    }

    /// <summary>
    /// The climbing direction is (0, 0.5, 1) brought to length one, that is 0.447 up and 0.894
    /// ahead. W at speed 4 therefore gives about 1.79 up and 3.58 ahead, and S at speed 1 gives the
    /// reverse direction.
    /// </summary>
    [Theory]
    [InlineData(Key.W, 1, 4)]
    [InlineData(Key.S, -1, 1)]
    public void LadderClimbsAlongTheSlantedDirectionWithoutGravity(Key key, float sign, float speed)
    {
        using var f = new PlayerFixture(floor: false);
        f.Player.MoveToLadder(true);
        f.Player.Transform.Position = new Vector3(0, 5, 0);
        // Clears any speed left from bringing the player in without a floor, so that the ladder
        // alone decides the motion.
        f.Player.velocity = Vector3.Zero;
        f.Host.Input.PressKey(key);
        f.Host.Step(1);
        var d = Displacement(f, 60);
        float up = 0.5f / MathF.Sqrt(1.25f);
        Assert.Equal(sign * speed * up, d.Y, 3);
        Assert.Equal(sign * speed * 2 * up, d.Z, 3);

        f.Host.Input.ReleaseKey(key);
        f.Host.Step(1);
        Assert.Equal(Vector3.Zero, Displacement(f, 30)); // hangs on the ladder
        f.Player.MoveToLadder(false);
        // Leaving once more than entering must keep the count at 0; at -1 the next ladder would
        // not count as entered.
        f.Player.MoveToLadder(false);
        Assert.Equal(0, f.Player.ladderCount);
    }

    [Fact]
    public void FlyingRisesWithJumpAndAlongTheCameraAndNeverFalls()
    {
        using var f = new PlayerFixture(floor: false);
        f.Player.bCanFly = true;
        Assert.Equal(0, Displacement(f, 60).Y, 4); // hovering

        f.Host.Input.PressKey(Key.Space);
        f.Host.Step(1);
        Assert.Equal(8f / 3, Displacement(f, 60).Y, 3);
        f.Host.Input.ReleaseKey(Key.Space);

        f.Camera.Transform.LocalEulerAngles = new Vector3(-30, 0, 0); // looking up
        f.Host.Input.PressKey(Key.W);
        f.Host.Step(1);
        var d = Displacement(f, 60);
        // At 30 degrees up, the forward speed of 4 splits into 4 * sin 30 = 2 upwards and 4 * cos
        // 30, about 3.46, ahead.
        Assert.Equal(4 * 0.5f, d.Y, 3);
        Assert.Equal(4 * MathF.Cos(MathF.PI / 6), d.Z, 3);
    }

    [Fact]
    public void ALongFallIsClampedAndThenMovesAtNine()
    {
        using var f = new PlayerFixture(floor: false);
        // High enough for two seconds of falling at up to 11 units a second, and below the high
        // limit of 128, so the out-of-world rule does not step in.
        f.Player.Transform.Position = new Vector3(0, 90, 0);
        f.Player.velocity = Vector3.Zero;
        var speeds = f.TrackMoves(120).Select(m => m.Y / Dt).ToList();
        Assert.All(speeds, v => Assert.True(v >= -11.0001f, $"fell at {v}"));
        // The first frame moves by the full gravity plus the fall speed gained in that frame, 9.81
        // + 9.81 / 60, about 9.97.
        Assert.Equal(-9.81f * (1 + Dt), speeds[0], 2);
        Assert.Equal(-9, speeds[^1], 2);
    }

    [Fact]
    public void JumpLeavesTheGroundAndHoldingItJumpsAgainOnLanding()
    {
        using var f = new PlayerFixture();
        // A jump rises only while the jump speed beats the gravity added to every frame's move.
        Physics.Gravity = new Vector3(0, -4.5f, 0);
        Brickwild.Shell.Global.bAudioOn = true;
        var soundObject = new SceneObject("JumpSound");
        soundObject.SetActive(false);
        var sound = soundObject.AddComponent<Brickwild.Ambience.SoundController>();
        // Set while the object is inactive, so activating it does not start playback and a playing
        // sound points to the jump.
        sound.playOnAwake = false;
        soundObject.SetActive(true);
        f.Player.m_JumpSoundClips = [Brickwild.Platform.Audio.Synth.Clip("jump", Brickwild.Platform.Audio.Synth.Silence(0.05f))];
        f.Player.m_JumpSoundController = sound;
        f.Host.Input.PressKey(Key.Space);
        float y0 = f.Player.Transform.Position.Y;
        f.Host.Step(1);
        f.Host.Step(1);
        // The clip lasts 0.05 seconds, or three frames, so it has to be checked after two.
        Assert.True(sound.IsPlaying());
        f.Host.Step(3);
        Assert.True(f.Player.canJump, "jump held");
        Assert.True(f.Player.Transform.Position.Y > y0 + 0.2f);
        // Space is still held, so once the player has landed three more frames are enough to lift
        // it again.
        Assert.True(f.Host.RunUntil(() => f.Motor.IsGrounded, 120));
        f.Host.Step(3);
        Assert.True(f.Player.Transform.Position.Y > y0 + 0.1f);
    }

    public static TheoryData<float, bool> OutOfWorldCases => new()
    {
        { -5.5f, false },
        { 133.5f, false },
        { 134f, true }, // high limit + 6, even while lying
    };

    [Theory]
    [MemberData(nameof(OutOfWorldCases))]
    public void OutOfWorldPutsThePlayerBackAboveTheWorld(float y, bool lying)
    {
        using var f = new PlayerFixture(floor: false);
        // Without a floor the fixture sets the low limit to -1000; with 0, a height of -5.5 counts
        // as out of the world.
        Engine.lowLimit = 0;
        // Lying puts the player half a unit above the given point, so 133.5 is passed to reach the
        // case's 134.
        if (lying) f.Player.ChangeCondition(PlayerController.Condition.Lie, new Vector3(2, y - 0.5f, 3), Vector3.Zero);
        else f.Player.Transform.Position = new Vector3(2, y, 3);
        f.Player.velocity = new Vector3(1, -5, 1);
        f.Host.Step(1);
        var p = f.Player.Transform.Position;
        Assert.Equal(2, p.X, 4);
        Assert.Equal(3, p.Z, 4);
        // The player is put back at the high limit plus 5, which is 133. A standing player may
        // already have fallen a little within the same frame, while a lying one stays exactly
        // there.
        Assert.InRange(p.Y, 132.5f, 133f);
        if (lying) Assert.Equal(133, p.Y);
    }

    [Fact]
    public void KnockBackAndJumpOverMoveWithTheColliderOff()
    {
        using var f = new PlayerFixture(floor: false);
        f.Player.Transform.Position = new Vector3(0, 2, 0);
        f.Player.StartRoutine(f.Player.IEHit(Vector3.UnitX, 5));
        f.Host.Step(1);
        Assert.False(f.Motor.Enabled);
        f.Host.RunFor(0.5f);
        Assert.True(f.Motor.Enabled);
        // The knock adds up to 15 moves of 5 * 0.02 along the given direction, 1.5 units in all,
        // and the collider is back on afterwards.
        Assert.Equal(15 * 5 * 0.02f, f.Player.Transform.Position.X, 3);
    }
}
