/*
 * Builds the main menu and decides which scene the program opens first. Register stores the start
 * options in statics, registers both scenes and returns the index to open. Build, registered for
 * scene 0, creates a switched-off canvas with a Start_Menu on it, has one builder make each page,
 * stores the results in the menu's fields and switches the canvas on at the end. The buttons call
 * back into Start_Menu, which opens and closes the pages. MenuPictures paints the background
 * images pixel by pixel from fixed seeds.
 */
using System.Numerics;
using Brickwild.Content;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;
using Brickwild.Shell;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Scenes;

/// <summary>The main menu's layout: pages for playing, creating, loading and options, wired to <see cref="Start_Menu"/>.</summary>
public static class MainMenuScene
{
    static readonly Color Window = new(0.96f, 0.95f, 0.9f, 0.97f);
    static readonly Color Accent = new(0.36f, 0.68f, 0.32f);
    /// <summary>
    /// Used for error text, for the button that confirms a deletion and for the small hint markers.
    /// </summary>
    static readonly Color Warning = new(0.75f, 0.15f, 0.1f);
    static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>
    /// Registers the main menu as scene 0 and <paramref name="gameScene"/> as scene 1, and answers the scene to
    /// open first: the menu, or with --world the game scene of that world.
    /// </summary>
    public static int Register(GameOptions options, Action gameScene)
    {
        // Both statics are set before a scene can be opened, so the scene builders find them in
        // place.
        Global.TouchMode = options.Touch;
        Ads.AdNetworks.Mode = options.Ads;
        // The lambda drops the Start_Menu that Build returns, since a scene is registered as an
        // action without a result.
        SceneManager.Register(0, () => Build());
        SceneManager.Register(1, gameScene);
        // Prepare runs only when a world was named. No world gives 0, a world that Prepare accepts
        // gives 1, and one it refuses falls back to the menu with 0.
        return options.World != null && WorldLauncher.Prepare(options.World, options.TerrainType, options.WorldSizeIndex) ? 1 : 0;
    }

    /// <summary>
    /// Builds the full menu and returns its controller. Several steps read fields that earlier ones
    /// set, such as m_MenuPanel and m_OptionsPanel, so the calls cannot be reordered freely.
    /// </summary>
    public static Start_Menu Build()
    {
        GameState.ResetScene();
        var canvas = UIFactory.Canvas("MainMenu");
        // Off until the last step, so that no component becomes active while the menu's fields are
        // half filled.
        canvas.SetActive(false);
        var root = canvas.Transform;
        var menu = canvas.AddComponent<Start_Menu>();
        menu.m_SoundController = GameSounds.AddController(canvas);

        // Created without a sprite; the menu gets both the image and the list of pictures to show
        // in it.
        var background = UIFactory.Image("Background", root, null);
        background.Rect().Stretch();
        menu.img_Screen = background.GetComponent<Image>();
        menu.m_ScreenList = MenuPictures.Make();

        // Under the ad banner's strip, above the season's news.
        var title = UIFactory.Label("Title", root, "Brickwild", 60, TextAnchor.MiddleCenter, Color.White).Place(new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(800, 64));
        title.GetComponent<Text>()!.RaycastTarget = false;
        var version = UIFactory.Label("Version", root, "", 20, TextAnchor.LowerRight, Color.White).Place(new Vector2(1, 0), new Vector2(-16, 12), new Vector2(200, 30));
        menu.m_VersionText = version.GetComponent<Text>();

        menu.m_MenuPanel = BuildMenuPage(menu, root);
        menu.m_CreatePanel = BuildCreatePage(menu, root);
        menu.m_LoadPanel = BuildLoadPage(menu, root);
        menu.m_OptionsPanel = BuildOptionsPage(menu, root);
        // Takes the options page as an argument, so that page must be built first. The page's own
        // More button reaches this object through the field.
        menu.m_DesktopOptions = DesktopOptionsLayout.Build(root, menu.m_OptionsPanel, menu.PlayClick);
        menu.m_DesktopOptions.Closed += menu.InitOptions;
        menu.m_UWPInfo = BuildDesktopInfo(root);
        menu.m_LoadingBar = BuildLoadingBar(root);
        ShopLayout.Build(root, menu.m_SoundController, menu.PlayClick);
        menu.m_ForceUpdate = BuildUpdatePanel(menu, root);
        BuildReviewDialog(canvas);
        menu.m_SeasonGiftsController = SeasonScreenLayout.Build(root);
        menu.m_NewSeasonPanel = SeasonScreenLayout.BuildNewSeasonPanel(menu.m_MenuPanel.Transform, menu.OnClickSeason);
        var page = menu.m_MenuPanel!;
        // These names come from the labels in BuildMenuPage with "Btn_" in front and spaces
        // removed, so "Free Gift" is found as Btn_FreeGift. Changing such a label there breaks the
        // lookup here.
        var rewards = RewardScreensLayout.Build(root, new(page.Find("Btn_FreeGift"), page.Find("Btn_Wheel"), page.Find("Btn_Chest")));
        var banner = Brickwild.Ads.BannerAds.Build(canvas, root);
        menu.m_DiscordPopup = JoinDiscordController.Build(root);
        // Placed after all the popups it receives have been built. The review dialog is fetched by
        // name because BuildReviewDialog returns nothing.
        StartupPopups.Attach(canvas, menu.m_ForceUpdate, rewards.m_DailyGiftClaimPanel, menu.m_NewSeasonPanel,
            canvas.Find("ReviewDialog"), menu.m_DiscordPopup.SceneObject, banner.m_PanelBaner);

        canvas.SetActive(true);
        return menu;
    }

