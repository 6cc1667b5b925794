/*
 * Smooths the frame time on each update, writes its reciprocal to an optional label and offers
 * itself through Global.fpsDisplay.
 */
using System.Globalization;
using Brickwild.Platform;
using Brickwild.Platform.UI;

namespace Brickwild.Shell;

/// <summary>A label with the smoothed frame rate, "60 fps".</summary>
public sealed class FrameRateDisplay : Component
{
    public Text? text_FPS;
    public float deltaTime;
    public float fps = 30;

    protected override void OnCreated() => Global.fpsDisplay = this;

    protected override void OnDestroyed()
    {
        // Clears the reference only if it is still this one, so a display created later stays
        // registered.
        if (Global.fpsDisplay == this) Global.fpsDisplay = null;
    }

    protected override void OnUpdate()
    {
        deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;
        if (deltaTime <= 0) return;
        fps = 1f / deltaTime;
        if (text_FPS != null) text_FPS.Value = string.Format(CultureInfo.InvariantCulture, "{1:0.} fps", deltaTime * 1000f, fps);
    }

    /// <summary>
    /// Stays at the initial 30 until an update has a positive smoothed time.
    /// </summary>
    public float GetFPS() => fps;
}
