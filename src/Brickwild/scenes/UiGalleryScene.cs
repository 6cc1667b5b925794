/*
 * Builds a scene of sample widgets entirely in code. Build makes the canvas, a background and a
 * safe-area root, then BuildButtons, BuildImages and BuildLists each fill one column, and
 * BuildMessageBox adds a hidden box above them. State lives in the widgets and in locals captured
 * by their handlers, so the class holds only two colours. BuildMessageBox must run after
 * BuildButtons, since it looks up a button made there. Object paths and log texts are relied on by
 * name, so change them together with whatever looks for them.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;

namespace Brickwild.Scenes;

/// <summary>
/// One of every user-interface widget, for looking at and for the end-to-end test. Every widget logs what it
/// does with "Gallery: …", which the test's script waits for.
/// </summary>
public static class UiGalleryScene
{
    static readonly Color Panel = new(0.86f, 0.89f, 0.93f);
    static readonly Color Accent = new(0.35f, 0.62f, 0.95f);

    public static void Build()
    {
        var canvas = UIFactory.Canvas("Gallery");
        var bg = UIFactory.Panel("Background", canvas.Transform, new Color(0.22f, 0.25f, 0.3f));
        bg.Rect().Stretch();
        // The background covers the whole canvas, so it is kept from taking pointer hits.
        bg.GetComponent<Image>()!.RaycastTarget = false;
        var safe = UIFactory.Element("SafeArea", canvas.Transform);
        safe.Rect().Stretch();
        // The title and the columns hang under this fitted element; the background and the message
        // box use the full canvas instead.
        safe.AddComponent<SafeAreaFitter>();
        var root = safe.Transform;

        // Mixes named colours, a hex colour and a character outside ASCII, so one line exercises
        // the markup and the font.
        var title = UIFactory.Label("Title", root,
            "Widget gallery: <color=orange>orange</color> <color=lime>lime</color> <color=yellow>yellow</color> <color=#FF70D0>#FF70D0</color>  \u221E",
            30, TextAnchor.MiddleCenter, Color.White);
        title.Place(new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(1200, 44));

        BuildButtons(root);
        BuildImages(root);
        BuildLists(root);
        // The canvas is the parent, so the box can cover everything; root is passed only to find
        // the button that opens it.
        BuildMessageBox(canvas.Transform, root);
        // Logged last, so whoever waits for this line finds every widget built.
        Log.Info("Gallery: ready");
    }

    /// <summary>
    /// Columns are 400 wide and start at x 20, 440 and 860, which leaves gaps of 20. The top offset
    /// of 70 clears the title, which needs 12 + 44 = 56.
    /// </summary>
    static SceneObject Column(Transform root, string name, float x)
    {
        var col = UIFactory.Panel(name, root, Panel);
        col.Place(new Vector2(0, 1), new Vector2(x, -70), new Vector2(400, 630));
        return col;
    }

    /// <summary>
    /// The offset y runs down from the column's top and so is negative. A width of 360 leaves a
    /// margin of 20 on both sides.
    /// </summary>
    static SceneObject Caption(Transform parent, string text, float y) =>
        UIFactory.Label("Caption", parent, text, 20).Place(new Vector2(0, 1), new Vector2(20, y), new Vector2(360, 26));

    static void BuildButtons(Transform root)
    {
        var col = Column(root, "Controls", 20).Transform;
        Caption(col, "Buttons", -10);
        // Captured by the click handler, so the count lasts between clicks and starts at 0 with
        // each Build.
        int clicks = 0;
        var counter = UIFactory.Label("Text_Clicks", col, "Clicks: 0", 22).Place(new Vector2(0, 1), new Vector2(200, -45), new Vector2(180, 40));
        var click = UIFactory.Button("Btn_Click", col, "Click me").Place(new Vector2(0, 1), new Vector2(20, -45), new Vector2(160, 40));
        click.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            // Counted before it is shown, so the first click reports 1.
            clicks++;
            counter.GetComponent<Text>()!.Value = $"Clicks: <color=#2060C0>{clicks}</color>";
            Log.Info($"Gallery: clicked {clicks}");
        });

        var hold = UIFactory.Button("Btn_Hold", col, "Hold").Place(new Vector2(0, 1), new Vector2(20, -95), new Vector2(160, 40));
        var holdButton = hold.GetComponent<Button>()!;
        holdButton.OnPress.AddListener(() => Log.Info("Gallery: hold pressed"));
        holdButton.OnRelease.AddListener(() => Log.Info("Gallery: hold released"));
        var off = UIFactory.Button("Btn_Disabled", col, "Disabled").Place(new Vector2(0, 1), new Vector2(200, -95), new Vector2(160, 40));
        // Has no handler, as it only shows the disabled look.
        off.GetComponent<Button>()!.Interactable = false;

        Caption(col, "Text field", -150);
        var echo = UIFactory.Label("Text_Echo", col, "Submitted: -", 20).Place(new Vector2(0, 1), new Vector2(20, -230), new Vector2(360, 30));
        var field = UIFactory.InputField("Inp_Name", col, "World name...").Place(new Vector2(0, 1), new Vector2(20, -185), new Vector2(360, 40));
        var f = field.GetComponent<InputField>()!;
        f.CharacterLimit = 16;
        // Called with one character at a time: for "a/b:c" it accepts a, b and c and refuses the
        // slash and the colon.
        f.AllowedCharacter = c => c is not ('/' or '\\' or ':');
        f.OnSubmit.AddListener(v =>
        {
            echo.GetComponent<Text>()!.Value = $"Submitted: <color=lime>{v}</color>";
            Log.Info($"Gallery: submitted '{v}'");
        });
        f.OnEndEdit.AddListener(v => Log.Info($"Gallery: edited '{v}'"));

        Caption(col, "Slider", -275);
        // The text "50" repeats the slider's starting value by hand, because the handler below
        // only runs on a change. Keep the two equal.
        var value = UIFactory.Label("Text_Volume", col, "50", 22, TextAnchor.MiddleRight).Place(new Vector2(0, 1), new Vector2(300, -305), new Vector2(80, 30));
        var slider = UIFactory.Slider("Slider_Volume", col, 0, 100, 50).Place(new Vector2(0, 1), new Vector2(20, -308), new Vector2(270, 26));
        var s = slider.GetComponent<Slider>()!;
        s.WholeNumbers = true;
        s.OnValueChanged.AddListener(v => value.GetComponent<Text>()!.Value = v.ToString("0", System.Globalization.CultureInfo.InvariantCulture));
        // Report is a delegate, so the slider's value is read when it is called and not while the
        // scene is built.
        slider.AddComponent<ReportWhenSettled>().Report = () => $"Gallery: slider {s.Value:0}";

        Caption(col, "Drop-down", -355);
        var dd = UIFactory.Dropdown("Dropdown_Quality", col, new[] { "Low", "Medium", "High" }).Place(new Vector2(0, 1), new Vector2(20, -390), new Vector2(240, 40));
        var d = dd.GetComponent<Dropdown>()!;
        // Selects "Medium" without raising the change event, so building the scene logs no pick.
        d.SetValueWithoutNotify(1);
        d.OnValueChanged.AddListener(i => Log.Info($"Gallery: picked {d.Options[i].Text}"));

        Caption(col, "Message box", -450);
        // Gets its handler in BuildMessageBox, which finds it as "Controls/Btn_Open"; renaming the
        // button or the column breaks that lookup.
        UIFactory.Button("Btn_Open", col, "Open box").Place(new Vector2(0, 1), new Vector2(20, -485), new Vector2(160, 40));
        UIFactory.Label("Text_Wrap", col, "Long labels wrap at the edge of their box and keep their <color=orange>colours</color> across lines.", 18)
            .Place(new Vector2(0, 1), new Vector2(20, -540), new Vector2(360, 70));
    }


    static void BuildImages(Transform root)
    {
        var col = Column(root, "Images", 440).Transform;
        Caption(col, "Fills: half, L, slope, bar", -10);
        // One sprite serves the three fill icons and the tinted image further down.
        var sprite = Sprite.Create(BrickTexture(), "bricks");
        (string Name, FillMethod Method, int Origin, float Amount)[] icons =
        {
            ("Icon_Half", FillMethod.Vertical, FillOrigin.Bottom, 0.5f),
            ("Icon_L", FillMethod.Radial360, FillOrigin.Radial360Right, 0.75f),
            ("Icon_Slope", FillMethod.Radial90, FillOrigin.BottomRight, 0.51f),
        };
        for (int i = 0; i < icons.Length; i++)
        {
            // Frames start at 20, 145 and 270 and are 110 wide, so the last ends at 380, the
            // column's right margin.
            var frame = UIFactory.Panel("Frame_" + i, col, new Color(1, 1, 1, 0.6f)).Place(new Vector2(0, 1), new Vector2(20 + i * 125, -45), new Vector2(110, 110));
            var icon = UIFactory.Image(icons[i].Name, frame.Transform, sprite);
            icon.Rect().Stretch(5, 5, 5, 5);
            var img = icon.GetComponent<Image>()!;
            img.Type = ImageType.Filled;
            img.FillMethod = icons[i].Method;
            // The origin is a plain int, so the compiler does not notice one that belongs to
            // another fill method. Change method and origin as a pair.
            img.FillOrigin = icons[i].Origin;
            img.FillAmount = icons[i].Amount;
        }
        var barBack = UIFactory.Panel("LoadingBar", col, new Color(0.2f, 0.2f, 0.2f)).Place(new Vector2(0, 1), new Vector2(20, -170), new Vector2(360, 24));
        // With no sprite the bar is plain colour. The inset of 2 leaves 356 of the 360 units, of
        // which 0.65 fills about 231.
        var filler = UIFactory.Image("Filler", barBack.Transform, null, Accent);
        filler.Rect().Stretch(2, 2, 2, 2);
        var fill = filler.GetComponent<Image>()!;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.65f;

        Caption(col, "Keep aspect, tint", -205);
        var wide = new Texture2D(64, 32, "stripes");
        // Squares of 8 pixels alternate: (8, 0) gives 1 + 0, odd, so blue; (8, 8) gives 1 + 1,
        // even, so yellow.
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 64; x++)
                wide.SetPixel(x, y, ((x / 8 + y / 8) & 1) == 0 ? new Color32(250, 200, 60) : new Color32(60, 120, 200));
        var aspect = UIFactory.Image("Img_Aspect", col, Sprite.Create(wide)).Place(new Vector2(0, 1), new Vector2(20, -240), new Vector2(160, 120));
        // The picture is 2:1 and its box 160 by 120, so keeping the aspect draws it 160 by 80.
        aspect.GetComponent<Image>()!.PreserveAspect = true;
        UIFactory.Image("Img_Tinted", col, sprite, new Color(1, 0.5f, 0.5f)).Place(new Vector2(0, 1), new Vector2(200, -240), new Vector2(120, 120));

        Caption(col, "Horizontal list", -375);
        var levels = UIFactory.ScrollView("ScrollView_Levels", col, horizontal: true, vertical: false).Place(new Vector2(0, 1), new Vector2(20, -405), new Vector2(360, 110));
        var content = levels.Find("Viewport/Content")!;
        var h = content.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 10;
        h.Padding = new RectOffset(5, 5, 5, 5);
        // Twelve items of 80, eleven gaps of 10 and a padding of 5 at both ends need 1080, three
        // times the view's width, so there is something to scroll.
        content.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        // Only the width is fitted, so the height of 110 set here stays.
        content.Rect().SizeDelta = new Vector2(100, 110);
        for (int i = 1; i <= 12; i++)
        {
            var item = UIFactory.Panel(i.ToString(), content.Transform, i % 2 == 0 ? Accent : new Color(0.55f, 0.8f, 0.45f));
            item.Rect().SizeDelta = new Vector2(80, 100);
            UIFactory.Label("Text_Level", item.Transform, $"Lv {i}", 22, TextAnchor.MiddleCenter, Color.White).Rect().Stretch();
        }
        var sr = levels.GetComponent<ScrollRect>()!;
        UIFactory.Button("Btn_Center", col, "Centre list").Place(new Vector2(0, 1), new Vector2(20, -530), new Vector2(160, 40))
            .GetComponent<Button>()!.OnClick.AddListener(() =>
            {
                sr.HorizontalNormalizedPosition = 0.5f;
                // Reads the position back from the scroll view instead of logging the constant, so
                // the line shows what was really applied.
                Log.Info($"Gallery: levels at {sr.HorizontalNormalizedPosition:0.00}");
            });
    }

    static void BuildLists(Transform root)
    {
        var col = Column(root, "Lists", 860).Transform;
        Caption(col, "Grid in a scroll view", -10);
        var list = UIFactory.ScrollView("ScrollView_List", col).Place(new Vector2(0, 1), new Vector2(20, -45), new Vector2(360, 400));
        var content = list.Find("Viewport/Content")!;
        content.Rect().SizeDelta = new Vector2(360, 100);
        var grid = content.AddComponent<GridLayoutGroup>();
        // Three cells need 15 + 3 × 100 + 2 × 10 + 15 = 350 of the 360 units, and a fourth would
        // not fit. Thirty blocks thus make ten rows, 710 high with gaps and padding, in a view of
        // 400.
        grid.CellSize = new Vector2(100, 60);
        grid.Spacing = new Vector2(10, 10);
        grid.Padding = new RectOffset(15, 15, 10, 10);
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 30; i++)
        {
            var b = UIFactory.Button($"Btn_Block_{i}", content.Transform, $"Block {i}", null, 18);
            // A for loop has one variable for all its rounds. Without this copy every handler
            // would log 30, the value after the loop.
            int n = i;
            b.GetComponent<Button>()!.OnClick.AddListener(() => Log.Info($"Gallery: block {n}"));
        }
        var sr = list.GetComponent<ScrollRect>()!;
        list.AddComponent<ReportWhenSettled>().Report = () => $"Gallery: list at {sr.VerticalNormalizedPosition:0.00}";
        UIFactory.Label("Text_Hint", col, "Drag or use the wheel over the list.", 18).Place(new Vector2(0, 1), new Vector2(20, -455), new Vector2(360, 30));
    }

    static void BuildMessageBox(Transform canvas, Transform root)
    {
        var box = UIFactory.Element("MsgBox", canvas);
        box.Rect().Stretch();
        box.AddComponent<ModalPanel>();
        var window = UIFactory.Panel("Window", box.Transform, Color.White).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 220));
        // Puts the window's own middle, not a corner or an edge, on the canvas centre.
        window.Rect().Pivot = new Vector2(0.5f, 0.5f);
        UIFactory.Label("Text_Message", window.Transform, "A modal box: the widgets behind it take no clicks.", 22, TextAnchor.MiddleCenter)
            .Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(380, 100));
        var ok = UIFactory.Button("Btn_OK", window.Transform, "OK", Accent).Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(140, 44));
        // With the pivot at the bottom middle, the offset of 20 is the gap under the button.
        ok.Rect().Pivot = new Vector2(0.5f, 0);
        ok.GetComponent<Button>()!.OnClick.AddListener(() => { box.SetActive(false); Log.Info("Gallery: box closed"); });
        box.SetActive(false);
        // The handler keeps a reference to the box, so it can show it again while it is inactive.
        // The lookup needs the Controls column to exist already.
        root.SceneObject.Find("Controls/Btn_Open")!.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            box.SetActive(true);
            Log.Info("Gallery: box opened");
        });
    }

    /// <summary>A small brick pattern, so fills show which part of the picture they keep.</summary>
    static Texture2D BrickTexture()
    {
        var t = new Texture2D(32, 32, "bricks");
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // Courses are 8 pixels high, and every second one is shifted by 8, half a brick.
                int row = y / 8, off = row % 2 == 0 ? 0 : 8;
                // The last pixel row of a course is mortar, and so is one column in 16: x = 15 and
                // 31 in even courses, 7 and 23 in odd ones.
                bool mortar = y % 8 == 7 || (x + off) % 16 == 15;
                // Stays within 150 to 179 and so fits a byte. At (1, 1) it is 150 + 20 = 170, with
                // a green of 56.
                byte shade = (byte)(150 + ((x * 7 + y * 13) % 30));
                t.SetPixel(x, y, mortar ? new Color32(220, 215, 205) : new Color32(shade, (byte)(shade / 3), 40));
            }
        return t;
    }
}
