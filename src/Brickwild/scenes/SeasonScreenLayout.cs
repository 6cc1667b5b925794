/*
 * Builds season UI trees entirely in code and hands back the controllers or panel that drive them.
 * Build makes the level screen by calling BuildList, BuildSkipOffer, BuildInfo and BuildPremiumBox
 * in turn, wiring each created object into a field of the controller or manager.
 * BuildNewSeasonPanel and BuildXPGain are separate entry points that share the colours and small
 * helpers but no mutable state. Child names and the order in which children are created act as a
 * contract with the code that fills them, so inserting or reordering elements can break lookups
 * even when the picture looks right.
 */
using System.Numerics;
using Brickwild.Ambience;
using Brickwild.Content;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Animation;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;
using Brickwild.Shell;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Scenes;

/// <summary>
/// The season screen of both scenes (the level list, the premium offer, the level-skip offer), the main menu's
/// new-season panel and the HUD's level-up pop-up. The names and child positions are what the season code reads.
/// </summary>
public static class SeasonScreenLayout
{
    /// <summary>
    /// Alpha is 1, so the screen's full-size panel completely hides what lies behind it. LockCover
    /// is the opposite case: at 0.72 a locked gift stays faintly visible under its cover.
    /// </summary>
    static readonly Color Backdrop = new(0.07f, 0.08f, 0.12f, 1f);
    static readonly Color Card = new(0.17f, 0.19f, 0.26f, 1f);
    static readonly Color FreeColor = new(0.26f, 0.42f, 0.3f, 1f);
    static readonly Color PremiumColor = new(0.45f, 0.33f, 0.12f, 1f);
    static readonly Color Gold = new(0.98f, 0.8f, 0.22f);
    static readonly Color Gem = new(0.35f, 0.85f, 0.95f);
    static readonly Color Light = new(0.96f, 0.96f, 0.96f);
    static readonly Color Dim = new(0.6f, 0.62f, 0.68f);
    static readonly Color Accent = new(0.36f, 0.68f, 0.32f);
    static readonly Color LockCover = new(0.05f, 0.05f, 0.08f, 0.72f);
    /// <summary>
    /// Anchors are fractions of the parent, with (0, 0) at the bottom left and (1, 1) at the top
    /// right. Offsets placed against a top or right anchor are therefore negative to move inwards:
    /// TopRight with (-24, -20) sits 24 in from the right edge and 20 down.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f), TopLeft = new(0, 1), TopRight = new(1, 1), Top = new(0.5f, 1), Bottom = new(0.5f, 0);

    /// <summary>
    /// The list's height follows Y, but the offsets inside an item are fixed numbers. Measured from
    /// the top of a 360-high item, the level panel covers 6 to 62, the free gift 70 to 192, the
    /// premium gift 200 to 322 and the claim marker 328 to 354. A smaller Y needs those offsets
    /// changed too.
    /// </summary>
    public static readonly Vector2 ItemSize = new(150, 360);
    public const float ItemSpacing = 12;

