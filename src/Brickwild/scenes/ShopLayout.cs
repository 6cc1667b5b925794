/*
 * Builds the shop's UI objects in code and connects them to the ShopController that
 * CataloguePanel.Build returns. Build runs the helpers in turn, and they or Build itself store the
 * finished objects and texts in the controller's fields, while the button actions capture the same
 * controller and call back into it. The page, the boxes, the pop-ups and the hints are returned
 * inactive, so nothing but the footer is left switched on by this code. RewardBox is public
 * because TimedAdLayout builds its own box with it. Icon, Button, Box and OneState hold the
 * conventions the larger helpers rely on.
 */
using System.Numerics;
using Brickwild.Content;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Animation;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;
using Brickwild.Player;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Scenes;

/// <summary>
/// The shop of both scenes around the block catalogue: the balances, the page of free coins, the buy box, the
/// free-coins box, the amount pop-ups and the "not enough" hints.
/// </summary>
public static class ShopLayout
{
    static readonly Color Dark = new(0.12f, 0.14f, 0.18f, 0.96f);
    static readonly Color Card = new(1, 1, 1, 0.07f);
    static readonly Color Light = new(0.96f, 0.96f, 0.96f);
    static readonly Color Muted = new(0.75f, 0.78f, 0.84f);
    /// <summary>
    /// Gold marks coin amounts and the main action of a box or page, Plain the button beside it,
    /// such as "Cancel" or "Take".
    /// </summary>
    static readonly Color Gold = new(0.98f, 0.78f, 0.2f);
    static readonly Color Plain = new(0.85f, 0.88f, 0.95f);
    static readonly Color Refusal = new(0.78f, 0.2f, 0.16f, 0.96f);
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so offsets from Top are negative to
    /// move down and offsets from Bottom are positive to move up.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0), TopLeft = new(0, 1), BottomLeft = Vector2.Zero, BottomRight = new(1, 0);

    /// <summary>Builds the shop under <paramref name="canvas"/>; <paramref name="click"/> is the scene's click sound.</summary>
    public static ShopController Build(Transform canvas, Ambience.SoundController? sounds, Action click, string? blockData = null)
    {
        // The controller must exist before anything else here, since its object is the root of the
        // boxes and its menu panel is the parent of the footer and the page.
        var shop = CataloguePanel.Build(canvas, blockData);
        shop.m_SoundController = sounds;
        var root = shop.SceneObject.Transform;
        var menu = shop.m_MenuPanel!;
        BuildFooter(shop, menu.Transform, click);
        shop.m_ShoPanel = BuildShopPage(shop, menu.Transform, click);
        shop.m_MsgBox_BuyBlock = BuildBuyBox(shop, root, click);
        // The path constant belongs to the controller, so the names built here and the path it
        // holds cannot drift apart.
        shop.m_MsgBox_FreeGold = RewardBox("MsgBox_FreeGold", root, ShopController.DoubleButtonPath, () => shop.TakeFreeGold(1), shop.OnClickDoubleFreeGold, click);
        // Just above the balances, where the shop shows them; the corner is free during play too.
        shop.m_CoinsInfo = Popup("CoinsInfo", root, CurrencyIcons.Coin(), new Vector2(50, 104));
        // Sits 60 above the coin pop-up; with a height of 52 that leaves a gap of 8, so both can
        // show at once.
        shop.m_GemsInfo = Popup("GemsInfo", root, CurrencyIcons.Gem(), new Vector2(50, 164));
        shop.m_HintNotEnoughCoins = Hint("Hint_NotEnoughCoins", root, "Not enough coins");
        shop.m_HintNotEnoughGems = Hint("Hint_NotEnoughGems", root, "Not enough gems");
        // Hidden until the shop menu opens.
        shop.ActivateCoinsPanel(false);
        return shop;
    }

