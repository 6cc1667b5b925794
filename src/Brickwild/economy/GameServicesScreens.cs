/*
 * Build creates the canvas with both pages and the note hidden, and fills m_Rows and m_Boards with
 * the text fields that the refresh methods later write into. Showing a page refreshes it first and
 * then hides the other, so the two replace each other. The figures come from
 * GameServicesController, AchievementData and Global at that moment, and nothing here updates a
 * page while it stays open. Notes run apart from the pages: Toast queues them and OnUpdate moves
 * on to the next when the current one's time is up.
 */
using System.Globalization;
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Input;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;
using Brickwild.Shell;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Economy;

/// <summary>
/// The game services' own screens: the twelve achievements (locked or unlocked, with the counter's progress),
/// the three leaderboards (best score and recent changes), and the "Achievement unlocked" note. One canvas per
/// run, kept across scenes, drawn over everything.
/// </summary>
public sealed class GameServicesScreens : Component
{
    public const float ToastSeconds = 3f;
    static readonly Color Window = new(0.96f, 0.95f, 0.9f, 0.98f);
    static readonly Color Unlocked = new(0.2f, 0.55f, 0.22f);
    static readonly Color Locked = new(0.45f, 0.45f, 0.45f);

    public SceneObject? m_AchievementsPanel, m_LeaderboardsPanel, m_Toast;
    public Text? m_ToastText;
    /// <summary>
    /// Row i shows entry i of Global.m_CustomAchievement, so the order in which rows are built is
    /// the order of the definitions.
    /// </summary>
    public readonly List<(Text Name, Text Progress, Text State)> m_Rows = new();
    /// <summary>
    /// Entry i belongs to GPGSIds.Leaderboards[i]; both building and refreshing rely on this shared
    /// index.
    /// </summary>
    public readonly List<(Text Best, Text History)> m_Boards = new();
    public Text? m_BoardsPlayer;
    readonly Queue<string> _toasts = new();
    /// <summary>
    /// A moment on the Time.RealTime clock, meaningful only while m_Toast is active.
    /// </summary>
    double _toastUntil;

    /// <summary>
    /// Looked up on each use because the controller clears its instance when destroyed; the refresh
    /// methods then show "Locked" and "No score yet".
    /// </summary>
    GameServicesController? Owner => GameServicesController.instance;

    public bool IsOpen => m_AchievementsPanel is { ActiveSelf: true } || m_LeaderboardsPanel is { ActiveSelf: true };

    public void ShowAchievements()
    {
        RefreshAchievements();
        m_LeaderboardsPanel?.SetActive(false);
        m_AchievementsPanel?.SetActive(true);
        Log.Info("Achievements screen shown");
    }

    public void ShowLeaderboards()
    {
        RefreshLeaderboards();
        m_AchievementsPanel?.SetActive(false);
        m_LeaderboardsPanel?.SetActive(true);
        Log.Info("Leaderboards screen shown");
    }

    public void Close()
    {
        m_AchievementsPanel?.SetActive(false);
        m_LeaderboardsPanel?.SetActive(false);
    }

    /// <summary>Shows a note for a few seconds; notes that come together follow one another.</summary>
    public void Toast(string text)
    {
        // The note is queued even when none is showing, since NextToast takes its text only from
        // the queue. While one is visible, nothing more happens here and OnUpdate reaches the new
        // one later. Three notes sent together at time 10 start at about 10, 13 and 16.
        _toasts.Enqueue(text);
        Log.Info(text);
        if (m_Toast is { ActiveSelf: false }) NextToast();
    }

    void NextToast()
    {
        // An empty queue hides the note, and that hidden state is what lets the next Toast call
        // display its text at once.
        if (!_toasts.TryDequeue(out var text))
        {
            m_Toast?.SetActive(false);
            return;
        }
        if (m_ToastText != null) m_ToastText.Value = text;
        m_Toast?.SetActive(true);
        // Time counts from when the note appears, not from when it was queued, so waiting does not
        // shorten it.
        _toastUntil = Time.RealTime + ToastSeconds;
    }

    protected override void OnUpdate()
    {
        if (m_Toast is { ActiveSelf: true } && Time.RealTime >= _toastUntil) NextToast();
        if (IsOpen && Input.GetKeyDown(Key.Escape)) Close();
    }

