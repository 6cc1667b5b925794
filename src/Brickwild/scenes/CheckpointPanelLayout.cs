/*
 * Builds the checkpoint interface in code and wires it to a SavePointController. Build makes the
 * owner object, fills the controller's fields with the panel, slots, dialogs and introduction it
 * creates, and adds an opening button to the HUD. Slot, Dialog, Label and Click are its building
 * blocks. The owner stays inactive until the fields are set, and hud.mainPanel must exist before
 * the call. The panel, dialogs, introduction and badge start hidden, and showing them is left to
 * the controller.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;
using Brickwild.Player;
using Brickwild.Shell;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Scenes;

/// <summary>
/// The checkpoint panel of the game scene: a row of slot buttons, the buy and travel dialogs, the introduction
/// screen, and the HUD button (with its hint badge) that opens the panel.
/// </summary>
public static class CheckpointPanelLayout
{
    public const int SlotCount = 5;

    static readonly Color PanelColor = new(0.12f, 0.14f, 0.18f, 0.94f);
    static readonly Color DialogColor = new(0.18f, 0.2f, 0.26f, 1f);
    static readonly Color ButtonColor = new(0.1f, 0.12f, 0.16f, 0.55f);
    static readonly Color SlotColor = new(0.26f, 0.3f, 0.38f, 1f);
    static readonly Color LabelColor = new(0.96f, 0.96f, 0.96f);
    static readonly Color GoldColor = new(0.98f, 0.8f, 0.25f);

    /// <summary>
    /// Anchors are fractions of the parent with y counted upwards, so offsets from Top are negative
    /// to go down and offsets from Bottom are positive.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0), TopRight = new(1, 1);

    // The state each slot shows, in condition order.
    static readonly (string Name, string Text, Color Color)[] Looks =
    [
        ("Info_Locked", "Locked", new Color(0.6f, 0.6f, 0.6f)),
        ("Info_Purchaseable", "Buy", GoldColor),
        ("Info_Unlocked", "Place it", new Color(0.5f, 0.9f, 0.55f)),
        ("Info_Saved", "Travel", new Color(0.45f, 0.8f, 1f)),
    ];

    public static SavePointController Build(UI_Controller hud, Transform safeArea)
    {
        var owner = new SceneObject("SavePointController", safeArea);
        // Inactive while it is being filled, so the controller does not become active before its
        // references exist; the matching SetActive(true) must stay last.
        owner.SetActive(false);
        owner.AddComponent<RectTransform>().Stretch();
        var c = owner.AddComponent<SavePointController>();

        var panel = UIFactory.Panel("PanelCheckPoints", owner.Transform, PanelColor);
        panel.Place(Centre, Vector2.Zero, new Vector2(900, 430));
        c.m_PanelCheckPoints = panel;
        var t = panel.Transform;
        Label("Title", t, "Checkpoints", 34, Top, new Vector2(0, -16), new Vector2(600, 48));
        Label("Help", t, "Buy a slot, place its block, travel back to it any time.", 20, Top, new Vector2(0, -64), new Vector2(800, 30));
        c.m_TextCoins = Label("Text_Coins", t, "", 22, new Vector2(0, 1), new Vector2(110, -24), new Vector2(200, 36), GoldColor);
        Click("Btn_Close", t, "X", TopRight, new Vector2(-10, -10), new Vector2(48, 48), () => c.ShowCheckPointsPanel(false), new Color(0.85f, 0.3f, 0.3f));

        // Centres the row on the panel: i - 2 runs from -2 to 2, so the slots sit at x = -330,
        // -165, 0, 165 and 330. At 150 wide they leave gaps of 15 and reach 405 to each side,
        // inside the panel's 450. A sixth slot would reach 487.5 and need a wider panel.
        for (int i = 0; i < SlotCount; i++) c.m_BtnCheckPoints.Add(Slot(t, i, (i - (SlotCount - 1) / 2f) * 165));

        c.m_MsgBoxBuy = Dialog(t, "MsgBoxBuy", "Buy this checkpoint slot?", "Buy", c.OnClickBuy, out var price);
        c.m_TextBuyPrice = price;
        // Travelling shows no price, so this dialog's price label is dropped and stays empty.
        c.m_MsgBoxLoad = Dialog(t, "MsgBoxLoad", "Travel to this checkpoint?", "Travel", c.OnClickLoad, out _);

        // Over the whole panel, so the slots wait until it is read.
        var intro = UIFactory.Panel("FirstScreen", t, new Color(0.12f, 0.14f, 0.18f, 1f));
        intro.Rect().Stretch();
        Label("Title", intro.Transform, "Checkpoints", 32, Top, new Vector2(0, -20), new Vector2(560, 46));
        var body = Label("Text", intro.Transform, "Mark places in your world and come back to them.\nEach slot costs coins, each a little more than the last.", 21, Centre, new Vector2(0, 10), new Vector2(560, 120));
        body.Alignment = TextAnchor.MiddleCenter;
        Click("Btn_Done", intro.Transform, "OK", Bottom, new Vector2(0, 24), new Vector2(180, 54), c.OnClickFirstScreenDone, ButtonColor);
        intro.SetActive(false);
        c.m_FirstScreen = intro;
        panel.SetActive(false);

        var main = hud.mainPanel!.Transform;
        // Parented to the HUD's main panel, not to the owner, so the button does not depend on
        // whether the checkpoint panel is shown.
        var open = Click("Btn_Checkpoints", main, Global.IsAndroidOnPC() ? "Points  [C]" : "Points", TopRight, new Vector2(-25, -95), new Vector2(170, 50),
            () => SavePointController.m_Instance?.ShowCheckPointsPanel(true), ButtonColor);
        open.GetComponent<Button>()!.OnClick.AddListener(() => UI_Controller.Current?.PlayClick());
        // As a child of the button, the badge is shown only where the button is; the positive
        // offset lets it stick out past the corner.
        var hint = UIFactory.Panel("Hint", open.Transform, new Color(0.9f, 0.2f, 0.2f));
        hint.Place(TopRight, new Vector2(4, 4), new Vector2(14, 14));
        hint.SetActive(false);
        c.m_BtnCheckPointHint = hint;

        owner.SetActive(true);
        return c;
    }

    static BtnCheckpoint Slot(Transform parent, int index, float x)
    {
        // The button's own text is blank because the number and the state elements below supply
        // the wording.
        var o = UIFactory.Button("Btn_CheckPoint_" + index, parent, "", SlotColor, 22);
        o.Place(Centre, new Vector2(x, -20), new Vector2(150, 190));
        var slot = o.AddComponent<BtnCheckpoint>();
        slot.m_BtnType = o.GetComponent<Button>();
        slot.m_BtnType!.DisabledColor = new Color(0.2f, 0.22f, 0.26f, 0.8f);
        slot.m_BtnType.OnClick.AddListener(() => UI_Controller.Current?.PlayClick());
        // Added after the click sound, which is therefore the first listener on the button.
        slot.m_BtnType.OnClick.AddListener(slot.OnClickCheckPoint);
        Label("Number", o.Transform, "#" + (index + 1), 30, Top, new Vector2(0, -14), new Vector2(140, 44));
        // m_ConditionInfos gets its entries in the order of Looks, so an entry's index stands for
        // the condition. Reordering Looks would make slots show the wrong state.
        foreach (var (name, text, color) in Looks)
        {
            var info = UIFactory.Element(name, o.Transform);
            info.Rect().Stretch();
            Label("Text", info.Transform, text, 24, Centre, new Vector2(0, -8), new Vector2(140, 40), color);
            // Matched by name: renaming the entry in Looks without changing this test would leave
            // m_TextPrice unset.
            if (name == "Info_Purchaseable")
                slot.m_TextPrice = Label("Text_Price", info.Transform, "", 22, Bottom, new Vector2(0, 18), new Vector2(140, 34), GoldColor);
            // All four states start hidden, so a fresh slot shows only its number until one is
            // switched on.
            info.SetActive(false);
            slot.m_ConditionInfos.Add(info);
        }
        return slot;
    }

    /// <summary>
    /// Builds a hidden yes/cancel box. Cancel hides it here, but the yes button only runs onYes, so
    /// closing after a yes is up to that handler. The price label comes back empty through the out
    /// parameter for the caller to keep or discard.
    /// </summary>
    static SceneObject Dialog(Transform parent, string name, string question, string yes, Action onYes, out Text price)
    {
        var box = UIFactory.Panel(name, parent, DialogColor);
        box.Place(Centre, new Vector2(0, -10), new Vector2(520, 240));
        Label("Text", box.Transform, question, 24, Top, new Vector2(0, -30), new Vector2(480, 40));
        price = Label("Text_Price", box.Transform, "", 30, Centre, new Vector2(0, 12), new Vector2(300, 44), GoldColor);
        Click("Btn_Yes", box.Transform, yes, Bottom, new Vector2(-100, 22), new Vector2(170, 54), onYes, new Color(0.2f, 0.55f, 0.3f));
        Click("Btn_No", box.Transform, "Cancel", Bottom, new Vector2(100, 22), new Vector2(170, 54), () => box.SetActive(false), ButtonColor);
        box.SetActive(false);
        return box;
    }

    static Text Label(string name, Transform parent, string text, float size, Vector2 anchor, Vector2 position, Vector2 box, Color? color = null)
    {
        var o = UIFactory.Label(name, parent, text, size, TextAnchor.MiddleCenter, color ?? LabelColor);
        o.Place(anchor, position, box);
        var label = o.GetComponent<Text>()!;
        // Labels lie over buttons, for example a slot's number; as raycast targets they could take
        // the pointer meant for the button.
        label.RaycastTarget = false;
        return label;
    }

    static SceneObject Click(string name, Transform parent, string label, Vector2 anchor, Vector2 position, Vector2 size, Action onClick, Color color)
    {
        var b = UIFactory.Button(name, parent, label, color, 22);
        b.Place(anchor, position, size);
        // Relies on UIFactory.Button making a child named "Text" that holds a Text component;
        // without it this line throws.
        b.Find("Text")!.GetComponent<Text>()!.Color = LabelColor;
        b.GetComponent<Button>()!.OnClick.AddListener(onClick);
        return b;
    }
}
