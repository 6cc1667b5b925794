using System.Numerics;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;

namespace Brickwild.Platform.Tests.UI;

/// <summary>A headless host with a 1280x720 window and one canvas, plus pointer and keyboard steps.</summary>
public sealed class UiFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly SceneObject Canvas;

    public UiFixture(int width = 1280, int height = 720)
    {
        Screen.Width = width;
        Screen.Height = height;
        Host = new HeadlessHost();
        Host.App.RethrowExceptions = true;
        Canvas = UIFactory.Canvas();
    }

    public Transform Root => Canvas.Transform;
    public DrawList2D Draw => Host.App.Get<DrawList2D>();

    /// <summary>An element placed by its centre, in canvas units from the bottom-left (1 unit = 1 pixel here).</summary>
    public static SceneObject At(SceneObject o, float x, float y, float w, float h)
    {
        o.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        o.Rect().Pivot = new Vector2(0.5f, 0.5f);
        return o;
    }

    public void MoveTo(Vector2 p)
    {
        Host.Input.MoveMouseTo(p);
        Host.Step();
    }

    public void Click(Vector2 p)
    {
        MoveTo(p);
        Host.Input.PressMouse(0);
        Host.Step();
        Host.Input.ReleaseMouse(0);
        Host.Step();
    }

    public void Click(SceneObject o) => Click(UISystem.ScreenCenterOf(o)!.Value);

    /// <summary>Presses at a, moves to b in a few steps, releases there.</summary>
    public void Drag(Vector2 a, Vector2 b, int steps = 5)
    {
        MoveTo(a);
        Host.Input.PressMouse(0);
        Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            Host.Input.MoveMouseTo(Vector2.Lerp(a, b, i / (float)steps));
            Host.Step();
        }
        Host.Input.ReleaseMouse(0);
        Host.Step();
    }

    public void Type(string text)
    {
        Host.Input.AddText(text);
        Host.Step();
    }

    public void Key(Brickwild.Platform.Input.Key k)
    {
        Host.Input.PressKey(k);
        Host.Step();
        Host.Input.ReleaseKey(k);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        Screen.Width = 1280;
        Screen.Height = 720;
    }
}
