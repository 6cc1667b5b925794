/*
 * Builds the whole in-game interface in code and wires its buttons to UI_Controller. Build creates
 * the canvas and the controller first, because the panel builders write their widgets into the
 * controller's fields and hand its methods to the buttons. The private builders then fill one
 * panel each, and Build ends by switching the canvas on and returning the controller. Click makes
 * buttons that act once with a sound, while Hold makes buttons that report press and release.
 * Lookups between builders go by object name or controller field, so names and the order of the
 * calls matter.
 */
using System.Numerics;
using Brickwild.Content;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;
using Brickwild.Player;
using Brickwild.Shell;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Scenes;

/// <summary>
/// The game scene's interface: the HUD canvas with its buttons, the banner editor, the leave panel, the shop's
/// block catalogue panel, the frame-rate overlay and the loading bar, all anchored so a resized window keeps them in place.
/// </summary>
public static class GameHudLayout
{
    /// <summary>
    /// Button faces are about half transparent so the world stays visible behind them, while panels
    /// are nearly opaque for reading.
    /// </summary>
    static readonly Color ButtonColor = new(0.1f, 0.12f, 0.16f, 0.55f);
    static readonly Color PanelColor = new(0.12f, 0.14f, 0.18f, 0.92f);
    static readonly Color LabelColor = new(0.96f, 0.96f, 0.96f);
    static readonly Color AccentColor = new(0.98f, 0.78f, 0.2f);

    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so an offset from a top anchor needs
    /// a negative y to move inwards. The offsets below also measure from the widget's own matching
    /// corner: a 110 wide button at x -25 from the right leaves the next one to start at -145, a
    /// gap of 10.
    /// </summary>
    static readonly Vector2 BottomLeft = new(0, 0), BottomRight = new(1, 0), TopLeft = new(0, 1), TopRight = new(1, 1);
    static readonly Vector2 Centre = new(0.5f, 0.5f), RightMiddle = new(1, 0.5f), Top = new(0.5f, 1);

    /// <summary>A button label with its key on a computer, plain in touch mode.</summary>
    static string Keyed(string label, string key) => Global.IsAndroidOnPC() ? $"{label}  [{key}]" : label;

