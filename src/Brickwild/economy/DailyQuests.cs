using Brickwild.Platform;

namespace Brickwild.Economy;

/// <summary>The daily rewards, the free gift and the fortune wheel's holder. Not built yet.</summary>
public class DailyQuests : Component
{
    public static DailyQuests? m_Instance;
    public FortuneWheelManager? m_WheelOfFortune;

    protected override void OnCreated() => m_Instance = this;

    protected override void OnDestroyed()
    {
        if (m_Instance == this) m_Instance = null;
    }

    /// <summary>Whether the daily-reward screens exist yet; the HUD's and the menu's buttons ask it each time they are shown.</summary>
    public static bool IsAvailable => false;

    public virtual void ShowFreeGift()
    {
    }

    public virtual void OpenDailyQuest()
    {
    }

    /// <summary>Pays the free gift, <paramref name="multiplier"/> times over.</summary>
    public virtual void GetFreeGiftRerawd(int multiplier)
    {
    }

    /// <summary>Pays today's daily reward, <paramref name="multiplier"/> times over.</summary>
    public virtual void ClaimDailyReward(int multiplier)
    {
    }
}
