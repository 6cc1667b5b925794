/*
 * Drives view rotation and the on-screen joystick without a window, by feeding pointer input to a
 * headless host and stepping frames. Most tests use Rig, a body with a camera child that each
 * carry a rotator; the sensitivity test turns a whole player instead, and the joystick test calls
 * the stick's pointer handlers directly. Expected angles come from the drag length as a share of
 * the screen size, times the sensitivity in degrees. Screen size and the Global flags are static,
 * so Rig resets the game state both before and after use.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Input;
using Brickwild.Player;
using Brickwild.Shell;

namespace Brickwild.Tests.Player;

public class ViewControlTests
{
    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly SimpleMouseRotator Body, Camera;

        public Rig(bool desktop = false, bool touch = true)
        {
            // The reset has to come before the flags below, because it puts static settings back
            // and would undo them.
            GameState.Reset();
            Global.bEditorTest = desktop;
            Host.Input.TouchMode = touch;
            Screen.Width = 1280;
            Screen.Height = 720;
            var body = new SceneObject("Body");
            Body = body.AddComponent<SimpleMouseRotator>();
            var cam = new SceneObject("Camera", body.Transform);
            Camera = cam.AddComponent<SimpleMouseRotator>();
            Camera.rotationType = SimpleMouseRotator.RotationType.Vertical;
            Host.Step(1);
        }

        /// <summary>Drags the finger (or the held left button) from one point to another over a few frames.</summary>
        public void Drag(Vector2 from, Vector2 to, int steps = 8)
        {
            // The press gets a frame of its own at the start point, so the rotators see where the
            // drag begins before anything moves.
            Host.Input.MoveMouseTo(from);
            Host.Input.PressMouse(0);
            Host.Step(1);
            for (int i = 1; i <= steps; i++)
            {
                // The cast matters: in whole numbers i / steps is 0 until the last step, which
                // would turn the drag into one jump. The last step has fraction 1, so the pointer
                // ends exactly on the target and the total turn does not depend on the step count.
                Host.Input.MoveMouseTo(Vector2.Lerp(from, to, i / (float)steps));
                Host.Step(1);
            }
            // The release is stepped as well, so that a following drag counts as a new touch with
            // its own starting point.
            Host.Input.ReleaseMouse(0);
            Host.Step(1);
        }

        public float Yaw => Body.Transform.LocalEulerAngles.Y;

        public void Dispose()
        {
            Host.Dispose();
            GameState.Reset();
        }
    }

    [Theory]
    [InlineData(1f, 15f)]
    [InlineData(2f, 30f)]
    public void AFullScreenWidthDragTurnsTheBodyFifteenDegreesTimesTheSensitivity(float sensitivity, float degrees)
    {
        using var f = new PlayerFixture();
        f.Host.Input.TouchMode = true;
        Screen.Width = 1280;
        f.Player.MultiplySensitivity(sensitivity);
        float yaw = f.Player.Transform.LocalEulerAngles.Y;
        var input = f.Host.Input;
        input.MoveMouseTo(new Vector2(0, 300));
        input.PressMouse(0);
        f.Host.Step(1);
        // Eight steps of 160 pixels cover the full width of 1280, so the turn is 15 degrees at
        // sensitivity 1 and 30 at sensitivity 2.
        for (int i = 1; i <= 8; i++)
        {
            input.MoveMouseTo(new Vector2(160 * i, 300));
            f.Host.Step(1);
        }
        input.ReleaseMouse(0);
        f.Host.Step(1);
        Assert.Equal(yaw + degrees, f.Player.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(0, f.Camera.Transform.LocalEulerAngles.X, 3); // a level drag does not pitch
    }

    [Fact]
    public void PitchFollowsUpwardDragsAndStopsAtNinetyDegrees()
    {
        using var rig = new Rig();
        rig.Camera.SetSensitivityY(120); // a full-height drag is 120 degrees
        // 360 of 720 pixels is half the height, so half of 120 degrees. Looking up is positive in
        // rotationX but negative on the transform, where -60 reads back as 300.
        rig.Drag(new Vector2(600, 0), new Vector2(600, 360));
        Assert.Equal(60, rig.Camera.rotationX, 2);
        Assert.Equal(300, rig.Camera.Transform.LocalEulerAngles.X, 2); // looking up
        // 700 / 720 * 120 is about 116.7 degrees, which on top of 60 would give 176.7 and is cut
        // to 90.
        rig.Drag(new Vector2(600, 0), new Vector2(600, 700));
        Assert.Equal(90, rig.Camera.rotationX, 3);
        // Two drags are needed: the first goes from 90 to about -26.7, the second would pass -143
        // and stops at -90. This also shows that the stored angle itself is limited, since
        // counting down from an unlimited 176.7 would only reach about -56.7.
        rig.Drag(new Vector2(600, 700), new Vector2(600, 0));
        rig.Drag(new Vector2(600, 700), new Vector2(600, 0));
        Assert.Equal(-90, rig.Camera.rotationX, 3);
    }

    [Fact]
    public void ATouchThatBeginsOverTheInterfaceNeverTurnsTheView()
    {
        using var rig = new Rig();
        Global.PointerOverUIHitTest = p => p.X < 200;
        // The finger starts inside the 200 pixel strip and leaves it at once, yet nothing turns:
        // the starting point decides for the whole drag. The next drag starts outside and covers
        // 640 of 1280 pixels, half of 15 degrees.
        rig.Drag(new Vector2(100, 300), new Vector2(1200, 300));
        Assert.Equal(0, rig.Yaw, 3);
        rig.Drag(new Vector2(300, 300), new Vector2(940, 300));
        Assert.Equal(7.5f, rig.Yaw, 2);
    }

    [Fact]
    public void DesktopWithVisibleCursorDragsAndIgnoresDragsFromTheInterface()
    {
        using var rig = new Rig(desktop: true, touch: false);
        Global.PointerOverUIHitTest = p => p.Y > 650;
        rig.Drag(new Vector2(0, 300), new Vector2(640, 300));
        Assert.Equal(7.5f, rig.Yaw, 2);
        // If it were accepted, this full-width drag at height 700 would add 15 degrees to the 7.5.
        rig.Drag(new Vector2(0, 700), new Vector2(1280, 700));
        Assert.Equal(7.5f, rig.Yaw, 2);
    }

    [Fact]
    public void DesktopWithHiddenCursorTurnsWithMouseMovement()
    {
        using var rig = new Rig(desktop: true, touch: false);
        rig.Host.Input.CursorVisible = false;
        // One axis unit per pixel; a hundredth of an axis unit times 15 is one degree per 6.67 pixels.
        rig.Host.Input.AddMouseDelta(new Vector2(200, 0));
        // No button is held here; 200 pixels / 100 * 15 gives the 30 degrees.
        rig.Host.Step(1);
        Assert.Equal(30, rig.Yaw, 2);
        rig.Host.Input.AddMouseDelta(new Vector2(0, 100));
        rig.Host.Step(1);
        Assert.Equal(15, rig.Camera.rotationX, 2);
        Assert.Equal(345, rig.Camera.Transform.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void TheInverseFlagOnlyReversesOrbitMovement()
    {
        using var rig = new Rig();
        Global.bInverseRotation = true;
        // At 720 degrees for a height of 720 pixels, one pixel is one degree.
        rig.Camera.SetSensitivityY(720);
        rig.Drag(new Vector2(600, 0), new Vector2(600, 30));
        Assert.Equal(30, rig.Camera.rotationX, 2); // turn-in-place ignores it

        var target = new SceneObject("Target");
        var orbiter = new SceneObject("Orbiter");
        orbiter.Transform.Position = new Vector3(0, 0, -5);
        var orbit = orbiter.AddComponent<SimpleMouseRotator>();
        orbit.rotationType = SimpleMouseRotator.RotationType.VerticalNHorizondal;
        orbit.target_RotateAround = target.Transform;
        rig.Host.Step(1);
        orbit.SetSensitivityY(720);
        rig.Drag(new Vector2(600, 0), new Vector2(600, 30));
        // The same upward drag that gave +30 in place gives -30 around a target, because only the
        // orbit applies the flag.
        Assert.Equal(-30, orbit.yAngle, 2);
    }

    [Fact]
    public void CircleJoystickClampsToItsZone()
    {
        using var host = new HeadlessHost();
        var knob = new SceneObject("Knob");
        var stick = new SceneObject("Stick").AddComponent<Joystick>();
        stick.m_JoystickButton = knob.Transform;
        stick.joystickZone = 50;
        host.RunFor(0.2f);
        // The press lies 100 from the centre but the zone is 50, so the knob stops at 50 and the
        // axis at 50 / 50 = 1.
        stick.OnPointerDown(new Vector2(100, 0), Vector2.Zero);
        Assert.Equal(new Vector2(1, 0), stick.virtualAxes);
        Assert.Equal(new Vector3(50, 0, 0), knob.Transform.LocalPosition);
        // A drag passes a position, not a movement added to the last one: the earlier 50 on X is
        // gone, and 20 / 50 gives 0.4.
        stick.OnDrag(new Vector2(0, 20), Vector2.Zero);
        Assert.Equal(new Vector2(0, 0.4f), stick.virtualAxes);
        stick.OnPointerUp();
        Assert.Equal(Vector2.Zero, stick.virtualAxes);
        Assert.Equal(Vector3.Zero, knob.Transform.LocalPosition);
    }
}
