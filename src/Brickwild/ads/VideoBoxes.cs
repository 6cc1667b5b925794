using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Ads;

/// <summary>The two message boxes of a rewarded video: one while it loads and plays, one when none could be shown.</summary>
public static class VideoBoxes
{
    public const string LoadingText = "Loading video...";
    public const string FailedText = "No video is available right now. Please try again later.";

    /// <summary>The loading box: a note that the video is on its way.</summary>
    public static SceneObject BuildLoading(Transform parent)
    {
        var box = Box("MsgBox_VideoLoading", parent, LoadingText, out _);
        box.SetActive(false);
        return box;
    }

    /// <summary>The failed box, with an OK button that closes it.</summary>
    public static SceneObject BuildFailed(Transform parent)
    {
        var box = Box("MsgBox_VideoFailed", parent, FailedText, out var window);
        var ok = UIFactory.Button("Btn_OK", window, "OK", new Color(0.36f, 0.68f, 0.32f))
            .Place(new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(160, 48));
        ok.GetComponent<Button>()!.OnClick.AddListener(() => box.SetActive(false));
        box.SetActive(false);
        return box;
    }

    static SceneObject Box(string name, Transform parent, string text, out Transform window)
    {
        var box = UIFactory.Element(name, parent);
        box.Rect().Stretch();
        box.AddComponent<ModalPanel>();
        var w = UIFactory.Panel("Window", box.Transform, new Color(0.96f, 0.95f, 0.9f, 0.98f))
            .Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 200));
        UIFactory.Label("Text", w.Transform, text, 26, TextAnchor.MiddleCenter)
            .Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(480, 100));
        window = w.Transform;
        return box;
    }
}