    public void RefreshAchievements()
    {
        // Has to run before the list is read: the null-forgiving access below relies on it having
        // been filled.
        Global.SetAchievements();
        var defs = Global.m_CustomAchievement!;
        var counters = AchievementData.Instance.m_Achievements;
        // The shorter list sets the limit: definitions beyond the built rows are not shown, and
        // surplus rows keep their texts.
        for (int i = 0; i < m_Rows.Count && i < defs.Count; i++)
        {
            var def = defs[i];
            DateTime? at = Owner?.Client.UnlockedAt(def.m_ID);
            var row = m_Rows[i];
            row.Name.Value = GPGSIds.Title(def.m_ID);
            // The counter is looked up by the achievement type's number and is not capped. The
            // state below comes from the services' unlock date instead, so a coin total that jumps
            // from 990 to 1010 past a threshold of 1000 can read "1010 / 1000" and still be
            // "Locked".
            row.Progress.Value = $"{counters[(int)def.m_Type].ToString(CultureInfo.InvariantCulture)} / {def.m_CompletionValue.ToString(CultureInfo.InvariantCulture)}";
            row.State.Value = at is { } t ? "Unlocked " + t.ToLocalTime().ToString("d", Global.m_LocalCulture) : "Locked";
            row.Name.Color = row.State.Color = at != null ? Unlocked : Locked;
        }
    }

