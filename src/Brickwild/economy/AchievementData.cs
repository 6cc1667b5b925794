using Brickwild.Platform;

namespace Brickwild.Economy;

/// <summary>The four lifetime counters, one holder per run. Not built yet: the counters are not stored.</summary>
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

    protected override void OnCreated() => m_Instance = this;

    protected override void OnDestroyed()
    {
        if (m_Instance == this) m_Instance = null;
    }

    /// <summary>Adds to a counter and lets the game services check it; counters move only while the game services exist.</summary>
    public static void Count(AchievementType type, int amount)
    {
        var services = GameServicesController.instance;
        if (services == null) return;
        List<int> counters = Instance.m_Achievements;
        counters[(int)type] += amount;
        services.CheckForAchievments(type, counters[(int)type]);
    }
}