    public static UI_Controller Build()
    {
        var canvasObject = UIFactory.Canvas("HUD");
        // The canvas stays off until the end of Build, so nothing in the tree is active while
        // controller fields are still empty.
        canvasObject.SetActive(false);
        var root = canvasObject.Transform;
        var hud = canvasObject.AddComponent<UI_Controller>();
        // Must be set before BuildShop, which passes this same sound controller on to the shop.
        hud.m_SoundController = GameSounds.AddController(canvasObject);

        // Hangs from the root rather than the safe area, so the tint covers the full canvas. It
        // ignores the pointer, so it cannot swallow clicks while shown.
        var water = UIFactory.Panel("WaterEffect", root, new Color(0.1f, 0.3f, 0.75f, 0.35f));
        water.Rect().Stretch();
        water.GetComponent<Image>()!.RaycastTarget = false;
        water.SetActive(false);
        hud.waterEffect = water;

        // Panels built under this element share whatever rectangle UI_SafeArea gives it. The shop,
        // the season screen and the loading bar are parented to the root instead and are not bound
        // by it.
        var safe = UIFactory.Element("SafeArea", root);
        safe.Rect().Stretch();
        safe.AddComponent<UI_SafeArea>();

        BuildMainPanel(hud, safe.Transform);
        BuildBannerPanel(hud, safe.Transform);
        CheckpointPanelLayout.Build(hud, safe.Transform);
        TreasureMenuLayout.Build(safe.Transform);
        BuildLeavePanel(hud, safe.Transform);
        BuildShop(hud, root);
        TimedAdLayout.Build(root, hud.PlayClick);
        SeasonScreenLayout.Build(root);
        hud.m_SeasonXPGainController = SeasonScreenLayout.BuildXPGain(root);

        var debug = UIFactory.Panel("DebugOverlay", safe.Transform, new Color(0, 0, 0, 0.55f));
        // Starts at x 180 to clear the Menu button, which covers x 25 to 165 in the same corner.
        debug.Place(TopLeft, new Vector2(180, -20), new Vector2(600, 130));
        debug.GetComponent<Image>()!.RaycastTarget = false;
        var lines = UIFactory.Label("Text", debug.Transform, "", 17, TextAnchor.UpperLeft, LabelColor);
        lines.Rect().Stretch(10, 10, 8, 8);
        lines.GetComponent<Text>()!.RaycastTarget = false;
        hud.m_DebugOverlay = debug.AddComponent<DebugOverlay>();
        hud.m_DebugOverlay.m_Text = lines.GetComponent<Text>();
        // Fills the same rectangle as the debug text. The two don't collide because one is aligned
        // left and the other right.
        var rate = UIFactory.Label("FrameRate", debug.Transform, "", 20, TextAnchor.UpperRight, new Color(1, 0.92f, 0.2f));
        rate.Rect().Stretch(10, 10, 8, 8);
        rate.GetComponent<Text>()!.RaycastTarget = false;
        rate.AddComponent<FrameRateDisplay>().text_FPS = rate.GetComponent<Text>();
        debug.SetActive(false);

        var main = hud.mainPanel!;
        // The reward screens receive their buttons by name, so these three strings must match the
        // names in BuildMainPanel's rewards table, and BuildMainPanel must have run.
        RewardScreensLayout.Build(safe.Transform, new(main.Find("Btn_FreeGift"), main.Find("Btn_SpinWOF"), main.Find("Btn_ChestGame")));
        hud.m_LoadingBar = BuildLoadingBar(root);
        Brickwild.Ads.BannerAds.Build(canvasObject, root);
        NativeScreenshotSharing.Build(canvasObject, root);
        // Comes after every field above is filled, since this is the moment the components become
        // active.
        canvasObject.SetActive(true);
        return hud;
    }