    /// <summary>
    /// Fills the strip along the bottom of the menu. Only the two balance texts and the store
    /// button are kept on the controller; the key hints are never touched again here.
    /// </summary>
    static void BuildFooter(ShopController shop, Transform menu, Action click)
    {
        shop.m_CoinsText = Balance("CoinsPanel", menu, CurrencyIcons.Coin(), 10);
        // The step from 10 to 200 is one panel width of 180 plus a gap of 10, so a change of the
        // width in Balance needs a new x here.
        shop.m_GemsText = Balance("GemsPanel", menu, CurrencyIcons.Gem(), 200);
        var store = Button("Btn_Store", menu, "Free coins", BottomLeft, new Vector2(390, 10), new Vector2(200, 48), Gold, click, () => shop.EnableShop(true));
        shop.m_BtnStore = store;
        var keys = UIFactory.Label("KeyHints", menu, "Tab next tab  ·  Enter confirm  ·  Esc back", 17, TextAnchor.MiddleRight, Muted)
            .Place(BottomRight, new Vector2(-16, 10), new Vector2(520, 48));
        // As a raycast target this wide label would catch clicks meant for whatever lies beneath
        // it.
        keys.GetComponent<Text>()!.RaycastTarget = false;
    }

    /// <summary>
    /// Returns the Text rather than the panel, so the controller can write a new amount straight
    /// into it. Until then it reads "0".
    /// </summary>
    static Text Balance(string name, Transform parent, Sprite icon, float x)
    {
        var panel = UIFactory.Panel(name, parent, new Color(0, 0, 0, 0.35f)).Place(BottomLeft, new Vector2(x, 10), new Vector2(180, 48));
        panel.GetComponent<Image>()!.RaycastTarget = false;
        Icon("Icon", panel.Transform, icon, new Vector2(0, 0.5f), new Vector2(8, 0), 34);
        var text = UIFactory.Label("Text", panel.Transform, "0", 26, TextAnchor.MiddleRight, Light);
        // The left inset of 48 keeps the right-aligned number clear of the icon.
        text.Rect().Stretch(48, 12, 0, 0);
        var label = text.GetComponent<Text>()!;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>The page of free coins; the ad pause takes the place on its right.</summary>
    static SceneObject BuildShopPage(ShopController shop, Transform menu, Action click)
    {
        var page = UIFactory.Element("ShopPage", menu);
        // The bottom inset equals the footer's height, so the balances and the store button stay
        // uncovered while the page is open.
        page.Rect().Stretch(10, 10, CataloguePanel.FooterHeight, 70);
        var t = page.Transform;

        // Centred at -245 with a width of 440, this card spans -465 to -25. The ad pause card
        // mirrors it at +245, which leaves 50 between the two.
        var card = UIFactory.Panel("FreeGoldCard", t, Card).Place(Centre, new Vector2(-245, 0), new Vector2(440, 380));
        UIFactory.Label("Title", card.Transform, "Free coins", 34, TextAnchor.MiddleCenter, Light).Place(Top, new Vector2(0, -20), new Vector2(400, 48));
        Icon("Icon", card.Transform, CurrencyIcons.Coin(), Centre, new Vector2(0, 50), 96);
        UIFactory.Label("Text", card.Transform, "Watch a short video for coins", 19, TextAnchor.MiddleCenter, Muted).Place(Centre, new Vector2(0, -30), new Vector2(400, 36));
        var watch = Button("Btn_ShopFreeGold", card.Transform, "", Bottom, new Vector2(0, 28), new Vector2(300, 96), Gold, click, shop.OnClickFreeGold);
        // UIFactory.Button puts its label in a child named "Text", and this lookup depends on that
        // name. Insets of 6 below and 50 above leave 96 - 56 = 40 for the caption, with the amount
        // and its coin in the space over it.
        watch.Find("Text")!.Rect().Stretch(0, 0, 6, 50);
        watch.Find("Text")!.GetComponent<Text>()!.Value = "Watch a video";
        var amount = UIFactory.Element("Amount", watch.Transform).Place(Top, new Vector2(0, -6), new Vector2(160, 44));
        Icon("Icon", amount.Transform, CurrencyIcons.Coin(), new Vector2(0, 0.5f), Vector2.Zero, 34);
        var count = UIFactory.Label("Text_Count", watch.Transform, "20", 34, TextAnchor.MiddleCenter, UIFactory.TextColor).Place(Top, new Vector2(22, -6), new Vector2(110, 44));
        count.GetComponent<Text>()!.RaycastTarget = false;
        // Covers the caption and the count in one go, so a press on either reaches the button.
        // Including inactive objects makes the search work even if the menu is hidden while it is
        // being built.
        foreach (var label in watch.GetComponentsInChildren<Text>(includeInactive: true)) label.RaycastTarget = false;
        shop.m_BtnShopFreeGold = watch;

        // The ad pause is sold beside the free coins.
        var pause = UIFactory.Panel("PauseAdsCard", t, Card).Place(Centre, new Vector2(245, 0), new Vector2(440, 380));
        UIFactory.Label("Text", pause.Transform, "Tired of ads? Watch a few videos\nand play without them for a while", 20, TextAnchor.MiddleCenter, Muted)
            .Place(Top, new Vector2(0, -40), new Vector2(420, 60));
        // The card supplies only the frame and the text; the manager adds its own controls under
        // it.
        Ads.PauseAdsWithVideosManager.Build(pause.Transform);

        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// Returns the outer box, not the window, so that switching it on or off takes the backdrop
    /// along.
    /// </summary>
    static SceneObject BuildBuyBox(ShopController shop, Transform root, Action click)
    {
        var (box, window) = Box("MsgBox_BuyBlock", root, new Vector2(460, 380));
        var t = window.Transform;
        UIFactory.Label("Title", t, "Buy this block?", 32, TextAnchor.MiddleCenter, Light).Place(Top, new Vector2(0, -18), new Vector2(420, 46));
        // No block is chosen at build time, so the image starts without a sprite and the name
        // below it is empty. PreserveAspect keeps a sprite that is not square from being stretched
        // to 120 by 120.
        var icon = UIFactory.Image("Block_Icon", t, null).Place(Centre, new Vector2(0, 48), new Vector2(120, 120));
        icon.GetComponent<Image>()!.PreserveAspect = true;
        UIFactory.Label("Text_Name", t, "", 22, TextAnchor.MiddleCenter, Muted).Place(Centre, new Vector2(0, -36), new Vector2(420, 34));
        // Buy spans 0 to 190 around the window's middle and Cancel -190 to -20, so the pair is
        // centred as a whole with a gap of 20.
        var buy = Button("Btn_Buy", t, "0", Bottom, new Vector2(95, 50), new Vector2(190, 60), Gold, click, () => shop.BuyBlock());
        var price = buy.Find("Text")!;
        price.Rect().Stretch(50, 10, 0, 0);
        price.GetComponent<Text>()!.FontSize = 30;
        Icon("Icon", buy.Transform, CurrencyIcons.Coin(), new Vector2(0, 0.5f), new Vector2(18, 0), 34);
        // Cancelling only hides the box and does not go through the controller, so the box can be
        // shown again later.
        Button("Btn_Cancel", t, "Cancel", Bottom, new Vector2(-105, 50), new Vector2(170, 60), Plain, click, () => box.SetActive(false));
        UIFactory.Label("Keys", t, "Enter buy  ·  Esc cancel", 16, TextAnchor.MiddleCenter, Muted).Place(Bottom, new Vector2(0, 12), new Vector2(420, 28));
        return box;
    }

    /// <summary>
    /// A free-coins box: child 0 "Window" with "WonText", a claim button and "BtnGrid/..." offering three times the
    /// coins for one more video (it blinks while shown).
    /// </summary>
    public static SceneObject RewardBox(string name, Transform root, string doubleButtonPath, Action claim, Action twice, Action click)
    {
        // Neither button closes the box by itself: they play the click and run the action they
        // were given, so claim and twice must see to hiding it.
        var (box, window) = Box(name, root, new Vector2(480, 400));
        var t = window.Transform;
        UIFactory.Label("Title", t, "Free coins!", 36, TextAnchor.MiddleCenter, Light).Place(Top, new Vector2(0, -18), new Vector2(440, 50));
        var won = UIFactory.Element("Won", t).Place(Centre, new Vector2(0, 56), new Vector2(240, 80));
        Icon("Icon", won.Transform, CurrencyIcons.Coin(), new Vector2(0, 0.5f), new Vector2(20, 0), 64);
        // A direct child of the window, not of "Won", as the summary promises to code that looks
        // it up. It lines up with the coin only because both use y = 56; move them together.
        UIFactory.Label("WonText", t, "20", 56, TextAnchor.MiddleLeft, Gold).Place(Centre, new Vector2(50, 56), new Vector2(140, 80));
        Button("Btn_Claim", t, "Take", Bottom, new Vector2(0, 150), new Vector2(220, 56), Plain, click, claim);

        // The path is relative to the window and needs at least one slash: "BtnGrid/X" gives the
        // holder "BtnGrid" and the button "X". Without a slash, parts[1] throws; anything after a
        // second slash is ignored.
        string[] parts = doubleButtonPath.Split('/');
        var grid = UIFactory.Element(parts[0], t).Place(Bottom, new Vector2(0, 40), new Vector2(420, 96));
        var dbl = Button(parts[1], grid.Transform, "Watch a video for", Centre, Vector2.Zero, new Vector2(360, 90), Gold, click, twice);
        var caption = dbl.Find("Text")!;
        // Insets of 48 below and 4 above leave the caption a strip 90 - 52 = 38 high at the top;
        // the coin and the reward sit in the space under it.
        caption.Rect().Stretch(0, 0, 48, 4);
        caption.GetComponent<Text>()!.FontSize = 22;
        Icon("Icon", dbl.Transform, CurrencyIcons.Coin(), Bottom, new Vector2(-46, 8), 36);
        var reward = UIFactory.Label("Text_Reward", dbl.Transform, "60", 34, TextAnchor.MiddleLeft, UIFactory.TextColor).Place(Bottom, new Vector2(30, 6), new Vector2(100, 42));
        reward.GetComponent<Text>()!.RaycastTarget = false;
        caption.GetComponent<Text>()!.RaycastTarget = false;
        // The Animator goes on the button itself, because the clip's curves have an empty path and
        // so act on the object that carries it.
        Blink(dbl.AddComponent<Animator>());
        UIFactory.Label("Keys", t, "Enter or Esc take", 16, TextAnchor.MiddleCenter, Muted).Place(Bottom, new Vector2(0, 10), new Vector2(420, 26));
        return box;
    }

    /// <summary>A message box: a backdrop over the whole window that takes every click, and its window as child 0.</summary>
    static (SceneObject Box, SceneObject Window) Box(string name, Transform root, Vector2 size)
    {
        // The box is stretched over its whole parent, so the ModalPanel on it covers the screen
        // area behind the window.
        var box = UIFactory.Element(name, root);
        box.Rect().Stretch();
        box.AddComponent<ModalPanel>();
        // Callers add their content to the window and not to the box, which keeps the window at
        // child index 0.
        var window = UIFactory.Panel("Window", box.Transform, Dark).Place(Centre, Vector2.Zero, size);
        // Hidden before the callers fill it, so a half-built box never shows.
        box.SetActive(false);
        return (box, window);
    }

    static SceneObject Popup(string name, Transform root, Sprite icon, Vector2 position)
    {
        var popup = UIFactory.Panel(name, root, new Color(0.22f, 0.25f, 0.32f, 0.95f)).Place(BottomLeft, position, new Vector2(170, 52));
        popup.GetComponent<Image>()!.RaycastTarget = false;
        Icon("Icon", popup.Transform, icon, new Vector2(0, 0.5f), new Vector2(10, 0), 34);
        var plus = UIFactory.Label("Plus", popup.Transform, "+", 28, TextAnchor.MiddleCenter, Gold).Place(new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(24, 48));
        plus.GetComponent<Text>()!.RaycastTarget = false;
        var count = UIFactory.Label("Text_Count", popup.Transform, "0", 28, TextAnchor.MiddleLeft, Gold);
        count.Rect().Stretch(74, 8, 0, 0);
        count.GetComponent<Text>()!.RaycastTarget = false;
        var animator = popup.AddComponent<Animator>();
        // Grows from 0.6 past full size to 1.1 and settles at 1 after 0.3 seconds. It is not
        // marked as looping, and its last key is 1, so the pop-up rests at its normal size.
        var clip = new AnimationClip("Show")
            .AddCurve("", AnimatedProperty.ScaleX, new Keyframe(0, 0.6f), new Keyframe(0.18f, 1.1f), new Keyframe(0.3f, 1))
            .AddCurve("", AnimatedProperty.ScaleY, new Keyframe(0, 0.6f), new Keyframe(0.18f, 1.1f), new Keyframe(0.3f, 1));
        animator.Controller = OneState(clip);
        popup.SetActive(false);
        return popup;
    }

    static SceneObject Hint(string name, Transform root, string text)
    {
        // Both hints are given the same place, so they differ only in name and text.
        var hint = UIFactory.Panel(name, root, Refusal).Place(Top, new Vector2(0, -102), new Vector2(380, 56));
        hint.GetComponent<Image>()!.RaycastTarget = false;
        var label = UIFactory.Label("Text", hint.Transform, text, 28, TextAnchor.MiddleCenter, Light);
        label.Rect().Stretch();
        label.GetComponent<Text>()!.RaycastTarget = false;
        var animator = hint.AddComponent<Animator>();
        // Overshoots to 1.12, dips to 0.96 and rests at 1 after 0.32 seconds. The x and y keys
        // must stay equal, or the text would be distorted on the way.
        var clip = new AnimationClip("Hint")
            .AddCurve("", AnimatedProperty.ScaleX, new Keyframe(0, 0.7f), new Keyframe(0.12f, 1.12f), new Keyframe(0.24f, 0.96f), new Keyframe(0.32f, 1))
            .AddCurve("", AnimatedProperty.ScaleY, new Keyframe(0, 0.7f), new Keyframe(0.12f, 1.12f), new Keyframe(0.24f, 0.96f), new Keyframe(0.32f, 1));
        animator.Controller = OneState(clip);
        hint.SetActive(false);
        return hint;
    }

    /// <summary>The double button's "Blink": a slow pulse that draws the eye while a video is ready.</summary>
    static void Blink(Animator animator)
    {
        // The first and last keys are both 1, so the loop restarts every 0.9 seconds without a
        // jump.
        var clip = new AnimationClip("Blink", loop: true)
            .AddCurve("", AnimatedProperty.ScaleX, new Keyframe(0, 1), new Keyframe(0.45f, 1.06f), new Keyframe(0.9f, 1))
            .AddCurve("", AnimatedProperty.ScaleY, new Keyframe(0, 1), new Keyframe(0.45f, 1.06f), new Keyframe(0.9f, 1));
        animator.Controller = OneState(clip);
    }

    /// <summary>
    /// Wraps a clip in a controller whose only state is also the default, so it plays without any
    /// trigger. The state and DefaultState are matched by name, which is why both use clip.Name.
    /// </summary>
    static AnimatorController OneState(AnimationClip clip)
    {
        var controller = new AnimatorController();
        var layer = controller.AddLayer("Base");
        layer.AddState(clip.Name, clip);
        layer.DefaultState = clip.Name;
        return controller;
    }

    /// <summary>
    /// Icons are square and let clicks through, which matters where one lies on a button.
    /// </summary>
    static void Icon(string name, Transform parent, Sprite sprite, Vector2 anchor, Vector2 position, float size)
    {
        var icon = UIFactory.Image(name, parent, sprite).Place(anchor, position, new Vector2(size, size));
        icon.GetComponent<Image>()!.RaycastTarget = false;
    }

    /// <summary>
    /// The click sound is registered before the action, so it comes first even when the action
    /// hides the button's own box.
    /// </summary>
    static SceneObject Button(string name, Transform parent, string label, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action click, Action onClick)
    {
        var b = UIFactory.Button(name, parent, label, color, 24).Place(anchor, position, size);
        var button = b.GetComponent<Button>()!;
        button.OnClick.AddListener(click);
        button.OnClick.AddListener(onClick);
        return b;
    }
}
