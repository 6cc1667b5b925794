/*
 * Queues key and mouse events on a headless host and reads them back through the static input API
 * after each step. Events take effect at the next step, so the order is always queue, step, then
 * assert. Down and up states last for one frame, while the held state stays until the release.
 */
using System.Numerics;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Input;
using InputApi = Brickwild.Platform.Input.Input;

namespace Brickwild.Platform.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void KeysAndButtonsGoDownHoldAndUpOnFrameBoundaries()
    {
        using var host = new HeadlessHost();
        host.Input.PressKey(Key.W);
        host.Step(1);
        // The key code 119 and Key.W name the same key.
        Assert.True(InputApi.GetKeyDown(119) && InputApi.GetKey(Key.W));
        host.Step(1);
        Assert.True(InputApi.GetKey(Key.W));
        Assert.False(InputApi.GetKeyDown(Key.W));
        host.Input.ReleaseKey(Key.W);
        host.Step(1);
        Assert.True(InputApi.GetKeyUp(Key.W));
        Assert.False(InputApi.GetKey(Key.W));

        // a tap inside one frame still shows as down for that frame
        host.Input.PressMouse(1);
        host.Input.ReleaseMouse(1);
        host.Step(1);
        Assert.True(InputApi.GetMouseButtonDown(1) && InputApi.GetMouseButtonUp(1));
    }

    [Fact]
    public void TheMouseActsAsOneFingerInTouchMode()
    {
        using var host = new HeadlessHost();
        host.Input.TouchMode = true;
        host.Input.MoveMouseTo(new Vector2(10, 10));
        host.Input.PressMouse(0);
        host.Step(1);
        Assert.Equal(TouchPhase.Began, InputApi.GetTouch(0).Phase);
        host.Step(1);
        Assert.Equal(TouchPhase.Stationary, InputApi.GetTouch(0).Phase);
        host.Input.MoveMouseTo(new Vector2(30, 10));
        host.Step(1);
        // The delta is the movement since the previous frame: from (10, 10) to (30, 10) is (20,
        // 0).
        Assert.Equal(new Touch(0, TouchPhase.Moved, new Vector2(30, 10), new Vector2(20, 0)), InputApi.GetTouch(0));
        host.Input.ReleaseMouse(0);
        host.Step(1);
        Assert.Equal(TouchPhase.Ended, InputApi.GetTouch(0).Phase);
        // The ended touch is reported for one frame and is gone in the next.
        host.Step(1);
        Assert.Equal(0, InputApi.TouchCount);
    }
}