    /// <summary>
    /// Builds the controls seen during play and stores those the controller changes later in its
    /// fields. It also sets hud.mainPanel, which Build reads afterwards to find the reward buttons.
    /// </summary>
    static void BuildMainPanel(UI_Controller hud, Transform parent)
    {
        var main = UIFactory.Element("MainPanel", parent);
        main.Rect().Stretch();
        hud.mainPanel = main;
        var t = main.Transform;

        // The crosshair and the hold-to-place progress ring around it.
        foreach (var (name, size) in new[] { ("Crosshair H", new Vector2(22, 3)), ("Crosshair V", new Vector2(3, 22)) })
        {
            // The two thin bars cross at the centre. They ignore the pointer, as does the ring
            // below, so the middle of the screen stays free for clicks on the world.
            var bar = UIFactory.Panel(name, t, new Color(1, 1, 1, 0.85f));
            bar.Place(Centre, Vector2.Zero, size);
            bar.GetComponent<Image>()!.RaycastTarget = false;
        }
        var filler = UIFactory.Panel("AddBlockFiller", t, new Color(1, 1, 1, 0.6f));
        filler.Place(Centre, Vector2.Zero, new Vector2(46, 46));
        var fill = filler.GetComponent<Image>()!;
        fill.RaycastTarget = false;
        // The image is revealed clockwise or back from the top by FillAmount, from 0 to 1. It
        // begins at 0 and switched off, so nothing shows until a hold starts.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Radial360Top;
        fill.FillAmount = 0;
        filler.SetActive(false);
        hud.m_AddBlockFiller = fill;

        // The on-screen movement and building buttons are gathered so the controller can hide them
        // as one group. A new touch control has to be added to this list to be hidden with them.
        var touch = new List<SceneObject>();
        // The four arrows are 66 square, Hold's default, and form a cross: Left ends at x 91, Up
        // and Down cover 95 to 161, and Right starts at 165.
        touch.Add(Hold("Btn_Up", t, "^", BottomLeft, new Vector2(95, 165), hud.MoveArrowUp));
        touch.Add(Hold("Btn_Down", t, "v", BottomLeft, new Vector2(95, 25), hud.MoveArrowDown));
        touch.Add(Hold("Btn_Left", t, "<", BottomLeft, new Vector2(25, 95), hud.MoveArrowLeft));
        touch.Add(Hold("Btn_Right", t, ">", BottomLeft, new Vector2(165, 95), hud.MoveArrowRight));
        touch.Add(Hold("Btn_Jump", t, "Jump", BottomRight, new Vector2(-25, 25), hud.OnJump, new Vector2(100, 100)));
        touch.Add(Hold("Btn_Add", t, "+", BottomRight, new Vector2(-145, 120), hud.AddBlock, new Vector2(84, 84)));
        touch.Add(Hold("Btn_Remove", t, "-", BottomRight, new Vector2(-145, 20), hud.RemoveBlock, new Vector2(84, 84)));
        hud.m_ButtonsToHideOnWSA = touch.ToArray();

        var toggle = Click("Btn_Toggle", t, Keyed("Use", "E"), RightMiddle, new Vector2(-25, 40), hud.OnClickToggle, new Vector2(150, 56));
        hud.btn_Toggle = toggle;

        // The label is passed empty because the text is a separate child, Icon_Fly. That child
        // ignores the pointer so the press reaches the button beneath.
        var flying = Click("Btn_Flying", t, "", TopRight, new Vector2(-25, -25), hud.OnClickFlyingBtn, new Vector2(110, 56));
        var icon = UIFactory.Label("Icon_Fly", flying.Transform, Keyed("Fly", "F"), 22, TextAnchor.MiddleCenter, LabelColor);
        icon.Rect().Stretch();
        icon.GetComponent<Text>()!.RaycastTarget = false;
        hud.m_BtnFlying = flying.Transform;
        var flyOn = UIFactory.Panel("FlyModeON", flying.Transform, AccentColor);
        flyOn.Place(new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(70, 4));
        flyOn.GetComponent<Image>()!.RaycastTarget = false;
        hud.m_FlyModeON = flyOn;

        var shop = Click("Btn_Shop", t, Keyed("Blocks", "I"), TopRight, new Vector2(-145, -25), hud.OnClickShopMenu, new Vector2(140, 56));
        // A small marker that sticks out 4 units past the button's corner. It starts hidden, to be
        // shown through the shop button.
        var hint = UIFactory.Panel("Hint", shop.Transform, new Color(0.9f, 0.2f, 0.2f));
        hint.Place(TopRight, new Vector2(4, 4), new Vector2(14, 14));
        hint.SetActive(false);
        hud.m_BtnShop = shop;

        Click("Btn_Screenshot", t, Keyed("Photo", "F2"), TopRight, new Vector2(-295, -25), hud.TakeScreenShot, new Vector2(140, 56));
        Click("Btn_Menu", t, Keyed("Menu", "Esc"), TopLeft, new Vector2(25, -25), hud.ShowLeavePanel, new Vector2(140, 56));

        // The reward screens are shown disabled while their owners are not in the scene.
        var rewards = new (string Name, string Label, Action Click, GameFeature Feature)[]
        {
            ("Btn_FreeGift", "Gift", hud.OnClickFreeGift, GameFeature.FreeGift),
            ("Btn_DailyGifts", "Daily", hud.OnClickDailyGifts, GameFeature.DailyGifts),
            ("Btn_SpinWOF", "Wheel", hud.OnClickSpinWOF, GameFeature.Wheel),
            ("Btn_Season", "Season", hud.OnClickSeason, GameFeature.Season),
            ("Btn_ChestGame", "Chest", hud.OnClickChestGame, GameFeature.ChestGame),
        };
        for (int i = 0; i < rewards.Length; i++)
        {
            var r = rewards[i];
            // Rows step down by 62 for a height of 50, leaving 12 between them: the first is at
            // -95, just under the Menu button that ends at -81, and the fifth at -343.
            var b = Click(r.Name, t, r.Label, TopLeft, new Vector2(25, -95 - i * 62), r.Click, new Vector2(96, 50));
            // Seen to be off while off: a dim face as well as the grey label.
            b.GetComponent<Button>()!.DisabledColor = new Color(0.35f, 0.35f, 0.35f, 0.45f);
            b.AddComponent<FeatureButton>().m_Feature = r.Feature;
        }

        HeldCountLabel.Build(t);
        // The hotbar and key hints exist only when this holds. In the other case both controller
        // fields are left unset, so code using them must allow for null.
        if (Global.IsAndroidOnPC())
        {
            hud.m_Hotbar = HotbarView.Build(t, LabelColor);
            // Just above the hotbar: the top centre is the ad banner's.
            var keys = UIFactory.Label("KeyHints", t, "", 15, TextAnchor.MiddleCenter, new Color(1, 1, 1, 0.8f));
            keys.Place(new Vector2(0.5f, 0), new Vector2(0, 76), new Vector2(640, 44));
            keys.GetComponent<Text>()!.RaycastTarget = false;
            hud.m_KeyHints = keys.GetComponent<Text>();
        }
    }

