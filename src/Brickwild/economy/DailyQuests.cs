using System.Collections;
using System.Globalization;
using Brickwild.Ads;
using Brickwild.Ambience;
using Brickwild.Platform;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.Shell;

namespace Brickwild.Economy;

/// <summary>
/// The daily reward streak (21 days, one claim per 24 hours, a gap of 48 hours or the end of day 21 starts it
/// again) and the free gift; holds the fortune wheel. Runs in the menu and in the game world.
/// </summary>
public partial class DailyQuests : Component
{
    public const int Days = 21;
    public static readonly TimeSpan Day = TimeSpan.FromDays(1);
    // A check looks one tick ahead, so the countdown reads 00:00:00 on its last second and the box opens as it ends.
    static readonly TimeSpan CheckStep = TimeSpan.FromSeconds(1);

    public static DailyQuests? m_Instance;

    public int[] m_DailyRewards = [20, 30, 40, 50, 60, 70, 100, 80, 90, 100, 110, 120, 130, 200, 140, 150, 160, 170, 180, 190, 400];
    public SceneObject? m_PanelDailyGifts;
    public Transform? m_GiftListPanel;
    public SceneObject? m_DailyGiftClaimPanel;
    public Text? m_TimeLeftText;
    public FortuneWheelManager? m_WheelOfFortune;
    public SoundController? m_SoundController;

    public DateTime m_LocalTime;
    public int m_DailyBonusCount;

    DateTime _lastPlayedUtc;
    bool _claimDue;
    FrameRoutine? _claimBox;

    /// <summary>Whether the daily-reward screens exist; the HUD's and the menu's buttons ask it each time they are shown.</summary>
    public static bool IsAvailable => m_Instance != null;

    /// <summary>True while a day's reward waits in the claim box.</summary>
    public bool IsClaimDue => _claimDue;

    protected override void OnCreated() => m_Instance = this;

    protected override void OnDestroyed()
    {
        if (m_Instance == this) m_Instance = null;
    }

    // Never waits for the menu's version data: that flag is no sign of anything this needs.
    protected override void OnFirstFrame() => InitDailyGifts();

    public void InitDailyGifts()
    {
        PayUnpaidGift();
        for (int i = 0; i < Days; i++)
        {
            var item = DayItem(i);
            Rewards.SetText(item, "Prize", Reward(i).ToString(CultureInfo.InvariantCulture));
            MarkDay(item, checkmark: false, current: false);
        }
        int stored = Global.ReadInt(Global.Keys.DailyBonusCount, -1);
        _lastPlayedUtc = RewardClock.ReadDate(Global.Keys.LastPlayedDate);
        Global.m_LastPlayedDate = RewardClock.AsLocal(_lastPlayedUtc);
        m_LocalTime = RewardClock.AsLocal(RewardClock.UtcNow);
        if (stored < -1 || stored >= Days)
        {
            Log.Warning($"Preference '{Global.Keys.DailyBonusCount}' holds {stored}, no day of the streak; starting it again");
            CleanDailyBonusProgress();
        }
        else if (stored == -1)
        {
            // Nothing claimed yet: the first world entered offers day 1; the menu waits for it.
            if (!Rewards.InGame) return;
            m_DailyBonusCount = 0;
            ShowRewardPanel();
        }
        else
        {
            m_DailyBonusCount = stored;
            MarkClaimed(stored);
            CheckForDailyBonus();
        }
        StartFreeGiftTimer();
    }

    int Reward(int index) => index >= 0 && index < m_DailyRewards.Length ? m_DailyRewards[index] : 0;

    SceneObject? DayItem(int i) =>
        m_GiftListPanel != null && i < m_GiftListPanel.ChildCount ? m_GiftListPanel.GetChild(i).SceneObject : null;

    static void MarkDay(SceneObject? item, bool checkmark, bool current)
    {
        Rewards.Show(item, "Checkmark", checkmark);
        Rewards.Show(item, "Current", current);
        Rewards.Show(item, "Lock", !checkmark && !current);
    }

    /// <summary>Days 1 to <paramref name="count"/> + 1 ticked; the last of them marked as where the streak stands.</summary>
    void MarkClaimed(int count)
    {
        for (int i = 0; i < Days; i++) MarkDay(DayItem(i), checkmark: i <= count, current: false);
        Rewards.Show(DayItem(count), "Current", true);
    }