    /// <summary>The screen, hidden, under <paramref name="parent"/>; its controller and the level-skip offer sit on an object that stays shown.</summary>
    public static SeasonGiftsController Build(Transform parent)
    {
        // The holder is switched off before any component is added and on again only at the end,
        // so code that runs on activation finds the controller's and manager's fields already
        // filled.
        var holder = UIFactory.Element("SeasonGifts", parent);
        holder.SetActive(false);
        holder.Rect().Stretch();
        var controller = holder.AddComponent<SeasonGiftsController>();
        controller.m_SoundController = GameSounds.AddController(holder);

        var screen = UIFactory.Panel("SeasonScreen", holder.Transform, Backdrop);
        screen.Rect().Stretch();
        controller.m_Screen = screen;
        var t = screen.Transform;

        // Labels created with an empty string are placeholders whose Text component is stored for
        // the controller to fill. Those with fixed wording are not stored, because nothing needs
        // to reach them later.
        controller.m_SeasonTitle = Label("Title", t, "", 44, TextAnchor.MiddleLeft, Light, TopLeft, new Vector2(40, -20), new Vector2(360, 56));
        controller.m_SeasonExpireDate = Label("EndsIn", t, "", 24, TextAnchor.MiddleLeft, Light, TopLeft, new Vector2(40, -76), new Vector2(420, 34));
        Label("LevelLabel", t, "Level", 22, TextAnchor.MiddleCenter, Dim, Top, new Vector2(-120, -18), new Vector2(120, 30));
        controller.m_CurrentXPLevelText = Label("Level", t, "", 44, TextAnchor.MiddleCenter, Gold, Top, new Vector2(-120, -46), new Vector2(120, 56));
        Label("XPLabel", t, "Experience", 22, TextAnchor.MiddleCenter, Dim, Top, new Vector2(40, -18), new Vector2(180, 30));
        controller.m_CurrentXPText = Label("XP", t, "", 30, TextAnchor.MiddleCenter, Light, Top, new Vector2(40, -52), new Vector2(180, 44));

        // The icon's right edge is 480 from the screen's right side. The number's box is 120 wide
        // and ends at 346, so it starts at 466, leaving a gap of 14 after the icon. The gem pair
        // repeats this 46 lower.
        Dot("CoinIcon", t, Gold, TopRight, new Vector2(-480, -34));
        controller.m_CoinsText = Label("Coins", t, "", 28, TextAnchor.MiddleLeft, Light, TopRight, new Vector2(-346, -24), new Vector2(120, 40));
        Dot("GemIcon", t, Gem, TopRight, new Vector2(-480, -80));
        controller.m_GemsText = Label("Gems", t, "", 28, TextAnchor.MiddleLeft, Light, TopRight, new Vector2(-346, -70), new Vector2(120, 40));

        var close = Button("Btn_Close", t, Global.IsAndroidOnPC() ? "Close  [Esc]" : "Close", TopRight, new Vector2(-24, -20), new Vector2(150, 50), controller, controller.OnCloseSeasonButtonClicked);
        close.GetComponent<Image>()!.Color = new Color(0.75f, 0.3f, 0.28f);
        // This button takes 24 to 74 from the right edge and the premium button 90 to 290, so both
        // fit under Close without touching each other or the coin and gem numbers, which end at
        // 346.
        var info = Button("Btn_Info", t, "?", TopRight, new Vector2(-24, -80), new Vector2(50, 50), controller, controller.OnOpenInfoMenuClicked);
        Badge(info.Transform);
        controller.m_BtnInfo = info;
        var premium = Button("Btn_BuyPremium", t, "Get Premium", TopRight, new Vector2(-90, -80), new Vector2(200, 48), controller, controller.OnGetPremiumButtonClicked);
        premium.GetComponent<Image>()!.Color = Gold;
        controller.m_BuyPremiumButton = premium;

        // The row captions stand outside the scroll view so they stay put while levels scroll.
        // Their heights must track the items: an item starts 140 below the screen's top (130 for
        // the list plus 10 padding), so the free gift spans 210 to 332 and the premium gift 340 to
        // 462, and each caption lies within its span.
        Label("FreeRow", t, "Free", 26, TextAnchor.MiddleCenter, Light, TopLeft, new Vector2(10, -250), new Vector2(110, 40));
        Label("PremiumRow", t, "Premium", 26, TextAnchor.MiddleCenter, Gold, TopLeft, new Vector2(10, -400), new Vector2(110, 40));
        controller.m_GiftsScrollView = BuildList(t);

        // Pop-ups are created after the list and top bar because later siblings draw over earlier
        // ones. The order among them also counts: the info menu and the premium box come after the
        // skip offer and so cover it.
        BuildSkipOffer(holder, t, controller);
        controller.m_InfoMenu = BuildInfo(t, controller);
        controller.m_MsgBoxGetPremium = BuildPremiumBox(t, controller);
        var loading = Label("Loading", t, "Loading...", 20, TextAnchor.LowerRight, Dim, new Vector2(1, 0), new Vector2(-20, 12), new Vector2(200, 30));
        controller.m_Loading = loading.SceneObject;
        loading.SceneObject.SetActive(false);

        // Only the screen is hidden; the holder is made active again so the components on it keep
        // running while the screen is closed. Swapping the two flags would stop them.
        screen.SetActive(false);
        holder.SetActive(true);
        return controller;
    }

