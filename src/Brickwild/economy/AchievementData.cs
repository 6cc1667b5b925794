using System.Globalization;
using Brickwild.Platform;
using Brickwild.Platform.Storage;
using Brickwild.Shell;

namespace Brickwild.Economy;

/// <summary>The four lifetime counters, one holder per run, stored under "Achievements".</summary>
public class AchievementData : Component
{
    public static AchievementData? m_Instance;

    public List<int> m_Achievements = [0, 0, 0, 0];

    /// <summary>The holder, created on first use and kept across scene loads.</summary>
    public static AchievementData Instance
    {
        get
        {
            if (m_Instance != null) return m_Instance;
            var holder = new SceneObject("AchievementData");
            holder.KeepAcrossLoads();
            return holder.AddComponent<AchievementData>();
        }
    }

    protected override void OnCreated()
    {
        m_Instance = this;
        Init();
    }

    protected override void OnDestroyed()
    {
        if (m_Instance == this) m_Instance = null;
    }

    protected override void OnPause(bool paused)
    {
        if (paused) SaveData();
    }

    protected override void OnQuit() => SaveData();

    public void Init()
    {
        string defaultText = string.Join(",", Enumerable.Repeat("0", (int)AchievementType.Count));
        string stored = Prefs.GetString(Global.Keys.Achievements, defaultText);
        var bad = new List<int>();
        m_Achievements = ReadCounters(stored, bad);
        foreach (int i in bad)
            Log.Warning($"Achievements: counter {(AchievementType)i} '{stored.Split(',')[i]}' in \"{stored}\" is not a count; it starts at 0");
    }

    /// <summary>
    /// The four counters of a stored text. One damaged piece must not cost the other counters: it reads as 0 and
    /// its index goes to <paramref name="bad"/>; missing pieces are 0 and pieces past the four are ignored.
    /// </summary>
    public static List<int> ReadCounters(string text, List<int>? bad = null)
    {
        int count = (int)AchievementType.Count;
        var counters = Enumerable.Repeat(0, count).ToList();
        string[] pieces = text.Split(',');
        for (int i = 0; i < count && i < pieces.Length; i++)
        {
            if (int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value >= 0) counters[i] = value;
            else bad?.Add(i);
        }
        return counters;
    }

    public List<int> AchievementsData() => m_Achievements;

    public string GetAchievementSaveData() => WriteCounters(m_Achievements);

    /// <summary>The stored text of counters: decimal integers joined by ",".</summary>
    public static string WriteCounters(IEnumerable<int> counters) => string.Join(",", counters.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Stores the counters and writes the preferences file, then posts the leaderboards.</summary>
    public void SaveData()
    {
        Prefs.SetString(Global.Keys.Achievements, GetAchievementSaveData());
        if (!Prefs.Save()) Log.Error("Achievements: the counters could not be written to the preferences file");
        SubmetLeaderboards();
    }

    public void SubmetLeaderboards()
    {
        var services = GameServicesController.instance;
        if (services == null) return;
        services.SubmitScoreToLeaderBoard(m_Achievements[0], 0);
        services.SubmitScoreToLeaderBoard(m_Achievements[1], 1);
        services.SubmitScoreToLeaderBoard(m_Achievements[2], 2);
    }

    /// <summary>Adds to a counter and lets the game services check it; counters move only while the game services exist.</summary>
    public static void Count(AchievementType type, int amount)
    {
        var services = GameServicesController.instance;
        if (services == null || amount <= 0) return;
        List<int> counters = Instance.m_Achievements;
        counters[(int)type] = (int)Math.Min((long)counters[(int)type] + amount, int.MaxValue);
        services.CheckForAchievments(type, counters[(int)type]);
    }
}