    /// <summary>
    /// Makes a centred window that starts hidden, so a page built with it appears only when the
    /// menu opens it.
    /// </summary>
    static SceneObject Page(string name, Transform root, Vector2 size)
    {
        var page = UIFactory.Panel(name, root, Window).Place(Center, new Vector2(0, -10), size);
        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// Makes a button that plays the click sound and then runs onClick. The menu instance is looked
    /// up at each click, and without one only the sound is lost. A null colour leaves the choice to
    /// UIFactory.
    /// </summary>
    static Button Button(string name, Transform parent, string label, Vector2 anchor, Vector2 position, Vector2 size, Action onClick, Color? color = null)
    {
        var o = UIFactory.Button(name, parent, label, color).Place(anchor, position, size);
        var button = o.GetComponent<Button>()!;
        button.OnClick.AddListener(() => Start_Menu.m_Instance?.PlayClick());
        button.OnClick.AddListener(onClick);
        return button;
    }

    static SceneObject BuildMenuPage(Start_Menu menu, Transform root)
    {
        // A plain stretched element instead of a Page window: it has no background, and it is left
        // active as the page the menu starts from.
        var page = UIFactory.Element("MenuPanel", root);
        page.Rect().Stretch();
        var size = new Vector2(320, 64);
        Button("Btn_Play", page.Transform, "Play", Center, new Vector2(0, 40), size, menu.OnClickPlay, Accent);
        // Rows are 80 apart and 64 high, which leaves 16 between them.
        Button("Btn_Options", page.Transform, "Options", Center, new Vector2(0, -40), size, () => menu.EnableOptions(true));
        Button("Btn_Leave", page.Transform, "Leave", Center, new Vector2(0, -120), size, menu.OnClickLeaveGame);

        // Entries to other parts of the game; each is off while its owner is not there.
        var later = new (string Label, GameFeature Feature, Action Open)[]
        {
            ("Shop", GameFeature.Shop, menu.OnClickShop),
            ("Daily Gifts", GameFeature.DailyGifts, () => DailyQuests.m_Instance?.OpenDailyQuest()),
            ("Free Gift", GameFeature.FreeGift, () => DailyQuests.m_Instance?.ShowFreeGift()),
            ("Wheel", GameFeature.Wheel, () => DailyQuests.m_Instance?.m_WheelOfFortune?.ShowWOF()),
            ("Chest", GameFeature.ChestGame, () => ChestGameManager.m_Instance?.OpenChestGamePanel()),
            ("Pause Ads", GameFeature.PauseAds, menu.OnClickPauseAds),
            ("Achievements", GameFeature.Achievements, menu.OnClickAchievement),
            ("Leaderboard", GameFeature.Leaderboard, menu.OnClickLeaderboard),
        };
        for (int i = 0; i < later.Length; i++)
        {
            // The label also supplies the object's name. Rows run down from -170 in steps of 52,
            // so the eighth sits at -534. The Open actions that use a singleton look it up when
            // clicked and do nothing if it is null.
            var b = Button("Btn_" + later[i].Label.Replace(" ", ""), page.Transform, later[i].Label, new Vector2(1, 1), new Vector2(-20, -170 - i * 52), new Vector2(200, 44), later[i].Open);
            b.SceneObject.AddComponent<FeatureButton>().m_Feature = later[i].Feature;
            // A marker that sticks out 6 units past the button's top right corner, hidden until
            // something needs attention.
            var hint = UIFactory.Panel("Hint", b.Transform, Warning).Place(new Vector2(1, 1), new Vector2(6, 6), new Vector2(16, 16));
            hint.SetActive(false);
            // The buttons the menu or the ads manager must reach later are handed over here,
            // chosen by feature so the table's order can change freely.
            if (later[i].Feature == GameFeature.Shop) menu.m_BtnShop = b.SceneObject;
            if (later[i].Feature == GameFeature.PauseAds) Ads.PauseAdsWithVideosManager.AttachMenuButton(b);
            if (later[i].Feature == GameFeature.Achievements) menu.m_BtnAchievement = b.SceneObject;
            if (later[i].Feature == GameFeature.Leaderboard) menu.m_BtnLeaderBoard = b.SceneObject;
        }

        menu.m_BtnSeason = BuildSeasonButton(page.Transform, menu);

        var links = new (string Name, string Label, Action Open)[]
        {
            ("Btn_Privacy", "Privacy", menu.OpenPP), ("Btn_Community", "Community", menu.OnClickFB),
            ("Btn_Chat", "Chat", menu.OpenDiscord), ("Btn_Store", "Store", menu.OpenStoreLink),
        };
        for (int i = 0; i < links.Length; i++)
            Button(links[i].Name, page.Transform, links[i].Label, Vector2.Zero, new Vector2(20 + i * 150, 16), new Vector2(140, 40), links[i].Open);
        return page;
    }

    // Hidden until the live settings and the server's clock show a running season; its first label says when it ends.
    static SceneObject BuildSeasonButton(Transform page, Start_Menu menu)
    {
        // Made from a panel with a Button added by hand, because it needs two labels where the
        // Button helper gives one. The click sound therefore has to be attached here as well.
        var button = UIFactory.Panel("Btn_Season", page, new Color(0.2f, 0.22f, 0.3f, 0.92f)).Place(new Vector2(0, 1), new Vector2(20, -170), new Vector2(300, 96));
        var click = button.AddComponent<Button>();
        click.OnClick.AddListener(menu.PlayClick);
        click.OnClick.AddListener(menu.OnClickSeason);
        // Created before Text_Season although it sits below it, which makes it the first label in
        // child order.
        UIFactory.Label("Text_EndsIn", button.Transform, "", 24, TextAnchor.MiddleCenter, Color.White).Place(new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(280, 40));
        UIFactory.Label("Text_Season", button.Transform, "", 32, TextAnchor.MiddleCenter, Color.White).Place(new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(280, 44));
        // Both labels stop taking the pointer, so a click on the text lands on the button.
        // Inactive children are included because a label missed here would block it once shown.
        foreach (var label in button.GetComponentsInChildren<Text>(includeInactive: true)) label.RaycastTarget = false;
        var hint = UIFactory.Panel("Hint", button.Transform, Warning).Place(new Vector2(1, 1), new Vector2(6, 6), new Vector2(16, 16));
        hint.SetActive(false);
        button.SetActive(false);
        return button;
    }

    // Shown over any page when the store has a newer version than this build.
    static SceneObject BuildUpdatePanel(Start_Menu menu, Transform root)
    {
        var panel = UIFactory.Panel("ForceUpdate", root, new Color(1, 1, 1, 0.98f)).Place(Center, Vector2.Zero, new Vector2(540, 220));
        panel.AddComponent<ModalPanel>();
        UIFactory.Label("Message", panel.Transform, "A newer Brickwild is out. Update now?", 28, TextAnchor.MiddleCenter).Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(500, 80));
        Button("Btn_Update", panel.Transform, "Update", new Vector2(1, 0), new Vector2(-24, 20), new Vector2(180, 52), menu.OpenStoreLink, Accent);
        // Only hides the panel; the button itself records nothing about the refusal.
        Button("Btn_Later", panel.Transform, "Later", Vector2.Zero, new Vector2(24, 20), new Vector2(180, 52), () => panel.SetActive(false));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds the form for a new world. The menu reads the choices back through the fields set here
    /// when Create is clicked.
    /// </summary>
    static SceneObject BuildCreatePage(Start_Menu menu, Transform root)
    {
        var page = Page("CreatePanel", root, new Vector2(620, 440));
        var t = page.Transform;
        UIFactory.Label("Title", t, "New World", 36, TextAnchor.MiddleCenter).Place(new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(500, 50));

        UIFactory.Label("NameLabel", t, "Name", 24).Place(new Vector2(0, 1), new Vector2(40, -96), new Vector2(160, 44));
        var field = UIFactory.InputField("InputField_WorldName", t, "World name").Place(new Vector2(0, 1), new Vector2(200, -96), new Vector2(380, 44));
        var input = field.GetComponent<InputField>()!;
        // The limit comes from WorldNames, so the field and the naming rules share one number.
        input.CharacterLimit = WorldNames.MaxLength;
        menu.m_InpWorldName = input;
        // Sits in the gap between two rows: the name field ends at -140, the message covers -144
        // to -188, and the terrain row starts at -196.
        var message = UIFactory.Label("NameMessage", t, "", 18, TextAnchor.UpperLeft, Warning).Place(new Vector2(0, 1), new Vector2(200, -144), new Vector2(380, 44));
        menu.m_WorldNameMessage = message.GetComponent<Text>();

        UIFactory.Label("TerrainLabel", t, "Terrain", 24).Place(new Vector2(0, 1), new Vector2(40, -196), new Vector2(160, 44));
        // A choice is known by its position, Hills being 0 and Flat 1, so reordering the list
        // changes what a stored or passed index means.
        var terrain = UIFactory.Dropdown("Dropdown_Terrain", t, ["Hills", "Flat"]).Place(new Vector2(0, 1), new Vector2(200, -196), new Vector2(380, 44));
        menu.m_DropdownTerraintype = terrain.GetComponent<Dropdown>();

        UIFactory.Label("SizeLabel", t, "Size", 24).Place(new Vector2(0, 1), new Vector2(40, -256), new Vector2(160, 44));
        var size = UIFactory.Dropdown("Dropdown_WorldSize", t, ["Small", "Medium", "Large"]).Place(new Vector2(0, 1), new Vector2(200, -256), new Vector2(380, 44));
        menu.m_DropdownWorldSize = size.GetComponent<Dropdown>();
        // Index 2 preselects Large, without raising the change event.
        menu.m_DropdownWorldSize!.SetValueWithoutNotify(2);

        menu.m_BtnCreateWorld = Button("Btn_CreateWorld", t, "Create", new Vector2(1, 0), new Vector2(-30, 30), new Vector2(200, 56), menu.OnClickCreateWorld, Accent);
        Button("Btn_Back", t, "Back", Vector2.Zero, new Vector2(30, 30), new Vector2(160, 56), () => menu.EnableCreate(false));

        // The name is looked at again after every edit, so the message can follow the typing.
        input.OnValueChanged.AddListener(_ => menu.OnChangeWorldName());
        // Submitting the field goes through the button rather than calling the menu directly, so
        // both ways of creating a world share one path.
        input.OnSubmit.AddListener(_ => menu.m_BtnCreateWorld!.Click());
        return page;
    }

    /// <summary>
    /// Builds the world list with its buttons. The list starts empty: the menu gets the grid and a
    /// row template and makes the rows from them.
    /// </summary>
    static SceneObject BuildLoadPage(Start_Menu menu, Transform root)
    {
        var page = Page("LoadPanel", root, new Vector2(700, 480));
        var t = page.Transform;
        UIFactory.Label("Title", t, "Your Worlds", 36, TextAnchor.MiddleCenter).Place(new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(500, 50));

        var scroll = UIFactory.ScrollView("ScrollView_Worlds", t).Place(new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(600, 280));
        // Depends on the child path that UIFactory.ScrollView creates; a different path would
        // throw on the next line.
        var content = scroll.Find("Viewport/Content")!;
        content.Rect().SizeDelta = new Vector2(600, 0);
        var grid = content.AddComponent<GridLayoutGroup>();
        // One column: a 580 wide cell plus 10 of padding on each side fills the 600 of the content
        // exactly. Change the three numbers together.
        grid.CellSize = new Vector2(580, 56);
        grid.Padding = new RectOffset(10, 10, 0, 0);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 1;
        menu.m_ScrollListWorlds = grid;
        menu.m_PF_WorldName = WorldRowTemplate();

        menu.m_Btn_LoadWorld = Button("Btn_LoadWorld", t, "Load", new Vector2(1, 0), new Vector2(-24, 28), new Vector2(130, 56), menu.LoadSelectedWorld, Accent);
        BuildDeleteConfirm(menu, page);
        // This button only asks. The deletion is started by Btn_ConfirmDelete in the dialog built
        // just above.
        menu.m_Btn_DeleteWorld = Button("Btn_DeleteWorld", t, "Delete", new Vector2(1, 0), new Vector2(-170, 28), new Vector2(140, 56), menu.AskDeleteSelectedWorld);
        Button("Btn_NewWorld", t, "New World", Vector2.Zero, new Vector2(160, 28), new Vector2(170, 56), () =>
        {
            // Closes this page before opening the other, so the two windows, both centred, don't
            // overlap.
            menu.EnableLoad(false);
            menu.EnableCreate(true);
        });
        Button("Btn_Back", t, "Back", Vector2.Zero, new Vector2(24, 28), new Vector2(120, 56), () => menu.EnableLoad(false));
        return page;
    }

    /// <summary>
    /// Describes one row of the world list. The texts are empty and the button has no listener,
    /// because the row belongs to no world until the menu makes one from the template.
    /// </summary>
    static Template WorldRowTemplate()
    {
        var template = new Template("WorldName");
        var row = template.Root;
        // The template's root is not made by UIFactory, so its rectangle, face and button are
        // added by hand.
        row.AddComponent<RectTransform>();
        row.AddComponent<Image>().Color = new Color(0.88f, 0.9f, 0.86f);
        row.AddComponent<Button>();
        var label = UIFactory.Label("Text", row.Transform, "", 26, TextAnchor.MiddleLeft);
        label.Rect().Stretch(16, 16, 0, 0);
        label.GetComponent<Text>()!.RaycastTarget = false;
        // Covers the same area as the name. One is aligned left and the other right, so a long
        // name can run into the status.
        var status = UIFactory.Label("Status", row.Transform, "", 20, TextAnchor.MiddleRight);
        status.Rect().Stretch(16, 16, 0, 0);
        status.GetComponent<Text>()!.RaycastTarget = false;
        status.GetComponent<Text>()!.Color = new Color(0.72f, 0.22f, 0.12f);
        return template;
    }

    /// <summary>
    /// Builds the question shown before a world is deleted. It is a child of the load page, so it
    /// disappears when that page is closed, and the menu fills in the text through
    /// m_DeleteQuestion.
    /// </summary>
    static SceneObject BuildDeleteConfirm(Start_Menu menu, SceneObject page)
    {
        var confirm = UIFactory.Panel("DeleteConfirm", page.Transform, new Color(1, 1, 1, 0.98f)).Place(Center, Vector2.Zero, new Vector2(480, 200));
        confirm.AddComponent<ModalPanel>();
        var question = UIFactory.Label("Question", confirm.Transform, "", 26, TextAnchor.MiddleCenter).Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(440, 80));
        Button("Btn_ConfirmDelete", confirm.Transform, "Delete", new Vector2(1, 0), new Vector2(-24, 20), new Vector2(160, 52), menu.ConfirmDeleteWorld, Warning);
        Button("Btn_KeepWorld", confirm.Transform, "Keep", Vector2.Zero, new Vector2(24, 20), new Vector2(160, 52), menu.CloseDeleteQuestion);
        confirm.SetActive(false);
        menu.m_DeleteConfirm = confirm;
        menu.m_DeleteQuestion = question.GetComponent<Text>();
        return confirm;
    }

