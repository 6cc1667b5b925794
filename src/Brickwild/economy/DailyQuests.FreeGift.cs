using System.Collections;
using System.Globalization;
using System.Numerics;
using Brickwild.Ads;
using Brickwild.Platform;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.Shell;

namespace Brickwild.Economy;

// The free gift: a few coins, again a fixed number of minutes after the last one.
public partial class DailyQuests
{
    public SceneObject? m_FreeGiftPanel;
    public Button? m_BtnFreeGift;
    public Button? m_BtnSpinWheel;
    public Vector2 m_FreeGiftAmount = new(20, 61);
    public int m_TimeOutForFreeGift = 10;
    public int m_GiftedCoins;

    bool _giftShown;
    FrameRoutine? _giftTimer;

    TimeSpan GiftWait => TimeSpan.FromMinutes(Math.Max(0, m_TimeOutForFreeGift));

    /// <summary>The gift's wait, as stored under "GiftTakeTime" (absent: none).</summary>
    static DateTime GiftTakeUtc(DateTime now) => RewardClock.ReadDate(Global.Keys.GiftTakeTime, now);

    TimeSpan GiftLeft()
    {
        var now = RewardClock.UtcNow;
        return RewardClock.Left(GiftTakeUtc(now), GiftWait, now);
    }

    /// <summary>True when the free-gift button would give a gift now (or the gift drawn is still to be taken).</summary>
    public bool IsFreeGiftReady => _giftShown || GiftLeft() <= TimeSpan.Zero;

    public bool IsFreeGiftShown => _giftShown;

    // A gift shown when the game was killed: its wait had begun, so it is paid.
    void PayUnpaidGift()
    {
        if (!Prefs.HasKey(Global.Keys.GiftCoins)) return;
        int coins = Math.Max(0, Global.ReadInt(Global.Keys.GiftCoins, 0));
        Prefs.DeleteKey(Global.Keys.GiftCoins);
        Log.Info($"Free gift: {coins} coins left unpaid last time, paid now");
        Rewards.PayCoins(coins);
        Rewards.Save();
    }

    public virtual void ShowFreeGift()
    {
        if (m_FreeGiftPanel == null) return;
        if (_giftShown)
        {
            // The same gift again, from a second entry: no new draw.
            m_FreeGiftPanel.SetActive(true);
            return;
        }
        var now = RewardClock.UtcNow;
        var left = RewardClock.Left(GiftTakeUtc(now), GiftWait, now);
        if (left > TimeSpan.Zero)
        {
            Log.Info($"Free gift: the next one comes in {RewardClock.Countdown(left)}");
            Rewards.FreePlayer();
            return;
        }
        m_GiftedCoins = UniformRandom.Range((int)m_FreeGiftAmount.X, (int)m_FreeGiftAmount.Y);
        m_FreeGiftPanel.SetActive(true);
        var window = m_FreeGiftPanel.Transform.ChildCount > 0 ? m_FreeGiftPanel.Transform.GetChild(0).SceneObject : null;
        Rewards.SetText(window, "WonText", $"You Won <color=yellow>{m_GiftedCoins}</color>");
        Rewards.SetText(window, "NextGiftText", $"Next Gift In {m_TimeOutForFreeGift} Min");
        var next = now + GiftWait;
        Global.m_LastFreeGiftDate = RewardClock.AsLocal(next);
        RewardClock.WriteDate(Global.Keys.GiftTakeTime, next);
        Prefs.SetInt(Global.Keys.GiftCoins, m_GiftedCoins);
        _giftShown = true;
        Rewards.Save();
        Rewards.SetUpDoubleButton(window?.Find("BtnGrid/Btn_Double"), m_GiftedCoins);
        StartFreeGiftTimer();
    }

    /// <summary>Pays the gift in the box, <paramref name="rewardMP"/> times over; nothing when no gift is shown.</summary>
    public virtual void GetFreeGiftRerawd(int rewardMP)
    {
        if (!_giftShown)
        {
            Log.Info("Free gift: no gift is shown; nothing paid");
            return;
        }
        _giftShown = false;
        m_FreeGiftPanel?.SetActive(false);
        int coins = rewardMP * m_GiftedCoins;
        Log.Info($"Free gift: {coins} coins");
        Rewards.PayCoins(coins);
        Prefs.DeleteKey(Global.Keys.GiftCoins);
        Rewards.Save();
        Rewards.FreePlayer();
    }

    public void OnClickDoubleFreeGift()
    {
        m_SoundController?.PlaySound(0);
        AdsManager.instance?.ShowRewardVideo(ERewardedVideoAdsZone.RV_GoldGift_Double);
    }

    void StartFreeGiftTimer()
    {
        StopRoutine(_giftTimer);
        _giftTimer = StartRoutine(IE_UpdateFreeGiftTimer());
    }

    IEnumerator IE_UpdateFreeGiftTimer()
    {
        while (true)
        {
            var left = GiftLeft();
            if (left <= TimeSpan.Zero) break;
            Rewards.ShowWaiting(m_BtnFreeGift, RewardClock.MinutesLeft(left).ToString(CultureInfo.InvariantCulture) + " Min");
            // A minute at a time, but never past the moment the gift comes.
            yield return Wait.RealSeconds((float)Math.Clamp(left.TotalSeconds, 1, 60));
        }
        Rewards.ShowReady(m_BtnFreeGift);
    }
}
