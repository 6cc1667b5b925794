using System.Globalization;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Animation;
using Brickwild.Platform.UI;
using Brickwild.Shell;

namespace Brickwild.Ads;

/// <summary>
/// Offers a rewarded interstitial at a fixed interval during play: an indicator comes up and counts down from 5,
/// then the ad is shown; when it pays, a box grants free coins, which one more video triples. The indicator's
/// own animation calls <see cref="ShowAd"/> once it has come in. Any change of focus starts a full interval again.
/// </summary>
public class TimedAdController : Component
{
    public static TimedAdController? Instance;

    public const float CountdownSeconds = 5;
    public const string DoubleButtonPath = "BtnGrid/Btn_DoubleReward";

    public Text? countdownText;
    /// <summary>The indicator.</summary>
    public Image? image;
    /// <summary>The indicator's captions.</summary>
    public SceneObject? m_Texts;
    /// <summary>Triggers "ShowAd" and "HideAd"; the object's own when unset.</summary>
    public Animator? Animator;
    /// <summary>Child 0 holds "WonText" and "BtnGrid/Btn_DoubleReward" (with "Text_Reward").</summary>
    public SceneObject? m_MsgBox_FreeGold;
    public float countdownTimer = CountdownSeconds;
    public bool isCountingDown;
    public float timeUntilAd;
    public bool adShown;
    public int m_FreeGoldCount = 20;

    public bool IsRewardBoxOpen => m_MsgBox_FreeGold is { ActiveInHierarchy: true };

    bool IsAdOrBoxOnScreen => IsRewardBoxOpen || AdsManager.instance is
        { isShowingRewardedInterstitialVideo: true } or { isShowingRewardedVideo: true } or { isShowingInterstitial: true } or { isShowingAppOpenAd: true };

    protected override void OnCreated()
    {
        Instance ??= this;
        Animator ??= GetComponent<Animator>();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnFirstFrame()
    {
        ShowIndicator(false);
        ResetTimer();
    }

    // Switching away and back, in either direction, is a new start for the interval.
    protected override void OnFocus(bool focused) => ResetTimer();

    public void ResetTimer()
    {
        // An indicator still coming in goes too: its animation would otherwise start a countdown no one waits for.
        bool indicatorUp = adShown || isCountingDown;
        adShown = false;
        timeUntilAd = MainController.CurrentGameData.m_TimedInterstitialInterval;
        if (!indicatorUp) return;
        isCountingDown = false;
        ShowIndicator(false);
        if (Animator is { Enabled: true }) Animator.SetTrigger("HideAd");
    }

    protected override void OnUpdate()
    {
        // Play time only: with an ad or the reward box on the screen the clock stands, or a second ad would follow the first.
        if (IsAdOrBoxOnScreen) { }
        else if (isCountingDown) CountDown();
        else if (!adShown && timeUntilAd > 0) WaitForAd();
        if (IsRewardBoxOpen && !UISystem.IsTextInputFocused && Platform.Input.Input.GetKeyDown(Platform.Input.Key.Return)) TakeFreeGold(1);
    }

    void WaitForAd()
    {
        timeUntilAd -= Time.DeltaTime;
        if (timeUntilAd > 0) return;
        // Asking also starts loading one when none is there, for the next interval.
        if (AdsManager.instance?.CanShowRewardedInterstitial() != true)
        {
            ResetTimer();
            return;
        }
        ShowIndicator(true);
        SetCountdown(CountdownSeconds);
        adShown = true;
        if (Animator is { Enabled: true }) Animator.SetTrigger("ShowAd");
        else ShowAd();
    }

    /// <summary>The indicator has come in: the countdown starts.</summary>
    public void ShowAd()
    {
        if (!adShown) return;
        isCountingDown = true;
        countdownTimer = CountdownSeconds;
    }

    void CountDown()
    {
        countdownTimer -= Time.DeltaTime;
        if (countdownTimer > 0)
        {
            SetCountdown(countdownTimer);
            return;
        }
        isCountingDown = false;
        if (countdownText != null) countdownText.Value = "";
        ShowRewardedInterstitial();
        HideAd();
    }

    public void ShowRewardedInterstitial()
    {
        Log.Info("Showing Time based interstitial");
        AdsManager.instance?.ShowRewardedInterstitialAd(ERewardedinterstitialAdsZone.RI_TimeBased);
    }

    public void HideAd()
    {
        ShowIndicator(false);
        if (Animator is { Enabled: true }) Animator.SetTrigger("HideAd");
        ResetTimer();
    }

    void ShowIndicator(bool show)
    {
        if (image != null) image.Enabled = show;
        if (countdownText != null) countdownText.Enabled = show;
        m_Texts?.SetActive(show);
    }

    void SetCountdown(float seconds)
    {
        if (countdownText != null) countdownText.Value = ((int)MathF.Ceiling(seconds)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The rewarded interstitial has paid: offer the free coins.</summary>
    public virtual void ShowReward()
    {
        if (!FreeGoldBox.Open(m_MsgBox_FreeGold, DoubleButtonPath, m_FreeGoldCount))
        {
            Log.Warning("Timed ad: no reward box in this scene; the single reward is paid at once");
            TakeFreeGold(1);
            return;
        }
        // The player stands still and gets the pointer while the box is up.
        UI_Controller.Current?.DisablePlayerMovement();
    }

    /// <summary>Pays the free coins, <paramref name="rewardMP"/> times over.</summary>
    public virtual void TakeFreeGold(int rewardMP)
    {
        bool wasOpen = IsRewardBoxOpen;
        m_MsgBox_FreeGold?.SetActive(false);
        Rewards.PayCoins(FreeGoldBox.Times(rewardMP, m_FreeGoldCount));
        if (wasOpen && UI_Controller.Current is { IsOverlayOpen: false } hud) hud.EnablePlayerMovement();
    }

    public void OnClickDoubleFreeGold() => AdsManager.instance?.ShowRewardVideo(ERewardedVideoAdsZone.RV_RewardedInterstitial_Double);

    /// <summary>Escape over the reward box takes the single reward: the ad was watched. False when it was not open.</summary>
    public bool CloseRewardBox()
    {
        if (!IsRewardBoxOpen) return false;
        TakeFreeGold(1);
        return true;
    }
}