    /// <summary>
    /// Builds the settings page. Its widgets only notify the menu, and SaveOptions is reached
    /// through Apply.
    /// </summary>
    static SceneObject BuildOptionsPage(Start_Menu menu, Transform root)
    {
        var page = Page("OptionsPanel", root, new Vector2(640, 500));
        var t = page.Transform;
        UIFactory.Label("Title", t, "Options", 36, TextAnchor.MiddleCenter).Place(new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(500, 50));

        SceneObject Switch(string name, string label, int row)
        {
            // Rows 0 to 3 land at -80, -136, -192 and -248. The view distance at -304 and look
            // speed at -360 continue the same 56 step by hand, so a new switch means moving them
            // too.
            float y = -80 - row * 56;
            UIFactory.Label(name + "Label", t, label, 24).Place(new Vector2(0, 1), new Vector2(40, y), new Vector2(260, 48));
            var s = UIFactory.Element(name, t).Place(new Vector2(0, 1), new Vector2(340, y), new Vector2(140, 48));
            // An invisible image that gives the switch its clickable area, needed because both
            // faces drawn on it ignore the pointer.
            var hit = s.AddComponent<Image>();
            hit.Color = Color.Clear;
            var toggle = s.AddComponent<Button>();
            toggle.OnClick.AddListener(menu.PlayClick);
            // Passes the switch object itself, so one menu method serves all the switches and can
            // tell them apart.
            toggle.OnClick.AddListener(() => menu.ChangeBtnValue(s));
            UIFactory.Button("On", s.Transform, "On", Accent).Rect().Stretch();
            UIFactory.Button("Off", s.Transform, "Off", new Color(0.7f, 0.7f, 0.7f)).Rect().Stretch();
            // The two faces are buttons in looks only. With their pointer target and Button left
            // on, they would take the click before the switch does.
            foreach (var part in new[] { s.Find("On")!, s.Find("Off")! })
            {
                part.GetComponent<Image>()!.RaycastTarget = false;
                part.GetComponent<Button>()!.Enabled = false;
            }
            return s;
        }
        menu.m_Btn_Sound = Switch("Btn_Sound", "Sound", 0);
        menu.m_Btn_Notifications = Switch("Btn_Notifications", "Notifications", 1);
        menu.m_Btn_DayNight = Switch("Btn_DayNight", "Day and night", 2);
        menu.m_Btn_PowerSaver = Switch("Btn_PowerSaver", "Power saver", 3);

        UIFactory.Label("QualityLabel", t, "View distance", 24).Place(new Vector2(0, 1), new Vector2(40, -304), new Vector2(260, 48));
        var quality = UIFactory.Dropdown("Dropdown_Quality", t, ["Near", "Medium", "Far"]).Place(new Vector2(0, 1), new Vector2(340, -304), new Vector2(240, 48));
        menu.m_DropDownQuality = quality.GetComponent<Dropdown>();
        // Preselects Medium. It is set silently and before the listener is added, so building the
        // page does not count as a change of options.
        menu.m_DropDownQuality!.SetValueWithoutNotify(1);
        menu.m_DropDownQuality.OnValueChanged.AddListener(_ => menu.OptionsChanged());

        UIFactory.Label("SensitivityLabel", t, "Look speed", 24).Place(new Vector2(0, 1), new Vector2(40, -360), new Vector2(260, 48));
        // At 24 high and 12 lower than its label, the slider is centred on the 48 high row: both
        // have their middle at -384.
        var slider = UIFactory.Slider("Slider_Sensitivity", t, Global.MinSensitivity, Global.MaxSensitivity, 1f).Place(new Vector2(0, 1), new Vector2(340, -372), new Vector2(180, 24));
        var value = UIFactory.Label("SensitivityValue", t, "", 24).Place(new Vector2(0, 1), new Vector2(536, -360), new Vector2(80, 48));
        menu.m_SliderSensitivity = slider.GetComponent<Slider>();
        menu.m_SensitivityText = value.GetComponent<Text>();
        menu.m_SliderSensitivity!.OnValueChanged.AddListener(_ => menu.OnSensitivityChange(menu.m_SensitivityText!));

        menu.m_BtnApply = Button("Btn_Apply", t, "Apply", new Vector2(1, 0), new Vector2(-30, 24), new Vector2(180, 56), menu.SaveOptions, Accent);
        // Starts disabled, as nothing on the page has been changed yet.
        menu.m_BtnApply.Interactable = false;
        Button("Btn_Back", t, "Back", Vector2.Zero, new Vector2(30, 24), new Vector2(160, 56), () => menu.EnableOptions(false));
        // The field must be read at the click and not now: Build creates the desktop options only
        // after this page, so it is still null at this point.
        Button("Btn_MoreOptions", t, "More...", new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(150, 56), () => menu.m_DesktopOptions?.Open());
        return page;
    }

