/*
 * Logs the message and, where a HUD canvas exists, swaps any earlier notice for a new panel that
 * is removed after Seconds.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.UI;
using Brickwild.Shell;
using Color = Brickwild.Platform.Rendering.Color;
using TextAnchor = Brickwild.Platform.Rendering.TextAnchor;

namespace Brickwild.Ambience;

/// <summary>A line across the HUD for a few seconds, telling the player why a creature was not placed.</summary>
public static class CreatureNotice
{
    public const string ObjectName = "CreatureNotice";
    public const float Seconds = 3;

    public static void Show(string message)
    {
        Log.Warning(message);
        var canvas = Global.uiController?.GetComponentInParent<Canvas>();
        if (canvas == null) return;
        // Done before the new panel is made: both carry the same name, so a later lookup could
        // find the new one.
        SceneObject.Destroy(canvas.SceneObject.Find(ObjectName));
        var panel = UIFactory.Panel(ObjectName, canvas.Transform, new Color(0, 0, 0, 0.55f))
            .Place(new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(760, 48));
        panel.Tag = Global.IgnoreUIRayCastTag;
        UIFactory.Label("Text", panel.Transform, message, 24, TextAnchor.MiddleCenter, Color.White).Rect().Stretch();
        // The delay belongs to this panel, so a replaced notice's timer cannot cut it short.
        SceneObject.Destroy(panel, Seconds);
    }
}