    /// <summary>
    /// Creates the horizontal strip of levels without any items in it. The returned component
    /// receives the scroll rect, the content panel and the item template, which is what it needs to
    /// fill the strip.
    /// </summary>
    static CreateScrollList BuildList(Transform screen)
    {
        var scroll = UIFactory.ScrollView("GiftsScrollView", screen, horizontal: true, vertical: false);
        scroll.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0.04f);
        var rt = scroll.Rect();
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        // With the anchors stretched across the parent, this width is relative: the parent's width
        // less 150. Shifted right by 55, the list begins 130 from the left, clear of the row
        // captions that end at 120, and stops 20 short of the right edge.
        rt.SizeDelta = new Vector2(-150, ItemSize.Y + 20);
        rt.AnchoredPosition = new Vector2(55, -130);
        // The path relies on the object names UIFactory.ScrollView gives its children. If they
        // change, Find yields nothing and the next line throws.
        var content = scroll.Find("Viewport/Content")!;
        content.Rect().SizeDelta = new Vector2(0, ItemSize.Y + 20);
        var row = content.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = ItemSpacing;
        // The 10 above and 10 below account for the extra 20 in the content height, so a 360-high
        // item fits exactly.
        row.Padding = new RectOffset(0, 0, 10, 10);
        // Widens the content with its items, which is what makes it scroll. Three items take 3 x
        // 150 + 2 x 12 = 474.
        content.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var list = scroll.AddComponent<CreateScrollList>();
        list.m_ScrollRect = scroll.GetComponent<ScrollRect>();
        list.m_ContentPanel = content.Transform;
        list.m_SampleButton = ItemTemplate();
        return list;
    }

    /// <summary>One level: the level badge with its progress bar on top, the free gift, the premium gift, the claim marker.</summary>
    static Template ItemTemplate()
    {
        // Child order under the root is level panel, free gift, premium gift, claim marker. Within
        // each gift panel the two content variants come first, then the locked and claimed covers.
        // Add new children after these to keep the positions stable.
        var template = new Template("SeasonGiftItem");
        var item = template.Root;
        item.AddComponent<RectTransform>().SizeDelta = ItemSize;
        item.AddComponent<Image>().Color = Card;
        var button = item.AddComponent<Button>();
        // A disabled button tints its image with this colour. White leaves the card as it is, so a
        // level that cannot be clicked does not look faded.
        button.DisabledColor = Color.White;
        item.AddComponent<SeasonGiftItem>();
        var t = item.Transform;

        // The three badges lie on top of each other in the same area, one for each way a level can
        // relate to the current one, and differ only in colours.
        var level = UIFactory.Element("LevelPanel", t).Place(Top, new Vector2(0, -6), new Vector2(ItemSize.X - 12, 56));
        LevelBadge("PrevPanel", level.Transform, Accent, Light);
        LevelBadge("CurrentPanel", level.Transform, Gold, new Color(0.15f, 0.1f, 0.02f));
        LevelBadge("NextPanel", level.Transform, new Color(0.3f, 0.32f, 0.38f), Dim);
        var bar = UIFactory.Panel("ProgressBar", level.Transform, new Color(0, 0, 0, 0.4f)).Place(Bottom, Vector2.Zero, new Vector2(ItemSize.X - 12, 8));
        UIFactory.BarFill("Fill", bar.Transform, Gold);

        var free = GiftPanel("FreePanel", t, FreeColor, -70);
        Icon("Icon", UIFactory.Element("BlockPanel", free.Transform).Stretch().Transform);
        var freeGold = UIFactory.Element("GoldPanel", free.Transform).Stretch();
        Dot("CoinIcon", freeGold.Transform, Gold, Centre, new Vector2(0, 22));
        Text("Coins", freeGold.Transform, Gold, new Vector2(0, -24));
        // The covers go in after the gift's contents so that they draw above them. A new element
        // added below this call would show through a locked or claimed gift.
        Covers(free.Transform);

        var premium = GiftPanel("PremiumPanel", t, PremiumColor, -200);
        var blockGem = UIFactory.Element("BlockGemPanel", premium.Transform).Stretch();
        // Raised by 8 and shrunk to 60, the icon spans -22 to 38 around the panel's centre. The
        // gem count, 36 high and centred at -40, spans -58 to -22, so the two meet without
        // overlapping.
        Icon("Icon", blockGem.Transform, new Vector2(0, 8), 60);
        Dot("GemIcon", blockGem.Transform, Gem, Centre, new Vector2(-26, -40), 14);
        Text("Gems", blockGem.Transform, Gem, new Vector2(14, -40), 22);
        var goldGem = UIFactory.Element("GoldGemPanel", premium.Transform).Stretch();
        Dot("CoinIcon", goldGem.Transform, Gold, Centre, new Vector2(-34, 20));
        Text("Coins", goldGem.Transform, Gold, new Vector2(14, 20));
        Dot("GemIcon", goldGem.Transform, Gem, Centre, new Vector2(-34, -26), 14);
        Text("Gems", goldGem.Transform, Gem, new Vector2(14, -26), 22);
        Covers(premium.Transform);

        var claim = UIFactory.Panel("Btn_Claim", t, Gold).Place(Bottom, new Vector2(0, 6), new Vector2(ItemSize.X - 20, 26));
        claim.GetComponent<Image>()!.RaycastTarget = false;
        NoHit(UIFactory.Label("Text", claim.Transform, Global.IsAndroidOnPC() ? "Claim (click)" : "Claim", 18, TextAnchor.MiddleCenter, new Color(0.15f, 0.1f, 0.02f))).Rect().Stretch();
        // The root carries the only Button, so every other image stops catching the pointer and a
        // click anywhere on the item reaches it. This must run after all children exist, and it
        // includes inactive ones because they may be shown later. Labels are already handled by
        // NoHit.
        foreach (var image in item.GetComponentsInChildren<Image>(includeInactive: true))
            if (image.SceneObject != item) image.RaycastTarget = false;
        return template;
    }

    // Child 0 is the face, child 1 the level number.
    static void LevelBadge(string name, Transform level, Color face, Color number)
    {
        // The bottom margin of 10 leaves room for the 8-high progress bar with a gap of 2.
        var badge = UIFactory.Element(name, level).Stretch(0, 0, 0, 10);
        UIFactory.Panel("Face", badge.Transform, face).Stretch();
        NoHit(UIFactory.Label("Level", badge.Transform, "", 30, TextAnchor.MiddleCenter, number)).Stretch();
    }

    /// <summary>
    /// Free and premium gifts share this size and differ in colour and offset only. The width is
    /// 150 - 16 = 134, which leaves 8 at each side of the card.
    /// </summary>
    static SceneObject GiftPanel(string name, Transform item, Color color, float y) =>
        UIFactory.Panel(name, item, color).Place(Top, new Vector2(0, y), new Vector2(ItemSize.X - 16, 122));

    /// <summary>
    /// Adds both covers, locked first and claimed second, without hiding either. Which of them
    /// shows is a matter for the code that fills the item.
    /// </summary>
    static void Covers(Transform panel)
    {
        var locked = UIFactory.Panel("Locked", panel, LockCover).Stretch();
        NoHit(UIFactory.Label("Text", locked.Transform, "Locked", 16, TextAnchor.UpperCenter, Dim)).Stretch(0, 0, 4, 0);
        var awarded = UIFactory.Panel("Awarded", panel, new Color(0.05f, 0.2f, 0.08f, 0.7f)).Stretch();
        NoHit(UIFactory.Label("Text", awarded.Transform, "Claimed", 24, TextAnchor.MiddleCenter, new Color(0.6f, 1f, 0.6f))).Stretch();
    }

    /// <summary>
    /// The image starts without a sprite, to be given one later. Aspect is preserved because the
    /// square box would otherwise distort a sprite that is not square. A null position means the
    /// parent's centre.
    /// </summary>
    static void Icon(string name, Transform parent, Vector2? position = null, float size = 72)
    {
        var icon = UIFactory.Image(name, parent, null).Place(Centre, position ?? Vector2.Zero, new Vector2(size, size));
        icon.GetComponent<Image>()!.PreserveAspect = true;
    }

    /// <summary>
    /// Sharing a name with the Text component is harmless: inside GetComponent&lt;Text&gt;() the
    /// compiler looks for types only, so it finds the component and not this method. The same holds
    /// for Button below.
    /// </summary>
    static void Text(string name, Transform parent, Color color, Vector2 position, float size = 28) =>
        NoHit(UIFactory.Label(name, parent, "", size, TextAnchor.MiddleCenter, color)).Place(Centre, position, new Vector2(90, 36));

    static SceneObject Dot(string name, Transform parent, Color color, Vector2 anchor, Vector2 position, float size = 22)
    {
        var dot = UIFactory.Panel(name, parent, color).Place(anchor, position, new Vector2(size, size));
        dot.GetComponent<Image>()!.RaycastTarget = false;
        return dot;
    }

    /// <summary>
    /// Forwards to the rect's own Stretch and returns the object, so that stretching can be chained
    /// in an expression as Place is.
    /// </summary>
    static SceneObject Stretch(this SceneObject o, float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        o.Rect().Stretch(left, right, top, bottom);
        return o;
    }

    /// <summary>
    /// Takes a label out of pointer hit testing, so that text lying on a button does not swallow
    /// its clicks. The object must have a Text component, otherwise this throws.
    /// </summary>
    static SceneObject NoHit(SceneObject label)
    {
        label.GetComponent<Text>()!.RaycastTarget = false;
        return label;
    }

    static Text Label(string name, Transform parent, string text, float size, TextAnchor alignment, Color color, Vector2 anchor, Vector2 position, Vector2 box) =>
        NoHit(UIFactory.Label(name, parent, text, size, alignment, color)).Place(anchor, position, box).GetComponent<Text>()!;

    /// <summary>
    /// Makes a button for the season screen and registers the click sound ahead of the action. Both
    /// delegates bind to their target objects at this moment, so the controller or manager must
    /// exist before the button is made. The colour is left to UIFactory, and callers that want
    /// another one set the Image afterwards.
    /// </summary>
    static SceneObject Button(string name, Transform parent, string label, Vector2 anchor, Vector2 position, Vector2 size, SeasonGiftsController controller, Action onClick)
    {
        var o = UIFactory.Button(name, parent, label, null, 22).Place(anchor, position, size);
        var button = o.GetComponent<Button>()!;
        button.OnClick.AddListener(controller.PlayClickSound);
        button.OnClick.AddListener(onClick);
        return o;
    }

    static void Badge(Transform button) =>
        UIFactory.Panel("Hint", button, new Color(0.9f, 0.2f, 0.2f)).Place(TopRight, new Vector2(6, 6), new Vector2(16, 16)).SetActive(false);

    /// <summary>The offer to buy a level with videos, at the foot of the screen; its manager sits on <paramref name="holder"/>.</summary>
    static void BuildSkipOffer(SceneObject holder, Transform screen, SeasonGiftsController controller)
    {
        // The manager goes on the holder and not on the panel, so it stays active while the season
        // screen is closed. It is created first because the skip button below binds to its click
        // method.
        var manager = holder.AddComponent<SkipSeasonLevelesWithVideosManager>();
        var panel = UIFactory.Panel("SkipLevelPanel", screen, Card).Place(Bottom, new Vector2(0, 24), new Vector2(760, 110));
        Label("Caption", panel.Transform, "Skip a level with videos", 22, TextAnchor.MiddleLeft, Light, TopLeft, new Vector2(20, -8), new Vector2(340, 30));
        var back = UIFactory.Panel("ProgressBack", panel.Transform, new Color(0, 0, 0, 0.45f)).Place(new Vector2(0, 0), new Vector2(20, 22), new Vector2(330, 26));
        manager.m_Progress = UIFactory.BarFill("Progress", back.Transform, Gem, inset: 3);
        manager.m_ProgressText = Label("ProgressText", back.Transform, "", 20, TextAnchor.MiddleCenter, Light, Centre, Vector2.Zero, new Vector2(330, 26));
        var button = Button("Btn_SkipLevel", panel.Transform, "", new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(340, 74), controller, manager.OnClickSlipLevel);
        button.GetComponent<Image>()!.Color = Gem;
        manager.m_SkipLevelButton = button.GetComponent<Button>();
        // The manager keeps the caption as an object and not as a Text, so it can be hidden as a
        // whole, for example while the paused panel occupies the same button.
        var caption = button.Find("Text")!;
        caption.GetComponent<Text>()!.Value = "Watch a video";
        manager.m_ButtonText = caption;
        var paused = UIFactory.Element("PausedPanel", button.Transform).Stretch();
        manager.m_PausedCaption = Label("PausedCaption", paused.Transform, "Next level offer in", 18, TextAnchor.UpperCenter, new Color(0.1f, 0.15f, 0.2f), Top, new Vector2(0, -6), new Vector2(320, 26)).SceneObject;
        manager.m_PausedTimer = Label("Timer", paused.Transform, "", 28, TextAnchor.LowerCenter, new Color(0.05f, 0.1f, 0.15f), Bottom, new Vector2(0, 8), new Vector2(320, 36));
        paused.SetActive(false);
        manager.m_PausedPanel = paused;

        // The level-up box belongs to the screen and not to the offer's panel, so it is centred on
        // the screen and is hidden along with it.
        var gained = UIFactory.Panel("XPGainedPanel", screen, new Color(0.12f, 0.14f, 0.2f, 0.98f)).Place(Centre, Vector2.Zero, new Vector2(420, 220));
        Label("Title", gained.Transform, "Level up!", 36, TextAnchor.MiddleCenter, Gold, Top, new Vector2(0, -16), new Vector2(380, 50));
        manager.m_CurrentLevelText = Label("CurrentLevel", gained.Transform, "", 56, TextAnchor.MiddleCenter, Dim, Centre, new Vector2(-90, -26), new Vector2(120, 80));
        Label("Arrow", gained.Transform, "->", 40, TextAnchor.MiddleCenter, Light, Centre, new Vector2(0, -26), new Vector2(80, 80));
        manager.m_NextLevelText = Label("NextLevel", gained.Transform, "", 64, TextAnchor.MiddleCenter, Gold, Centre, new Vector2(90, -26), new Vector2(120, 80));
        manager.m_LevelAnimator = gained.AddComponent<Animator>();
        // Unscaled time keeps the pop animation moving even when the game's time scale is zero.
        manager.m_LevelAnimator.UnscaledTime = true;
        manager.m_LevelAnimator.Controller = LevelGained("NextLevel");
        gained.SetActive(false);
        manager.m_XPGainedPanel = gained;
    }

    /// <summary>"Idle" holds still; "XP_Level_Gained_Anim" pops the new level number.</summary>
    static AnimatorController LevelGained(string number)
    {
        // The argument names the label to scale, which must be a child of the object holding the
        // Animator; a renamed label no longer matches. The clip starts at 0.4, overshoots to 1.45
        // at 0.18 s, dips to 0.9 and settles at 1 by 0.45 s. Idle also holds scale 1, so returning
        // to it causes no jump.
        var controller = new AnimatorController();
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle", new AnimationClip("Idle").AnimateScale(number, (0, Vector3.One)));
        layer.AddState("XP_Level_Gained_Anim", new AnimationClip("XP_Level_Gained_Anim")
            .AnimateScale(number, (0, new Vector3(0.4f)), (0.18f, new Vector3(1.45f)), (0.32f, new Vector3(0.9f)), (0.45f, Vector3.One)));
        return controller;
    }

    static SceneObject BuildInfo(Transform screen, SeasonGiftsController controller)
    {
        var info = UIFactory.Panel("InfoMenu", screen, new Color(0.12f, 0.14f, 0.2f, 0.99f)).Place(Centre, Vector2.Zero, new Vector2(640, 360));
        info.AddComponent<ModalPanel>();
        Label("Title", info.Transform, "The season pass", 34, TextAnchor.MiddleCenter, Gold, Top, new Vector2(0, -16), new Vector2(600, 50));
        // This is wording only. The gem price, the claim rule and the 8-hour rest are not read
        // from any setting here, so a change to those rules must be repeated in this text.
        Label("Body", info.Transform,
            "Placing and removing blocks earns experience. Every full level unlocks its free gift, and its premium gift once the premium track is bought with gems. Click the current level to claim every gift that waits. Videos can skip a level; the offer then rests for 8 hours.",
            22, TextAnchor.UpperLeft, Light, Top, new Vector2(0, -76), new Vector2(580, 200));
        Button("Btn_CloseInfo", info.Transform, "OK", Bottom, new Vector2(0, 18), new Vector2(160, 50), controller, () => info.SetActive(false));
        info.SetActive(false);
        return info;
    }

    static SceneObject BuildPremiumBox(Transform screen, SeasonGiftsController controller)
    {
        // The outer element covers the whole screen and carries the ModalPanel, with the visible
        // window as its child. Show or hide the outer one, not the window.
        var box = UIFactory.Element("MsgBoxGetPremium", screen).Stretch();
        box.AddComponent<ModalPanel>();
        var window = UIFactory.Panel("Window", box.Transform, new Color(0.12f, 0.14f, 0.2f, 0.99f)).Place(Centre, Vector2.Zero, new Vector2(520, 260));
        Label("Text", window.Transform, "Unlock the premium gifts of this season for gems?", 26, TextAnchor.MiddleCenter, Light, Top, new Vector2(0, -20), new Vector2(480, 110));
        // The caption is empty at build time. A click only calls the controller, which holds the
        // box as m_MsgBoxGetPremium; of the two buttons, just the cancel one hides the box
        // directly.
        var buy = Button("Btn_Buy", window.Transform, "", new Vector2(1, 0), new Vector2(-24, 22), new Vector2(200, 60), controller, () => controller.BuyPremium());
        buy.GetComponent<Image>()!.Color = Gold;
        Dot("GemIcon", buy.Transform, Gem, new Vector2(0, 0.5f), new Vector2(30, 0));
        Button("Btn_Cancel", window.Transform, "Not now", Vector2.Zero, new Vector2(24, 22), new Vector2(200, 60), controller, () => box.SetActive(false));
        box.SetActive(false);
        return box;
    }

    /// <summary>
    /// The main menu's announcement of a new season, between the title and the menu's buttons and never over a
    /// button, on the menu page so the other pages are not covered: child 0 is the window, whose child 2 names the season.
    /// </summary>
    public static SceneObject BuildNewSeasonPanel(Transform menuPage, Action open)
    {
        var panel = UIFactory.Element("NewSeasonPanel", menuPage).Place(Top, new Vector2(0, -112), new Vector2(620, 164));
        var window = UIFactory.Panel("Window", panel.Transform, new Color(0.12f, 0.14f, 0.2f, 0.97f)).Stretch();
        // Creation order differs from visual order on purpose: ribbon is child 0, body child 1 and
        // title child 2, although the title stands above the body. Moving the title up here would
        // make the season's name land in the wrong label.
        Label("Ribbon", window.Transform, "NEW", 22, TextAnchor.MiddleCenter, Gold, TopLeft, new Vector2(12, -10), new Vector2(70, 30));
        // The level count is fixed text, so it has to be edited by hand if the number of levels
        // changes.
        Label("Body", window.Transform, "100 levels of free and premium gifts wait.", 22, TextAnchor.MiddleCenter, Light, Top, new Vector2(0, -62), new Vector2(580, 30));
        Label("Title", window.Transform, "", 38, TextAnchor.MiddleCenter, Light, Top, new Vector2(0, -8), new Vector2(500, 52));
        // These two buttons come straight from UIFactory, since the local Button helper needs a
        // SeasonGiftsController for its click sound and none is passed in here.
        var show = UIFactory.Button("Btn_Open", window.Transform, "Open the season", Gold, 22).Place(new Vector2(1, 0), new Vector2(-18, 14), new Vector2(230, 50));
        // The panel hides itself before calling open, so it is already gone when the callback
        // runs, even if that callback throws.
        show.GetComponent<Button>()!.OnClick.AddListener(() => { panel.SetActive(false); open(); });
        var later = UIFactory.Button("Btn_Later", window.Transform, "Later", null, 22).Place(Vector2.Zero, new Vector2(18, 14), new Vector2(150, 50));
        later.GetComponent<Button>()!.OnClick.AddListener(() => panel.SetActive(false));
        // A short or narrow window leaves less room between the title and the buttons than this layout has.
        panel.AddComponent<ClearOfButtons>().m_Window = window;
        // Returned hidden, so the caller can fill in the season's name before showing it.
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The HUD's level-up pop-up, hidden; its controller sits on an object that stays shown.</summary>
    public static SeasonXPGainController BuildXPGain(Transform parent)
    {
        // Follows the same order as Build: holder off, components and fields set, inner panel
        // hidden, holder on. The controller thus stays active while its pop-up is invisible.
        var holder = UIFactory.Element("SeasonXPGain", parent).Stretch();
        holder.SetActive(false);
        var controller = holder.AddComponent<SeasonXPGainController>();
        controller.m_SoundController = GameSounds.AddController(holder);
        var panel = UIFactory.Element("Panel", holder.Transform).Stretch();
        panel.AddComponent<ModalPanel>();
        var window = UIFactory.Panel("Window", panel.Transform, new Color(0.12f, 0.14f, 0.2f, 0.97f)).Place(Centre, Vector2.Zero, new Vector2(520, 300));
        Label("Title", window.Transform, "Season level up!", 36, TextAnchor.MiddleCenter, Gold, Top, new Vector2(0, -14), new Vector2(480, 50));
        controller.m_CurrentLevelText = Label("CurrentLevel", window.Transform, "", 56, TextAnchor.MiddleCenter, Light, Centre, new Vector2(-120, 20), new Vector2(120, 80));
        Label("Arrow", window.Transform, "->", 36, TextAnchor.MiddleCenter, Dim, Centre, new Vector2(0, 20), new Vector2(80, 80));
        controller.m_NextLevelText = Label("NextLevel", window.Transform, "", 56, TextAnchor.MiddleCenter, Gold, Centre, new Vector2(120, 20), new Vector2(120, 80));
        controller.m_XPText = Label("XP", window.Transform, "", 28, TextAnchor.MiddleCenter, Light, Centre, new Vector2(0, -48), new Vector2(300, 40));
        var ok = UIFactory.Button("Btn_OK", window.Transform, Global.IsAndroidOnPC() ? "OK  [Enter]" : "OK", Accent, 24).Place(Bottom, new Vector2(0, 18), new Vector2(200, 54));
        controller.m_Btn_OK = ok.GetComponent<Button>();
        // OK does nothing but call the controller, so closing the pop-up is entirely the
        // controller's job.
        controller.m_Btn_OK!.OnClick.AddListener(controller.OnCloseXPGainController);
        controller.m_XPAnimator = window.AddComponent<Animator>();
        controller.m_XPAnimator.UnscaledTime = true;
        // Here the animated label is CurrentLevel, the left number, whereas the skip offer's box
        // animates NextLevel.
        controller.m_XPAnimator.Controller = LevelGained("CurrentLevel");
        controller.m_Panel = panel;
        panel.SetActive(false);
        holder.SetActive(true);
        return controller;
    }
}