    static SceneObject BuildDesktopInfo(Transform root)
    {
        var info = UIFactory.Label("UWPInfo", root,
            "WASD move · Space jump · mouse look · hold left to place · right removes · E use · F fly · I shop · Esc menu",
            18, TextAnchor.MiddleCenter, Color.White).Place(new Vector2(0.5f, 0), new Vector2(0, 62), new Vector2(1240, 30));
        info.SetActive(false);
        return info;
    }

    /// <summary>
    /// Builds a strip along the bottom edge, hidden at first, whose filler the LoadingBar component
    /// drives.
    /// </summary>
    static LoadingBar BuildLoadingBar(Transform root)
    {
        var bar = UIFactory.Panel("LoadingBar", root, new Color(0, 0, 0, 0.55f)).Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(700, 28));
        var loading = bar.AddComponent<LoadingBar>();
        loading.m_Filler = UIFactory.BarFill("Filler", bar.Transform, Accent, inset: 4);
        bar.SetActive(false);
        return loading;
    }

    static void BuildReviewDialog(SceneObject canvas)
    {
        // The component is put on the canvas and not on the panel, so it stays active while the
        // dialog is hidden.
        var view = canvas.AddComponent<ReviewDialogPanel>();
        var panel = UIFactory.Panel("ReviewDialog", canvas.Transform, new Color(1, 1, 1, 0.98f)).Place(Center, Vector2.Zero, new Vector2(520, 220));
        panel.AddComponent<ModalPanel>();
        UIFactory.Label("Question", panel.Transform, "Enjoying Brickwild? Rate it:", 28, TextAnchor.MiddleCenter).Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(480, 50));
        for (int stars = 1; stars <= 5; stars++)
        {
            // Each button needs its own copy. A for loop has a single variable shared by all the
            // lambdas, so without the copy each button would answer 6, its value after the loop.
            int s = stars;
            // The middle button sits at x 0 and the outer ones at -184 and 184; at 84 wide they
            // are 8 apart.
            Button("Btn_Stars" + s, panel.Transform, new string('*', s), new Vector2(0.5f, 0.5f), new Vector2((s - 3) * 92, -10), new Vector2(84, 48), () => view.Answer(s));
        }
        // Answers 0, which lies outside the 1 to 5 of the star buttons and so marks a refusal.
        Button("Btn_NotNow", panel.Transform, "No thanks", new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(180, 44), () => view.Answer(0));
        view.m_Panel = panel;
        panel.SetActive(false);
    }
}