    /// <summary>
    /// Builds the hidden editor for banner text. Both buttons only call the controller, which reads
    /// the typed text through inputField_Banner.
    /// </summary>
    static void BuildBannerPanel(UI_Controller hud, Transform parent)
    {
        var panel = UIFactory.Panel("BannerPanel", parent, PanelColor);
        panel.Place(Centre, Vector2.Zero, new Vector2(460, 300));
        var title = UIFactory.Label("Title", panel.Transform, "Banner text", 28, TextAnchor.MiddleCenter, LabelColor);
        title.Place(Top, new Vector2(0, -16), new Vector2(420, 40));
        var field = UIFactory.InputField("InputField_Banner", panel.Transform, "Write on the banner...", 24);
        field.Place(Centre, new Vector2(0, 10), new Vector2(400, 140));
        var input = field.GetComponent<InputField>()!;
        input.LineType = LineType.MultiLine;
        input.CharacterLimit = 90;
        hud.inputField_Banner = input;
        // OK and Cancel are centred 90 to either side of the middle and 150 wide, which leaves 30
        // between them.
        Click("Btn_OK", panel.Transform, "OK", new Vector2(0.5f, 0), new Vector2(-90, 20), hud.EnterBannerText, new Vector2(150, 50));
        Click("Btn_Cancel", panel.Transform, "Cancel", new Vector2(0.5f, 0), new Vector2(90, 20), hud.CloseBannerText, new Vector2(150, 50));
        panel.SetActive(false);
        hud.bannerPanel = panel;
    }

    static void BuildLeavePanel(UI_Controller hud, Transform parent)
    {
        var panel = UIFactory.Panel("LeavePanel", parent, PanelColor);
        panel.Place(Centre, Vector2.Zero, new Vector2(380, 400));
        var title = UIFactory.Label("Title", panel.Transform, "Paused", 34, TextAnchor.MiddleCenter, LabelColor);
        title.Place(Top, new Vector2(0, -18), new Vector2(340, 48));
        // The four rows are 70 apart and 58 high, so a further row needs 70 more units of panel
        // height.
        Click("Btn_Resume", panel.Transform, "Back to the game", Centre, new Vector2(0, 75), hud.ResumeGame, new Vector2(300, 58));
        Click("Btn_Options", panel.Transform, "Options", Centre, new Vector2(0, 5), hud.OpenOptions, new Vector2(300, 58));
        Click("Btn_MainMenu", panel.Transform, "Save and main menu", Centre, new Vector2(0, -65), hud.OnClickBackToMenu, new Vector2(300, 58));
        Click("Btn_Quit", panel.Transform, "Save and quit", Centre, new Vector2(0, -135), Global.QuitNative, new Vector2(300, 58));
        panel.SetActive(false);
        hud.m_LeavePanel = panel;
        // The options need the finished leave panel as an argument, so they are built last. The
        // sound is looked up at the time of the click and skipped if there is no current
        // controller.
        hud.m_Options = DesktopOptionsLayout.Build(parent, panel, () => UI_Controller.Current?.PlayClick());
        hud.m_Options.Closed += hud.ShowKeyHints;
    }

