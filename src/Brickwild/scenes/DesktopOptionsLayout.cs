/*
 * Builds the options window as a DesktopOptionsPanel with two stretched pages, Main and Keys, of
 * which Main is shown first. Local functions in Build lay out labelled controls on a grid of rows,
 * and each control is stored in a panel field and reports its changes to a panel method.
 * BuildKeysPage adds one row per entry of KeyBindings.All. The window is returned hidden, and no
 * current settings are read here, so the panel has to fill in the values.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;
using Brickwild.Shell;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Scenes;

/// <summary>The computer options page and its key page, for the pause panel and the menu alike.</summary>
public static class DesktopOptionsLayout
{
    static readonly Color PanelColor = new(0.12f, 0.14f, 0.18f, 0.96f);
    static readonly Color LabelColor = new(0.96f, 0.96f, 0.96f);
    static readonly Color SwitchColor = new(0.98f, 0.78f, 0.2f);
    static readonly Vector2 TopLeft = new(0, 1), Bottom = new(0.5f, 0), Top = new(0.5f, 1), Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Offsets from the top edge: row 0 is at -86 and row 5 at -86 - 5 * 58 = -376, well above the
    /// Back button at the bottom of the 600 high window.
    /// </summary>
    const float RowHeight = 58, FirstRow = -86;

    /// <param name="returnTo">Shown again when the page closes.</param>
    public static DesktopOptionsPanel Build(Transform parent, SceneObject? returnTo, Action? click = null)
    {
        var root = UIFactory.Panel("DesktopOptions", parent, PanelColor).Place(Centre, Vector2.Zero, new Vector2(940, 600));
        var panel = root.AddComponent<DesktopOptionsPanel>();
        panel.m_ReturnTo = returnTo;
        UIFactory.Label("Title", root.Transform, "Options", 34, TextAnchor.MiddleCenter, LabelColor).Place(Top, new Vector2(0, -14), new Vector2(400, 48));

        var main = UIFactory.Element("Main", root.Transform);
        main.Rect().Stretch();
        panel.m_MainPage = main;
        var t = main.Transform;
        void Label(string name, string text, float x, int row) =>
            UIFactory.Label(name + "Label", t, text, 22, TextAnchor.MiddleLeft, LabelColor).Place(TopLeft, new Vector2(x, FirstRow - row * RowHeight), new Vector2(200, 48));
        // The control starts 210 right of its label's left edge, 10 past the 200 wide label. In
        // the left column that is 246 to 446, clear of the right column at 490.
        Vector2 At(float x, int row) => new(x + 210, FirstRow - row * RowHeight);

        Dropdown Choice(string name, string text, float x, int row, string[] options, Action<int> changed)
        {
            Label(name, text, x, row);
            var d = UIFactory.Dropdown(name, t, options, 22).Place(TopLeft, At(x, row), new Vector2(200, 46)).GetComponent<Dropdown>()!;
            // The listener gets the option's index, so the order of the options array is what
            // gives each number its meaning.
            d.OnValueChanged.AddListener(v => changed(v));
            return d;
        }
        (Slider, Text) Range(string name, string text, float x, int row, float min, float max, Action<float> changed)
        {
            Label(name, text, x, row);
            // Starts at its minimum with an empty value text. The listener is attached only after
            // creation, so the starting value is not reported as a change.
            var s = UIFactory.Slider(name, t, min, max, min).Place(TopLeft, At(x, row) + new Vector2(0, -11), new Vector2(150, 24)).GetComponent<Slider>()!;
            var value = UIFactory.Label(name + "Value", t, "", 22, TextAnchor.MiddleLeft, LabelColor).Place(TopLeft, At(x, row) + new Vector2(158, 0), new Vector2(70, 48));
            s.OnValueChanged.AddListener(v => changed(v));
            return (s, value.GetComponent<Text>()!);
        }
        Button Switch(string name, string text, float x, int row)
        {
            Label(name, text, x, row);
            var b = UIFactory.Button(name, t, "Off", SwitchColor, 22).Place(TopLeft, At(x, row), new Vector2(120, 46)).GetComponent<Button>()!;
            if (click != null) b.OnClick.AddListener(click);
            // The button passes itself, so one Toggle method can tell the switches apart by
            // comparing with the panel's fields; each result of Switch must therefore be stored in
            // its field.
            b.OnClick.AddListener(() => panel.Toggle(b));
            return b;
        }

        const float left = 36, right = 490;
        panel.m_Quality = Choice("Dropdown_Quality", "View distance", left, 0, ["Near", "Medium", "Far"], panel.OnQuality);
        (panel.m_Sensitivity, panel.m_SensitivityText) = Range("Slider_Sensitivity", "Look speed", left, 1, 0.2f, 1.8f, panel.OnSensitivity);
        (panel.m_Fov, panel.m_FovText) = Range("Slider_Fov", "Field of view", left, 2, DesktopSettings.MinFov, DesktopSettings.MaxFov, panel.OnFov);
        panel.m_Fov.WholeNumbers = true;
        panel.m_Sound = Switch("Btn_Sound", "Sound", left, 3);
        (panel.m_Volume, panel.m_VolumeText) = Range("Slider_Volume", "Volume", left, 4, 0, 100, panel.OnVolume);
        panel.m_Volume.WholeNumbers = true;
        panel.m_Invert = Switch("Btn_Invert", "Invert mouse", left, 5);

        panel.m_VSync = Switch("Btn_VSync", "Vsync", right, 0);
        panel.m_FrameCap = Choice("Dropdown_FrameCap", "Frame cap", right, 1, DesktopSettings.FrameCapNames, panel.OnFrameCap);
        panel.m_Fullscreen = Switch("Btn_Fullscreen", "Fullscreen", right, 2);
        panel.m_Placing = Choice("Dropdown_Placing", "Left button", right, 3, ["Click places", "Hold 0.5 s"], panel.OnPlacing);
        panel.m_AmbientOcclusion = Switch("Btn_AmbientOcclusion", "Corner shade", right, 4);
        // Subtracting 210 undoes the control offset, so the button starts at the label edge, x =
        // 490, and its width of 410 spans label and control together.
        Press(t, "Btn_Keys", "Keys...", TopLeft, At(right, 5) - new Vector2(210, 0), new Vector2(410, 46), () => panel.ShowPage(keys: true), click);
        Press(t, "Btn_Back", "Back", Bottom, new Vector2(0, 22), new Vector2(200, 54), panel.Close, click);

        BuildKeysPage(panel, root.Transform, click);
        root.SetActive(false);
        return panel;
    }

    static void BuildKeysPage(DesktopOptionsPanel panel, Transform parent, Action? click)
    {
        var page = UIFactory.Element("Keys", parent);
        page.Rect().Stretch();
        panel.m_KeysPage = page;
        var t = page.Transform;
        var all = KeyBindings.All;
        // Rounds up, so an odd count puts the extra row on the left: 9 keys give 5 and 4, and i =
        // 5 starts the right column at row 5 % 5 = 0.
        int perColumn = (all.Length + 1) / 2;
        for (int i = 0; i < all.Length; i++)
        {
            float x = i < perColumn ? 60 : 500;
            float y = FirstRow - (i % perColumn) * RowHeight;
            UIFactory.Label("Key" + all[i].Action + "Label", t, all[i].Name, 22, TextAnchor.MiddleLeft, LabelColor).Place(TopLeft, new Vector2(x, y), new Vector2(180, 48));
            // A copy for the lambda: a for loop has one shared i, so capturing it would make every
            // button ask for index all.Length.
            int action = i;
            var b = Press(t, "Btn_Key" + all[i].Action, "", TopLeft, new Vector2(x + 190, y), new Vector2(200, 46), () => panel.WaitForKey(action), click);
            // Label index equals binding index, the same number WaitForKey receives, so
            // m_KeyLabels needs room for every binding. The button text is blank until the panel
            // writes the key's name.
            panel.m_KeyLabels[i] = b.SceneObject.Find("Text")!.GetComponent<Text>();
        }
        Press(t, "Btn_DefaultKeys", "Defaults", Bottom, new Vector2(-120, 22), new Vector2(200, 54), panel.ResetKeys, click);
        Press(t, "Btn_KeysBack", "Back", Bottom, new Vector2(120, 22), new Vector2(200, 54), () => panel.ShowPage(keys: false), click);
        page.SetActive(false);
    }

    static Button Press(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Action onClick, Action? click)
    {
        var b = UIFactory.Button(name, parent, label, null, 22).Place(anchor, position, size).GetComponent<Button>()!;
        // Added before the action, so the click runs first even when the action hides the page;
        // null means no click.
        if (click != null) b.OnClick.AddListener(click);
        b.OnClick.AddListener(onClick);
        return b;
    }
}
