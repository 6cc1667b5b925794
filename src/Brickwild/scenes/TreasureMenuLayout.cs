/*
 * Builds the chest interface in code and wires it to a TreasureController. Build makes the
 * controller first, because the buttons bind to its methods, then fills a full-size menu under the
 * given safe area and stores each finished panel in the controller's arrays. Closed and Opened lay
 * out the two kinds of panel on the shared Frame, Label and Button helpers. On return the
 * controller's object is active, while the menu and the panels are still hidden.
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

/// <summary>
/// The treasure owner of the game scene with its chest panels: "TreasureMenu" holds "ClosedChests" and
/// "OpenChests", each with one panel per chest. An open panel's third child is its coins label.
/// </summary>
public static class TreasureMenuLayout
{
    /// <summary>Weights of nothing, coins and the three chests: most removals give nothing.</summary>
    public static readonly float[] SceneWeights = [750, 220, 15, 10, 5];

    static readonly Color PanelColor = new(0.12f, 0.14f, 0.18f, 0.95f);
    static readonly Color LabelColor = new(0.96f, 0.96f, 0.96f);
    static readonly Color GoldColor = new(0.98f, 0.8f, 0.25f);
    static readonly Color VideoColor = new(0.2f, 0.55f, 0.3f);
    static readonly Color CloseColor = new(0.85f, 0.3f, 0.3f);
    /// <summary>
    /// The position of a name here is the chest's index in both controller arrays. The name also
    /// becomes part of the panel names and, in lower case, of the titles.
    /// </summary>
    static readonly string[] ChestNames = ["Bronze", "Silver", "Gold"];
    /// <summary>
    /// Anchors are fractions of the parent with y running up, so offsets from Top are negative and
    /// offsets from Bottom positive.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0), TopRight = new(1, 1);

    public static TreasureController Build(Transform safeArea)
    {
        var owner = new SceneObject("TreasureController");
        // Kept inactive while its fields are filled, and switched on after the last one, so the
        // controller is not active half-built.
        owner.SetActive(false);
        var c = owner.AddComponent<TreasureController>();
        c.m_TreasureObjects = TreasureModels.Build();
        // The five weights total 1000, so the 220 for coins is 22% of the whole. Each Build wraps
        // them in new objects.
        c.Weights = SceneWeights.Select(w => new WeightedProbabilityInfo { probabilityWeight = w }).ToList();

        var menu = UIFactory.Element("TreasureMenu", safeArea);
        menu.Rect().Stretch();
        var closed = UIFactory.Element("ClosedChests", menu.Transform);
        closed.Rect().Stretch();
        var open = UIFactory.Element("OpenChests", menu.Transform);
        open.Rect().Stretch();

        c.m_ClosedChestMenu = new SceneObject?[ChestNames.Length];
        c.m_OpenChestMenu = new SceneObject?[ChestNames.Length];
        for (int k = 0; k < ChestNames.Length; k++)
        {
            c.m_ClosedChestMenu[k] = Closed(closed.Transform, ChestNames[k], c);
            c.m_OpenChestMenu[k] = Opened(open.Transform, ChestNames[k], c);
        }
        // The video buttons are shared by the panels: each panel shows the one its stage needs.
        c.Btn_CollectChest = RewardButton(closed.Transform, "Btn_CollectChest", "Open with a video", c.OnOpenChestClicked);
        // A child of the group and not of one panel, so hiding a panel does not hide it.
        c.Btn_DoubleChest = RewardButton(open.Transform, "Btn_DoubleChest", "Triple with a video", c.OnDoubleTreaseureClicked);
        menu.SetActive(false);
        owner.SetActive(true);
        return c;
    }

    static SceneObject Closed(Transform parent, string chest, TreasureController c)
    {
        var panel = Frame(parent, "ClosedChest_" + chest);
        Label("Title", panel.Transform, "A " + chest.ToLowerInvariant() + " chest!", 34, Top, new Vector2(0, -24), new Vector2(500, 48), LabelColor);
        Label("Text", panel.Transform, "Watch a video to open it.", 22, Centre, new Vector2(0, 40), new Vector2(500, 40), LabelColor);
        Button(panel.Transform, "Btn_Close", "X", TopRight, new Vector2(-10, -10), new Vector2(48, 48), c.OnCloseChestMenu, CloseColor);
        return panel;
    }

    static SceneObject Opened(Transform parent, string chest, TreasureController c)
    {
        var panel = Frame(parent, "OpenChest_" + chest);
        Label("Title", panel.Transform, "The " + chest.ToLowerInvariant() + " chest is open", 32, Top, new Vector2(0, -24), new Vector2(520, 48), LabelColor);
        Label("Text", panel.Transform, "Coins inside:", 22, Centre, new Vector2(0, 70), new Vector2(400, 36), LabelColor);
        // Must stay the third element made here: anything inserted above it would shift its place
        // among the children.
        Label("Text_Coins", panel.Transform, "0", 44, Centre, new Vector2(0, 24), new Vector2(400, 56), GoldColor);
        // Sits 130 left of the middle because the shared video button sits 130 to the right.
        Button(panel.Transform, "Btn_Claim", "Claim", Bottom, new Vector2(-130, 24), new Vector2(200, 56), c.ClaimTreasure, new Color(0.25f, 0.45f, 0.75f));
        Button(panel.Transform, "Btn_Close", "X", TopRight, new Vector2(-10, -10), new Vector2(48, 48), c.OnCloseChestMenu, CloseColor);
        return panel;
    }

    /// <summary>
    /// Panels of a group share one size and centre and so lie on top of each other; each starts
    /// hidden.
    /// </summary>
    static SceneObject Frame(Transform parent, string name)
    {
        var panel = UIFactory.Panel(name, parent, PanelColor);
        panel.Place(Centre, Vector2.Zero, new Vector2(620, 360));
        panel.SetActive(false);
        return panel;
    }

    static Button RewardButton(Transform parent, string name, string label, Action onClick)
    {
        var b = Button(parent, name, label, Centre, new Vector2(130, -116), new Vector2(260, 64), onClick, VideoColor);
        // Takes 26 off the caption's area for the reward line below, whose box is 26 high.
        b.Find("Text")!.Rect().Stretch(0, 0, 26, 0);
        Label("Text_Reward", b.Transform, "", 22, Bottom, new Vector2(0, 4), new Vector2(240, 26), GoldColor);
        return b.GetComponent<Button>()!;
    }

    static void Label(string name, Transform parent, string text, float size, Vector2 anchor, Vector2 position, Vector2 box, Color color)
    {
        var o = UIFactory.Label(name, parent, text, size, TextAnchor.MiddleCenter, color);
        o.Place(anchor, position, box);
        // Lets clicks pass through the text to what lies under it.
        o.GetComponent<Text>()!.RaycastTarget = false;
    }

    static SceneObject Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Action onClick, Color color)
    {
        var b = UIFactory.Button(name, parent, label, color, 22);
        b.Place(anchor, position, size);
        b.Find("Text")!.GetComponent<Text>()!.Color = LabelColor;
        var button = b.GetComponent<Button>()!;
        // The UI controller is looked up at each click, so without one the click is merely silent.
        button.OnClick.AddListener(() => UI_Controller.Current?.PlayClick());
        button.OnClick.AddListener(onClick);
        return b;
    }
}