    /// <summary>The block catalogue panel, with a way back to the main menu.</summary>
    static void BuildShop(UI_Controller hud, Transform parent)
    {
        // The shop shares the HUD's sounds.
        var shop = ShopLayout.Build(parent, hud.m_SoundController, hud.PlayClick);
        // Relies on ShopLayout.Build having set m_MenuPanel; a null here would throw on the next
        // line.
        var menu = shop.m_MenuPanel!;
        var back = Click("Btn_StartMenu", menu.Transform, "Main menu", TopRight, new Vector2(-70, -10), shop.OpenMainMenu, new Vector2(160, 48));
        var hint = UIFactory.Panel("Hint", back.Transform, new Color(0.9f, 0.2f, 0.2f));
        hint.Place(TopRight, new Vector2(4, 4), new Vector2(14, 14));
        hint.SetActive(false);
        shop.m_BtnStartMenu = back;
        shop.AddSkipLevelButton(menu.Transform, BottomRight, new Vector2(-24, 18), new Vector2(330, 48));
    }

    static LoadingBar BuildLoadingBar(Transform parent)
    {
        // Fully opaque and stretched over the canvas, so the unfinished world is hidden.
        // WorldReadyReport.Setup later gives the bar its FinishWhen condition, which decides how
        // long it stays.
        var screen = UIFactory.Panel("LoadingBar", parent, new Color(0.08f, 0.1f, 0.13f, 1f));
        screen.Rect().Stretch();
        var title = UIFactory.Label("Title", screen.Transform, "Loading the world...", 30, TextAnchor.MiddleCenter, LabelColor);
        title.Place(Centre, new Vector2(0, 50), new Vector2(600, 50));
        var back = UIFactory.Panel("Background", screen.Transform, new Color(1, 1, 1, 0.15f));
        back.Place(Centre, new Vector2(0, -10), new Vector2(560, 22));
        var bar = screen.AddComponent<LoadingBar>();
        bar.m_Filler = UIFactory.BarFill("Filler", back.Transform, AccentColor);
        screen.SetActive(false);
        return bar;
    }

    /// <summary>
    /// Makes a button that plays the click sound and then runs onClick. The controller is looked up
    /// at each click, so with no current one the sound is skipped and the action still runs.
    /// </summary>
    static SceneObject Click(string name, Transform parent, string label, Vector2 anchor, Vector2 position, Action onClick, Vector2? size = null)
    {
        var b = UIFactory.Button(name, parent, label, ButtonColor, 22);
        b.Place(anchor, position, size ?? new Vector2(160, 56));
        // Depends on UIFactory.Button naming its label child "Text"; another name would throw
        // here.
        b.Find("Text")!.GetComponent<Text>()!.Color = LabelColor;
        var button = b.GetComponent<Button>()!;
        button.OnClick.AddListener(() => UI_Controller.Current?.PlayClick());
        button.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// Makes a button for actions that last while held: action gets true on press and false on
    /// release, so the two listeners must stay paired or a movement would never end. Unlike Click
    /// it plays no sound.
    /// </summary>
    static SceneObject Hold(string name, Transform parent, string label, Vector2 anchor, Vector2 position, Action<bool> action, Vector2? size = null)
    {
        var b = UIFactory.Button(name, parent, label, ButtonColor, 30);
        b.Place(anchor, position, size ?? new Vector2(66, 66));
        b.Find("Text")!.GetComponent<Text>()!.Color = LabelColor;
        var button = b.GetComponent<Button>()!;
        button.OnPress.AddListener(() => action(true));
        button.OnRelease.AddListener(() => action(false));
        return b;
    }


}