    /// <summary>The streak check; repeats every second while the day is not over.</summary>
    public void CheckForDailyBonus()
    {
        var ahead = RewardClock.UtcNow + CheckStep;
        m_LocalTime = RewardClock.AsLocal(ahead);
        // A clock set back gives a negative span: it counts as none and restarts nothing.
        double days = RewardClock.Since(_lastPlayedUtc, ahead).TotalDays;
        if (days >= 1)
        {
            Rewards.SetText(m_PanelDailyGifts, "Window/Popup_TitleBar/Text_Time", "");
            // A day already waiting in the box and a further day gone by: 48 hours since the last claim.
            if (days >= 2 || _claimDue || m_DailyBonusCount >= Days - 1)
            {
                CleanDailyBonusProgress();
                return;
            }
            m_DailyBonusCount++;
            _lastPlayedUtc = ahead;
            ShowRewardPanel();
        }
        else if (m_TimeLeftText != null)
        {
            m_TimeLeftText.Value = "Next Reward in " + RewardClock.Countdown(RewardClock.Left(_lastPlayedUtc + Day, Day, ahead));
        }
        if (!IsInvoking(nameof(CheckForDailyBonus))) InvokeRepeating(nameof(CheckForDailyBonus), 1, 1);
    }

    public void ShowRewardPanel()
    {
        _claimDue = true;
        StopRoutine(_claimBox);
        _claimBox = StartRoutine(WaitForRewardedAndShowPanel());
    }

    IEnumerator WaitForRewardedAndShowPanel()
    {
        var ads = AdsManager.instance;
        if (ads != null && !ads.IsRewardedAdReady())
        {
            ads.RequestRewardedVideo();
            for (float waited = 0; waited < 5 && !ads.IsRewardedAdReady(); waited += 0.5f) yield return Wait.RealSeconds(0.5f);
        }
        var box = m_DailyGiftClaimPanel;
        if (box == null) yield break;
        // The player is left as it is: the box may open while the world is still loading round it.
        box.SetActive(true);
        int reward = Reward(m_DailyBonusCount);
        Rewards.SetText(box, "Window/Text_Title", $"Day {m_DailyBonusCount + 1} Reward");
        Rewards.SetText(box, "Window/WonText", reward.ToString(CultureInfo.InvariantCulture));
        Rewards.SetUpDoubleButton(box.Find("Window/Grid/Btn_Double"), reward);
    }

    /// <summary>Pays the day in the claim box, <paramref name="rewardMP"/> times over; nothing when no day is due.</summary>
    public virtual void ClaimDailyReward(int rewardMP)
    {
        if (!_claimDue)
        {
            Log.Info("Daily reward: no day is due; nothing paid");
            return;
        }
        _claimDue = false;
        StopRoutine(_claimBox);
        var now = RewardClock.UtcNow;
        _lastPlayedUtc = now;
        Global.m_LastPlayedDate = RewardClock.AsLocal(now);
        Prefs.SetInt(Global.Keys.DailyBonusCount, m_DailyBonusCount);
        RewardClock.WriteDate(Global.Keys.LastPlayedDate, now);
        MarkClaimed(m_DailyBonusCount);
        int coins = rewardMP * Reward(m_DailyBonusCount);
        Log.Info($"Daily reward: day {m_DailyBonusCount + 1} claimed, {coins} coins");
        Rewards.PayCoins(coins);
        Rewards.Save();
        m_DailyGiftClaimPanel?.SetActive(false);
        CheckForDailyBonus();
        Rewards.FreePlayer();
    }

    public void OnClickDoubleDailyReward()
    {
        m_SoundController?.PlaySound(0);
        AdsManager.instance?.ShowRewardVideo(ERewardedVideoAdsZone.RV_DailyGift_Double);
    }

    /// <summary>Starts the streak again: day 1 can be claimed at once.</summary>
    public void CleanDailyBonusProgress()
    {
        m_DailyBonusCount = 0;
        var now = RewardClock.UtcNow;
        _lastPlayedUtc = now;
        Global.m_LastPlayedDate = RewardClock.AsLocal(now);
        Prefs.SetInt(Global.Keys.DailyBonusCount, 0);
        RewardClock.WriteDate(Global.Keys.LastPlayedDate, now);
        Rewards.Save();
        for (int i = 0; i < Days; i++) MarkDay(DayItem(i), checkmark: false, current: false);
        Log.Info("Daily reward: the streak starts again at day 1");
        ShowRewardPanel();
        CheckForDailyBonus();
    }

    public virtual void OpenDailyQuest()
    {
        m_PanelDailyGifts?.SetActive(true);
        AdsManager.instance?.CheckInterstitialProbabilityAndShow(Rewards.InGame
            ? EInterstitialAdsZone.I_Game_DailyGifts
            : EInterstitialAdsZone.I_MainMenu_DailyGifts);
    }

    public void CloseDailyQuest()
    {
        m_PanelDailyGifts?.SetActive(false);
        Rewards.FreePlayer();
    }
}