    public void RefreshLeaderboards()
    {
        var client = Owner?.Client;
        // Comparing with true turns a missing client into false, which is why client can be used
        // without a null check when signedIn holds.
        bool signedIn = client?.IsSignedIn == true;
        if (m_BoardsPlayer != null) m_BoardsPlayer.Value = signedIn ? "Player: " + client!.PlayerName : "Not signed in";
        for (int i = 0; i < m_Boards.Count && i < GPGSIds.Leaderboards.Length; i++)
        {
            var record = client?.Leaderboard(GPGSIds.Leaderboards[i].Id);
            m_Boards[i].Best.Value = record == null ? "No score yet" : "Best: " + record.Best.ToString(CultureInfo.InvariantCulture);
            // AsEnumerable selects LINQ's Reverse, which yields a new sequence and leaves the
            // record's own history in its order. The last six entries are listed, the final one on
            // top.
            m_Boards[i].History.Value = record == null ? "" : string.Join("\n", record.History.AsEnumerable().Reverse().Take(6)
                .Select(e => e.TimeUtc.ToLocalTime().ToString("g", Global.m_LocalCulture) + "   " + e.Score.ToString(CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>Builds the screens' canvas for the controller of this run.</summary>
    public static GameServicesScreens Build()
    {
        var canvas = UIFactory.Canvas("GameServicesUI");
        canvas.GetComponent<Canvas>()!.SortOrder = 50;
        canvas.KeepAcrossLoads();
        // The component has to exist before the panels, because the builders add their texts to
        // its lists and bind the close buttons to its Close.
        var screens = canvas.AddComponent<GameServicesScreens>();
        screens.m_AchievementsPanel = BuildAchievements(screens, canvas.Transform);
        screens.m_LeaderboardsPanel = BuildLeaderboards(screens, canvas.Transform);
        screens.m_Toast = BuildToast(screens, canvas.Transform);
        return screens;
    }

    /// <summary>
    /// Returns the full-size shade, not the window, because showing or hiding a page must switch
    /// both together. Callers reach the content area through the child named "Window", so that name
    /// must stay in step with their Find calls.
    /// </summary>
    static SceneObject Page(string name, Transform root, string title, Vector2 size, Vector2 offset, GameServicesScreens screens)
    {
        var shade = UIFactory.Element(name, root);
        shade.Rect().Stretch();
        shade.AddComponent<ModalPanel>();
        var page = UIFactory.Panel("Window", shade.Transform, Window).Place(new Vector2(0.5f, 0.5f), offset, size);
        UIFactory.Label("Title", page.Transform, title, 34, TextAnchor.MiddleCenter).Place(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(size.X - 40, 46));
        var close = UIFactory.Button("Btn_Close", page.Transform, "Close").Place(new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(160, 46));
        close.GetComponent<Button>()!.OnClick.AddListener(screens.Close);
        shade.SetActive(false);
        return shade;
    }

    static Text Label(string name, Transform parent, float size, TextAnchor align, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var o = UIFactory.Label(name, parent, "", size, align).Place(anchor, position, box);
        var text = o.GetComponent<Text>()!;
        text.RaycastTarget = false;
        return text;
    }

    static SceneObject BuildAchievements(GameServicesScreens screens, Transform root)
    {
        // The window keeps clear of the top strip, where the menu's banner ad sits.
        var shade = Page("AchievementsPanel", root, "Achievements", new Vector2(760, 632), new Vector2(0, -20), screens);
        var page = shade.Find("Window")!.Transform;
        // Rows are 42 apart and 40 high, starting 58 below the window's top, so the twelfth starts
        // at 520 and ends at 560 of 632. The close button takes up the bottom 58, which leaves a
        // gap of 14; a thirteenth row would run into it.
        for (int i = 0; i < 12; i++)
        {
            var row = UIFactory.Panel("Row" + (i + 1).ToString(CultureInfo.InvariantCulture), page, i % 2 == 0 ? new Color(0.9f, 0.9f, 0.85f) : new Color(0.94f, 0.94f, 0.9f))
                .Place(new Vector2(0.5f, 1), new Vector2(0, -58 - i * 42), new Vector2(700, 40));
            row.GetComponent<Image>()!.RaycastTarget = false;
            var t = row.Transform;
            screens.m_Rows.Add((
                Label("Name", t, 24, TextAnchor.MiddleLeft, new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(260, 40)),
                Label("Progress", t, 22, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(160, 40)),
                Label("State", t, 20, TextAnchor.MiddleRight, new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(290, 40))));
            // Index ^1 is the row just added; without wrapping, "Unlocked" and its date stay on
            // one line.
            screens.m_Rows[^1].State.Wrap = false;
        }
        return shade;
    }

    static SceneObject BuildLeaderboards(GameServicesScreens screens, Transform root)
    {
        var shade = Page("LeaderboardsPanel", root, "Leaderboards", new Vector2(1000, 520), Vector2.Zero, screens);
        var page = shade.Find("Window")!.Transform;
        screens.m_BoardsPlayer = Label("Player", page, 22, TextAnchor.MiddleCenter, new Vector2(0.5f, 1), new Vector2(0, -58), new Vector2(900, 30));
        for (int i = 0; i < GPGSIds.Leaderboards.Length; i++)
        {
            // The offset (i - 1) * 320 puts three boards at -320, 0 and 320, with gaps of 20
            // between their widths of 300. The row is centred only for three: a fourth would sit
            // at 640, outside the window's half width of 500.
            var board = UIFactory.Panel("Board" + (i + 1).ToString(CultureInfo.InvariantCulture), page, new Color(0.9f, 0.9f, 0.85f))
                .Place(new Vector2(0.5f, 1), new Vector2((i - 1) * 320, -100), new Vector2(300, 330));
            board.GetComponent<Image>()!.RaycastTarget = false;
            var t = board.Transform;
            Label("Title", t, 26, TextAnchor.MiddleCenter, new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(280, 36)).Value = GPGSIds.Leaderboards[i].Title;
            screens.m_Boards.Add((
                Label("Best", t, 24, TextAnchor.MiddleCenter, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(280, 34)),
                Label("History", t, 18, TextAnchor.UpperCenter, new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(280, 220))));
        }
        return shade;
    }

    static SceneObject BuildToast(GameServicesScreens screens, Transform root)
    {
        var toast = UIFactory.Panel("Toast", root, new Color(0.12f, 0.14f, 0.18f, 0.9f)).Place(new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(560, 56));
        // Neither the note nor its text takes pointer hits, so it does not block buttons beneath
        // it.
        toast.GetComponent<Image>()!.RaycastTarget = false;
        var text = UIFactory.Label("Text", toast.Transform, "", 26, TextAnchor.MiddleCenter, new Color(1f, 0.86f, 0.3f));
        text.Rect().Stretch();
        screens.m_ToastText = text.GetComponent<Text>()!;
        screens.m_ToastText.RaycastTarget = false;
        // Must start hidden, since Toast begins showing notes only when the panel is inactive.
        toast.SetActive(false);
        return toast;
    }
}