/// <summary>The menu's background pictures: blocky hills under a sky, made at start-up.</summary>
static class MenuPictures
{
    public static List<Sprite> Make() =>
    [
        Picture("Meadow", new Color32(120, 180, 235), new Color32(200, 230, 250), new Color32(92, 160, 70), new Color32(120, 85, 55), 1),
        Picture("Evening", new Color32(235, 140, 90), new Color32(250, 205, 140), new Color32(70, 120, 60), new Color32(95, 70, 50), 2),
        Picture("Snow", new Color32(90, 140, 210), new Color32(200, 220, 245), new Color32(240, 245, 250), new Color32(120, 120, 130), 3),
    ];

    /// <summary>
    /// Paints one 160 by 90 picture: first a random skyline with one height per block column, then
    /// each pixel by comparing its height with that column. The seed fixes the skyline, so a
    /// picture keeps its shape from run to run.
    /// </summary>
    static Sprite Picture(string name, Color32 skyTop, Color32 skyBottom, Color32 ground, Color32 soil, int seed)
    {
        const int w = 160, h = 90, block = 5;
        var tex = new Texture2D(w, h, "menu-" + name) { PointFilter = true };
        var random = new Random(seed);
        var heights = new int[w / block + 1];
        float level = 30;
        for (int i = 0; i < heights.Length; i++)
        {
            // Next(-1, 2) gives -1, 0 or 1, so neighbouring columns differ by one block at most.
            // Starting at 30 with limits 15 and 50 keeps each height a multiple of 5, in line with
            // the grid drawn below.
            level = Math.Clamp(level + random.Next(-1, 2) * block, 15, 50);
            heights[i] = (int)level;
        }
        // Texture rows run from the top.
        for (int y = 0; y < h; y++)
        {
            // Runs from exactly 0 in the top row to 1 in the bottom one, hence the division by h -
            // 1.
            float t = (float)y / (h - 1);
            var sky = Lerp(skyTop, skyBottom, t);
            for (int x = 0; x < w; x++)
            {
                // Heights count upwards while rows count downwards, so row 0 becomes 89 and row 89
                // becomes 0.
                int fromBottom = h - 1 - y;
                int top = heights[x / block];
                // With a column height of 30, pixels above 30 are sky, 26 to 30 are ground and 25
                // down to 0 are soil, so the ground layer is one block thick.
                var c = fromBottom > top ? sky : fromBottom > top - block ? ground : soil;
                // Darkens the left column and one row of each 5 pixel block to draw the joints.
                // The sky is left out by the first condition.
                if (fromBottom <= top && (x % block == 0 || fromBottom % block == 0)) c = Darker(c);
                tex.SetPixel(x, y, c);
            }
        }
        // Called once after all 14,400 pixels are set, before the sprite is made from the texture.
        tex.Apply();
        return Sprite.Create(tex, name);
    }

    /// <summary>
    /// Blends each channel and drops the fraction: 120 to 200 at 0.5 gives 160. It expects t
    /// between 0 and 1, as a result outside 0 to 255 would not fit a byte. The result is opaque
    /// whatever the inputs' alpha.
    /// </summary>
    static Color32 Lerp(Color32 a, Color32 b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), 255);

    /// <summary>
    /// Scales each channel to 85 percent, so 200 becomes 170, and makes the result opaque.
    /// </summary>
    static Color32 Darker(Color32 c) => new((byte)(c.R * 0.85f), (byte)(c.G * 0.85f), (byte)(c.B * 0.85f), 255);
}
