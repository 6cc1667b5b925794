/*
 * Builds the reward screens' object trees in code and hands each owner (DailyQuests,
 * FortuneWheelManager, ChestGameManager) the panels, labels and buttons it drives. Build is the
 * entry point: it creates the owners, gives them their sounds, runs one builder per screen,
 * prepares the scene's entry buttons and only then activates the whole tree. The builders share
 * the small helpers Modal, Text, Button, DoubleButton and Coin. No reward state is kept here:
 * button presses go straight to the owners, and RewardScreenKeys works out the screen on top from
 * the panels stored in them. Object names and child order are part of the contract wherever
 * children are looked up.
 */
using System.Numerics;
using Brickwild.Content;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Economy;

/// <summary>
/// The reward screens of both scenes: the daily panel with its claim box, the free-gift box, the fortune wheel and
/// the chest game, wired to their owners and to the scene's entry buttons (which get a "Timer" label and a blink).
/// </summary>
public static class RewardScreensLayout
{
    static readonly Color Window = new(0.12f, 0.14f, 0.18f, 1f);
    static readonly Color Bar = new(0.2f, 0.23f, 0.3f, 1f);
    static readonly Color Tile = new(0.22f, 0.25f, 0.32f, 1f);
    static readonly Color Label = new(0.96f, 0.96f, 0.96f);
    static readonly Color Gold = new(0.98f, 0.78f, 0.2f);
    static readonly Color Accent = new(0.36f, 0.68f, 0.32f);
    static readonly Color Video = new(0.2f, 0.45f, 0.85f);
    static readonly Color Plain = new(0.32f, 0.35f, 0.42f);
    /// <summary>
    /// Anchors are fractions of the parent with y growing upward, so offsets from Top are negative
    /// to move down into a window and offsets from Bottom positive to move up.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0);

    /// <summary>The entry buttons of a scene that the owners keep up to date (any may be missing).</summary>
    public record struct EntryButtons(SceneObject? FreeGift, SceneObject? Wheel, SceneObject? Chest);

    /// <summary>
    /// Returns the daily owner; the wheel can be reached from it through m_WheelOfFortune, while
    /// the chest game is linked only to the RewardScreenKeys component on the holder. A missing
    /// entry button leaves the owner's field null and does not stop the build.
    /// </summary>
    public static DailyQuests Build(Transform parent, EntryButtons entries)
    {
        var holder = UIFactory.Element("RewardScreens", parent);
        holder.Rect().Stretch();
        // Inactive until the end of Build, so nothing below it is active in the hierarchy while
        // the owners' fields are still being filled.
        holder.SetActive(false);
        var sounds = GameSounds.AddController(holder);
        var keys = holder.AddComponent<RewardScreenKeys>();

        var daily = UIFactory.Element("DailyQuests", holder.Transform).AddComponent<DailyQuests>();
        // The sounds must be set before the builders run: each one copies its owner's controller
        // into a SoundSource when it starts, and a controller assigned later would leave those
        // buttons silent.
        daily.m_SoundController = sounds;
        var wheel = UIFactory.Element("FortuneWheel", holder.Transform).AddComponent<FortuneWheelManager>();
        wheel.m_TurnSound = sounds;
        daily.m_WheelOfFortune = wheel;
        var chest = UIFactory.Element("ChestGame", holder.Transform).AddComponent<ChestGameManager>();
        chest.m_SoundController = sounds;
        keys.m_Daily = daily;
        keys.m_Wheel = wheel;
        keys.m_Chest = chest;

        // Later siblings are drawn over earlier ones, so the daily panel comes first and its claim
        // box can lie on top of it. RewardScreenKeys.Top agrees: it asks for the claim box before
        // the daily panel.
        BuildDailyPanel(daily, wheel, holder.Transform);
        BuildClaimBox(daily, holder.Transform);
        BuildFreeGiftBox(daily, holder.Transform);
        BuildWheel(wheel, holder.Transform);
        BuildChestGame(chest, holder.Transform);

        daily.m_BtnFreeGift = Entry(entries.FreeGift);
        // The wheel's owner holds the blink component rather than the button. Entry adds it where
        // it is missing, but returns null for an object without a Button, and then this field is
        // null too.
        wheel.m_BtnWOF = entries.Wheel == null ? null : Entry(entries.Wheel)?.GetComponent<ButtonBlink>();
        chest.m_BtnChestGame = Entry(entries.Chest);
        // Comes last, when all references are set. Nothing appears yet, because each Modal root is
        // still inactive by itself.
        holder.SetActive(true);
        return daily;
    }

    // An entry button counts down in its own "Timer" label, beside its "Text".
    static Button? Entry(SceneObject? button)
    {
        if (button == null) return null;
        // Both additions are checked first, so an entry that already has its own "Timer" or blink
        // keeps it and preparing the same button again adds nothing twice.
        if (button.Find("Timer") == null)
        {
            var timer = UIFactory.Label("Timer", button.Transform, "", 18, TextAnchor.MiddleCenter, Gold);
            timer.Rect().Stretch();
            // The label is stretched over the whole button, so it must let pointer hits through to
            // the button below.
            timer.GetComponent<Text>()!.RaycastTarget = false;
        }
        if (button.GetComponent<ButtonBlink>() == null) button.AddComponent<ButtonBlink>();
        return button.GetComponent<Button>();
    }

    /// <summary>
    /// Returns the full-size root, which starts hidden and is what an owner shows, hides and
    /// stores; the contents go into the centred window given back through the out parameter.
    /// RewardScreenKeys tests these roots for being active, so storing the window in an owner's
    /// field instead would break its order of screens.
    /// </summary>
    static SceneObject Modal(string name, Transform parent, Vector2 size, out SceneObject window)
    {
        var root = UIFactory.Element(name, parent);
        root.Rect().Stretch();
        root.AddComponent<ModalPanel>();
        window = UIFactory.Panel("Window", root.Transform, Window).Place(Centre, Vector2.Zero, size);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Adds a label that ignores the pointer, so it can lie on a button or tile without taking its
    /// hits. The colour is nullable because a static readonly field cannot be a default argument;
    /// null means Label.
    /// </summary>
    static Text Text(string name, Transform parent, string value, float size, Vector2 anchor, Vector2 position, Vector2 box, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var o = UIFactory.Label(name, parent, value, size, align, color ?? Label).Place(anchor, position, box);
        var t = o.GetComponent<Text>()!;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// Registers the click sound ahead of the action; without a SoundSource the button gets the
    /// action alone. Relies on UIFactory.Button making a child named "Text", and throws if there is
    /// none.
    /// </summary>
    static SceneObject Button(string name, Transform parent, string label, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action onClick, SoundSource? click = null)
    {
        var b = UIFactory.Button(name, parent, label, color, 22).Place(anchor, position, size);
        var text = b.Find("Text")!.GetComponent<Text>()!;
        text.Color = Label;
        text.RaycastTarget = false;
        var button = b.GetComponent<Button>()!;
        if (click != null) button.OnClick.AddListener(click.Click);
        button.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>Plays the click of the screens' sounds.</summary>
    sealed class SoundSource(Ambience.SoundController? sounds)
    {
        /// <summary>
        /// Sound 0 of the controller is the click; with no controller the press stays silent and
        /// the button's action is unaffected.
        /// </summary>
        public void Click() => sounds?.PlaySound(0);
    }

    static SceneObject Coin(Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var coin = UIFactory.Element("Coin", parent).Place(anchor, position, new Vector2(size, size));
        var shape = coin.AddComponent<RoundShape>();
        shape.Color = new Color(1f, 0.86f, 0.3f);
        shape.m_Ring = new Color(0.8f, 0.55f, 0.1f);
        shape.RaycastTarget = false;
        return coin;
    }

    static void BuildDailyPanel(DailyQuests daily, FortuneWheelManager wheel, Transform parent)
    {
        var click = new SoundSource(daily.m_SoundController);
        var panel = Modal("PanelDailyGifts", parent, new Vector2(900, 560), out var window);
        var w = window.Transform;
        var bar = UIFactory.Panel("Popup_TitleBar", w, Bar).Place(Top, Vector2.Zero, new Vector2(900, 64));
        Text("Text_Title", bar.Transform, "Daily Rewards", 32, new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(400, 56), align: TextAnchor.MiddleLeft);
        daily.m_TimeLeftText = Text("Text_Time", bar.Transform, "", 22, new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(420, 56), Gold, TextAnchor.MiddleRight);

        var list = UIFactory.Element("GiftList", w).Place(Top, new Vector2(0, -84), new Vector2(860, 366));
        // Seven tiles to a row take 7 x 114 + 6 x 10 = 858 of the list's 860 width, and three rows
        // take 3 x 114 + 2 x 12 = 366, its full height. So the list has room for 21 days; a larger
        // DailyQuests.Days needs a taller list and window.
        var grid = list.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(114, 114);
        grid.Spacing = new Vector2(10, 12);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 7;
        // Tiles are added in day order, so child i of the list is day i + 1. Each tile gets
        // "Checkmark", "Current" and "Lock" overlays, all left active here: which of them a day
        // shows is not decided in this method.
        for (int i = 0; i < DailyQuests.Days; i++)
        {
            var item = UIFactory.Panel("Day" + (i + 1), list.Transform, Tile);
            Text("Day", item.Transform, "Day " + (i + 1), 18, Top, new Vector2(0, -4), new Vector2(110, 26));
            Coin(item.Transform, Centre, new Vector2(0, 4), 40);
            Text("Prize", item.Transform, "", 22, Bottom, new Vector2(0, 6), new Vector2(110, 28), Gold);
            var check = UIFactory.Panel("Checkmark", item.Transform, new Color(0.2f, 0.6f, 0.25f, 0.75f));
            check.Rect().Stretch();
            check.GetComponent<Image>()!.RaycastTarget = false;
            Text("Text", check.Transform, "Claimed", 20, Centre, Vector2.Zero, new Vector2(110, 30));
            var current = UIFactory.Element("Current", item.Transform);
            current.Rect().Stretch();
            // Four strips, 5 thick, frame the tile and leave its middle open. Their length of 114
            // repeats the grid's CellSize, so the two must change together.
            foreach (var (anchor, size) in new[] { (Top, new Vector2(114, 5)), (Bottom, new Vector2(114, 5)), (new Vector2(0, 0.5f), new Vector2(5, 114)), (new Vector2(1, 0.5f), new Vector2(5, 114)) })
                UIFactory.Panel("Edge", current.Transform, Gold).Place(anchor, Vector2.Zero, size).GetComponent<Image>()!.RaycastTarget = false;
            var locked = UIFactory.Panel("Lock", item.Transform, new Color(0.05f, 0.06f, 0.08f, 0.55f));
            locked.Rect().Stretch();
            locked.GetComponent<Image>()!.RaycastTarget = false;
        }
        daily.m_GiftListPanel = list.Transform;

        // The wheel's entry on this panel: child 1 shows while a free spin is ready, child 2 counts down.
        var spin = Button("Btn_SpinWheel", w, "Wheel", new Vector2(0, 0), new Vector2(130, 44), new Vector2(200, 56), Plain, () =>
        {
            // The daily panel is closed before the wheel opens, so it is not left standing
            // underneath when the wheel is closed again.
            daily.CloseDailyQuest();
            Rewards.StopPlayer();
            wheel.ShowWOF();
        }, click);
        // The button's own "Text" is child 0, which makes this child 1 and the "Timer" below child
        // 2. Adding a child ahead of them or swapping the two would shift those indexes.
        var ready = UIFactory.Panel("Ready", spin.Transform, Gold).Place(new Vector2(1, 1), new Vector2(6, 6), new Vector2(18, 18));
        ready.GetComponent<Image>()!.RaycastTarget = false;
        ready.SetActive(false);
        Text("Timer", spin.Transform, "", 16, Bottom, new Vector2(0, 2), new Vector2(190, 20), Gold);
        daily.m_BtnSpinWheel = spin.GetComponent<Button>();
        Button("Btn_Close", w, "Close  [Esc]", new Vector2(1, 0), new Vector2(-130, 44), new Vector2(200, 56), Plain, daily.CloseDailyQuest, click);
        daily.m_PanelDailyGifts = panel;
    }

    /// <summary>
    /// Builds the box with empty title and amount, to be filled when it is shown. It has no close
    /// button: the claim button, Enter and Escape all end in ClaimDailyReward(1), the latter two
    /// through RewardScreenKeys.
    /// </summary>
    static void BuildClaimBox(DailyQuests daily, Transform parent)
    {
        var click = new SoundSource(daily.m_SoundController);
        var box = Modal("DailyGiftClaimPanel", parent, new Vector2(520, 380), out var window);
        var w = window.Transform;
        Text("Text_Title", w, "", 34, Top, new Vector2(0, -20), new Vector2(480, 50), Gold);
        Coin(w, Centre, new Vector2(-80, 40), 72);
        Text("WonText", w, "", 52, Centre, new Vector2(80, 40), new Vector2(200, 72), align: TextAnchor.MiddleLeft);
        var grid = UIFactory.Element("Grid", w).Place(Bottom, new Vector2(0, 30), new Vector2(480, 96));
        Button("Btn_Claim", grid.Transform, "Claim  [Enter]", new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(220, 64), Accent, () => daily.ClaimDailyReward(1), click);
        DoubleButton("Btn_Double", grid.Transform, new Vector2(1, 0.5f), new Vector2(-110, 0), daily.OnClickDoubleDailyReward);
        daily.m_DailyGiftClaimPanel = box;
    }

    /// <summary>
    /// Makes the video button of a reward box, with two labels in place of the button's own, which
    /// stays empty. "Video x3" is literal text and does not follow the owner's multiplier. No
    /// SoundSource is passed on, so pressing it plays no click from here.
    /// </summary>
    static SceneObject DoubleButton(string name, Transform parent, Vector2 anchor, Vector2 position, Action onClick)
    {
        var b = Button(name, parent, "", anchor, position, new Vector2(220, 64), Video, onClick);
        Text("Text_Video", b.Transform, "Video x3", 16, Top, new Vector2(0, -2), new Vector2(200, 22));
        Text("Text_Reward", b.Transform, "", 28, Bottom, new Vector2(0, 4), new Vector2(200, 36), Gold);
        b.AddComponent<ButtonBlink>();
        return b;
    }

    /// <summary>
    /// Laid out like the claim box, also without a close button: Escape takes the gift with the
    /// same GetFreeGiftRerawd(1) as the button and Enter.
    /// </summary>
    static void BuildFreeGiftBox(DailyQuests daily, Transform parent)
    {
        var click = new SoundSource(daily.m_SoundController);
        var box = Modal("FreeGiftPanel", parent, new Vector2(520, 380), out var window);
        var w = window.Transform;
        Text("Title", w, "Free Gift", 34, Top, new Vector2(0, -20), new Vector2(480, 50), Gold);
        Coin(w, Centre, new Vector2(0, 62), 64);
        Text("WonText", w, "", 40, Centre, new Vector2(0, -8), new Vector2(480, 56));
        Text("NextGiftText", w, "", 20, Centre, new Vector2(0, -52), new Vector2(480, 30));
        var grid = UIFactory.Element("BtnGrid", w).Place(Bottom, new Vector2(0, 24), new Vector2(480, 80));
        Button("Btn_Claim", grid.Transform, "Take  [Enter]", new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(220, 64), Accent, () => daily.GetFreeGiftRerawd(1), click);
        DoubleButton("Btn_Double", grid.Transform, new Vector2(1, 0.5f), new Vector2(-110, 0), daily.OnClickDoubleFreeGift);
        daily.m_FreeGiftPanel = box;
    }

    static void BuildWheel(FortuneWheelManager wheel, Transform parent)
    {
        var click = new SoundSource(wheel.m_TurnSound);
        var panel = Modal("PanelWOF", parent, new Vector2(560, 660), out var window);
        var w = window.Transform;
        Text("Title", w, "Fortune Wheel", 34, Top, new Vector2(0, -16), new Vector2(500, 48), Gold);
        var circle = UIFactory.Element("Circle", w).Place(Top, new Vector2(0, -92), new Vector2(420, 420));
        circle.AddComponent<WheelGraphic>().RaycastTarget = false;
        // A sibling of the circle, not its child, so turning the circle leaves the pointer still;
        // added after it, so it is drawn over the rim.
        var pointer = UIFactory.Element("Pointer", w).Place(Top, new Vector2(0, -74), new Vector2(40, 48));
        var shape = pointer.AddComponent<RoundShape>();
        shape.m_Pointer = true;
        shape.Color = Label;
        shape.RaycastTarget = false;
        wheel.m_TextTime = Text("Text_Time", w, "", 22, Bottom, new Vector2(0, 96), new Vector2(500, 32), Gold);
        // Enter spins only while this button is active and interactable (see
        // RewardScreenKeys.Primary), so hiding or disabling it blocks the key as well.
        wheel.m_BtnSpin = Button("Btn_Spin", w, "Spin  [Enter]", Bottom, new Vector2(-120, 24), new Vector2(220, 60), Accent, wheel.TurnWheel, click).GetComponent<Button>();
        // Has the same place and size as the spin button, so only one of the two should be active
        // at a time; this one starts hidden.
        var ads = Button("Btn_AdsSpin", w, "Spin for a video", Bottom, new Vector2(-120, 24), new Vector2(220, 60), Video, wheel.OnClickAdsSpin, click);
        ads.SetActive(false);
        wheel.m_BtnAdsSpin = ads.GetComponent<Button>();
        wheel.m_BtnClose = Button("Btn_Close", w, "Close  [Esc]", Bottom, new Vector2(120, 24), new Vector2(200, 60), Plain, wheel.CloseWOF, click).GetComponent<Button>();
        wheel.Circle = circle;
        wheel.m_PanelWOF = panel;
    }

    /// <summary>
    /// Nine fills the 3 x 3 board exactly: 3 x 148 + 2 x 12 = 468 wide and 3 x 136 + 2 x 12 = 432
    /// high, the size of "List". RewardScreenKeys also stops at nine digit keys, so a tenth chest
    /// would need more room and have no key.
    /// </summary>
    public const int ChestCount = 9;

    static void BuildChestGame(ChestGameManager chest, Transform parent)
    {
        var click = new SoundSource(chest.m_SoundController);
        var panel = Modal("ChestGameWindow", parent, new Vector2(640, 620), out var window);
        var w = window.Transform;
        Text("Title", w, "Treasure Chests", 34, new Vector2(0, 1), new Vector2(28, -16), new Vector2(400, 48), Gold, TextAnchor.MiddleLeft);
        Button("Btn_Close", w, "Close  [Esc]", new Vector2(1, 1), new Vector2(-92, -22), new Vector2(160, 44), Plain, chest.CloseChestGamePanel, click);

        // The board and the "ClaimRewards" result below share one rectangle, so they are meant to
        // be shown in turn; the result starts hidden.
        var board = UIFactory.Element("Board", w).Place(Centre, new Vector2(0, -30), new Vector2(600, 520));
        var keys = UIFactory.Panel("KeyPanel", board.Transform, Tile).Place(Top, new Vector2(0, -4), new Vector2(220, 50));
        Text("Label", keys.Transform, "Keys", 24, new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(100, 44), align: TextAnchor.MiddleLeft);
        Text("Count", keys.Transform, "0", 30, new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(80, 44), Gold, TextAnchor.MiddleRight);
        var list = UIFactory.Element("List", board.Transform).Place(Top, new Vector2(0, -70), new Vector2(468, 432));
        var grid = list.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(148, 136);
        grid.Spacing = new Vector2(12, 12);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        for (int i = 0; i < ChestCount; i++) ChestSlot(chest, list.Transform, i);
        // Added after the chest list to cover it. Its RaycastTarget is left as it is, unlike on
        // the day tiles' overlays, so it can take presses aimed at the chests beneath.
        var loading = UIFactory.Panel("Loading", board.Transform, new Color(0.05f, 0.06f, 0.08f, 0.7f));
        loading.Rect().Stretch();
        Text("Text", loading.Transform, "Counting the coins...", 28, Centre, Vector2.Zero, new Vector2(500, 50));
        loading.SetActive(false);

        var result = UIFactory.Element("ClaimRewards", w).Place(Centre, new Vector2(0, -30), new Vector2(600, 520));
        var bronze = UIFactory.Element("Chest_Bronze", result.Transform).Place(Centre, new Vector2(0, 70), new Vector2(300, 220));
        DrawChest(bronze.Transform, open: true, 1.4f);
        Text("Text_Reward", bronze.Transform, "", 52, Bottom, new Vector2(0, -64), new Vector2(300, 64), Gold);
        Text("Caption", result.Transform, "Coins found", 24, Centre, new Vector2(0, -90), new Vector2(400, 36));
        var buttons = UIFactory.Element("BtnGrid", result.Transform).Place(Bottom, new Vector2(0, 20), new Vector2(500, 80));
        Button("Btn_Claim", buttons.Transform, "Claim  [Enter]", new Vector2(0, 0.5f), new Vector2(120, 0), new Vector2(220, 64), Accent, chest.OnClaimRewardClicked, click);
        DoubleButton("Btn_DoubleReward", buttons.Transform, new Vector2(1, 0.5f), new Vector2(-120, 0), chest.OnClickDoubleChestGame);
        result.SetActive(false);

        chest.m_ChestGameWindowPanel = panel;
        chest.m_ChestBoardPanel = board;
        chest.m_ClaimRewardsPanel = result;
        chest.m_KeyPanel = keys;
    }

    // A slot of the board: the closed look "Chest", the open look "Chest_Open" (child 0 its coins) and the button over both.
    static void ChestSlot(ChestGameManager chest, Transform list, int i)
    {
        var slot = UIFactory.Element("Slot" + (i + 1), list);
        var closed = UIFactory.Element("Chest", slot.Transform);
        closed.Rect().Stretch();
        DrawChest(closed.Transform, open: false, 1);
        var open = UIFactory.Element("Chest_Open", slot.Transform);
        open.Rect().Stretch();
        // Added before DrawChest puts its boxes into the same parent; the other way round, child 0
        // would be the lid.
        Text("Text", open.Transform, "N/A", 28, Top, new Vector2(0, 0), new Vector2(140, 30), Gold);
        DrawChest(open.Transform, open: true, 1);
        open.SetActive(false);
        var hit = UIFactory.Element("Btn_Chest", slot.Transform);
        hit.Rect().Stretch();
        // A fully transparent image over the slot gives the button an area to be hit without
        // hiding the chest under it.
        var image = hit.AddComponent<Image>();
        image.Color = Color.Clear;
        var button = hit.AddComponent<Button>();
        button.DisabledColor = Color.White;
        // Numbers run from 1 like the digit keys. RewardScreenKeys pairs those keys with
        // ChestButtons() by position, so label and key agree only while that list follows the slot
        // order.
        UIFactory.Label("Number", hit.Transform, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 16, TextAnchor.UpperLeft, new Color(1, 1, 1, 0.6f))
            .Rect().Stretch(6, 0, 0, 4);
        hit.Find("Number")!.GetComponent<Text>()!.RaycastTarget = false;
        // Each call of ChestSlot has its own button variable, so every listener opens its own
        // chest, with the same argument the digit keys pass.
        button.OnClick.AddListener(() => chest.OpenChest(button));
    }

    // A chest drawn from boxes: the body with its bands and lock, the lid shut on it or raised behind a pile of coins.
    static void DrawChest(Transform parent, bool open, float scale)
    {
        var wood = new Color(0.55f, 0.33f, 0.16f);
        var dark = new Color(0.36f, 0.2f, 0.09f);
        var iron = new Color(0.78f, 0.62f, 0.3f);
        // Positions are offsets from the parent's centre at scale 1. Scale multiplies position and
        // size alike, so the parts keep fitting: at 1.4 the body moves from y -22 to -30.8 and
        // grows from 104 x 52 to 145.6 x 72.8.
        void Box(string name, Vector2 position, Vector2 size, Color color)
        {
            var o = UIFactory.Panel(name, parent, color).Place(Centre, position * scale, size * scale);
            o.GetComponent<Image>()!.RaycastTarget = false;
        }
        if (open)
        {
            // The lid stands raised behind a heap of coins.
            Box("Lid", new Vector2(0, 32), new Vector2(110, 12), dark);
            Box("Hinge", new Vector2(0, 24), new Vector2(104, 6), new Color(0.22f, 0.12f, 0.05f));
            // Reaches from y -5 to 17, while the body's top edge is at 4. The body is added later
            // and hides the lower part, so the coins seem to lie inside.
            Box("Gold", new Vector2(0, 6), new Vector2(90, 22), Gold);
            Box("Heap", new Vector2(0, 18), new Vector2(56, 10), new Color(1f, 0.88f, 0.4f));
        }
        Box("Body", new Vector2(0, -22), new Vector2(104, 52), wood);
        Box("BandLeft", new Vector2(-38, -22), new Vector2(10, 52), iron);
        Box("BandRight", new Vector2(38, -22), new Vector2(10, 52), iron);
        if (!open)
        {
            Box("Lid", new Vector2(0, 16), new Vector2(104, 26), dark);
            // Covers y 1 to 5, and so the join where the lid's lower edge (3) meets the body's top
            // (4).
            Box("Seam", new Vector2(0, 3), new Vector2(104, 4), iron);
        }
        // Last in both looks, so it lies over the body and, on a shut chest, over the seam and the
        // lid's edge.
        Box("Lock", new Vector2(0, -2), new Vector2(16, 20), iron);
    }
}
