using System.Collections;
using System.Globalization;
using System.Numerics;
using Brickwild.Ads;
using Brickwild.Ambience;
using Brickwild.Platform;
using Brickwild.Platform.UI;
using Brickwild.Shell;

namespace Brickwild.Economy;

/// <summary>
/// The fortune wheel: one free spin per cooldown, more for a video. A spin draws one of twelve sectors by weight,
/// turns the wheel for four seconds onto it and pays the sector's coins.
/// </summary>
public class FortuneWheelManager : Component
{
    public const int Sectors = 12;
    public const float SpinSeconds = 4f;
    public const int SoundTurn = 8, SoundCoins = 5;

    /// <summary>The stop angle of each sector and the coins it pays, sector 0 first.</summary>
    public static readonly (int Angle, int Coins)[] Prizes =
    [
        (-30, 50), (-60, 65), (-90, 75), (-120, 100), (-150, 150), (-180, 200),
        (-210, 250), (-240, 300), (-270, 350), (-300, 400), (-330, 450), (0, 500),
    ];

    public SoundController? m_TurnSound;
    public List<WeightedProbabilityInfo> Weights = DefaultWeights();
    public SceneObject? Circle;
    public SceneObject? m_PanelWOF;
    public Button? m_BtnClose, m_BtnSpin, m_BtnAdsSpin;
    public Text? m_TextTime;
    public ButtonBlink? m_BtnWOF;
    public int m_TimeOut = 60;
    public bool m_IsStarted;
    /// <summary>The coins the last spin paid (0 before any).</summary>
    public int m_LastPrize;

    float[] _sectorsAngles = [];
    float _finalAngle, _startAngle;
    float _currentLerpRotationTime;
    public DateTime m_SpinLastPlayedDate;
    DateTime _nextFreeSpinUtc;
    bool _videoSpinAsked;

    static List<WeightedProbabilityInfo> DefaultWeights() =>
        new[] { 20f, 18, 16, 14, 10, 8, 5, 3, 2, 1.5f, 1, 0.5f }.Select(w => new WeightedProbabilityInfo { probabilityWeight = w }).ToList();

    TimeSpan Cooldown => TimeSpan.FromMinutes(Math.Max(0, m_TimeOut));

    /// <summary>The wheel's angle about its axis, in degrees (0 before the first spin).</summary>
    public float Angle { get; private set; }

    public bool IsFreeSpinReady => RewardClock.Left(_nextFreeSpinUtc, Cooldown, RewardClock.UtcNow) <= TimeSpan.Zero;

    protected override void OnFirstFrame()
    {
        _nextFreeSpinUtc = RewardClock.ReadDate(Global.Keys.FreeSpinLastPlayedDate);
        m_SpinLastPlayedDate = RewardClock.AsLocal(_nextFreeSpinUtc);
        CheckForBonus();
    }

    public virtual void ShowWOF()
    {
        m_PanelWOF?.SetActive(true);
        CheckForBonus();
    }

    public void CloseWOF()
    {
        m_PanelWOF?.SetActive(false);
        Rewards.FreePlayer();
    }

    public bool IsOpen => m_PanelWOF is { ActiveInHierarchy: true };

    /// <summary>
    /// Spins the wheel unless a spin is running. Outside the free spin's cooldown anyone may spin; during it only
    /// the reward of a video asked for through <see cref="OnClickAdsSpin"/> (kept until that video pays, so a video
    /// watched to the end always spins).
    /// </summary>
    public virtual void TurnWheel()
    {
        if (m_IsStarted) return;
        if (!_videoSpinAsked && !IsFreeSpinReady)
        {
            Log.Info("Wheel: the free spin is not ready; no spin");
            return;
        }
        _videoSpinAsked = false;
        // A video's spin may come after the wheel was closed: it is shown turning all the same.
        if (!IsOpen)
        {
            Rewards.StopPlayer();
            ShowWOF();
        }
        StartRoutine(IE_TurnWheel());
    }

    public void OnClickAdsSpin()
    {
        if (m_IsStarted) return;
        _videoSpinAsked = true;
        AdsManager.instance?.ShowRewardVideo(ERewardedVideoAdsZone.RV_MainMenu_WOF);
    }

    void SetButtons(bool interactable)
    {
        foreach (var b in new[] { m_BtnSpin, m_BtnAdsSpin, m_BtnClose })
            if (b != null) b.Interactable = interactable;
    }

    IEnumerator IE_TurnWheel()
    {
        m_IsStarted = true;
        SetButtons(false);
        m_TurnSound?.PlaySound(SoundTurn);
        _currentLerpRotationTime = 0;
        _sectorsAngles = [30, 60, 90, 120, 150, 180, 210, 240, 270, 300, 330, 360];
        int sector = GetPrediction(Weights);
        if (sector >= Sectors)
        {
            Log.Warning($"Wheel: {Weights.Count} weights for {Sectors} sectors; stopping on sector 0");
            sector = 0;
        }
        _finalAngle = -(_sectorsAngles[sector] + 3600);
        while (m_IsStarted)
        {
            _currentLerpRotationTime += Time.FixedDeltaTime;
            if (_currentLerpRotationTime > SpinSeconds || Angle == _finalAngle)
            {
                _currentLerpRotationTime = SpinSeconds;
                m_IsStarted = false;
                _startAngle = _finalAngle % 360;
                GiveAwardByAngle();
            }
            float u = _currentLerpRotationTime / SpinSeconds;
            float s = Math.Clamp(u * u * u * (u * (6 * u - 15) + 10), 0, 1);
            SetAngle(_startAngle + (_finalAngle - _startAngle) * s);
            if (m_IsStarted) yield return Wait.FixedStep;
        }
        yield return Wait.Seconds(0.5f);
        SetButtons(true);
    }

    void SetAngle(float degrees)
    {
        Angle = degrees;
        if (Circle != null) Circle.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
    }

    void GiveAwardByAngle()
    {
        int angle = (int)_startAngle;
        m_LastPrize = Prizes.FirstOrDefault(p => p.Angle == angle).Coins;
        Log.Info($"Wheel: stopped at {angle}°, {m_LastPrize} coins");
        m_TurnSound?.PlaySound(SoundCoins);
        Rewards.PayCoins(m_LastPrize);
        ShowBonus();
    }

    /// <summary>Every spin, free or paid with a video, starts the free spin's cooldown from now.</summary>
    public void ShowBonus()
    {
        m_BtnWOF?.Play(ButtonBlink.Idle);
        _nextFreeSpinUtc = RewardClock.UtcNow + Cooldown;
        m_SpinLastPlayedDate = RewardClock.AsLocal(_nextFreeSpinUtc);
        RewardClock.WriteDate(Global.Keys.FreeSpinLastPlayedDate, _nextFreeSpinUtc);
        Rewards.Save();
        if (!IsInvoking(nameof(CheckForBonus))) CheckForBonus();
    }

    public void CheckForBonus()
    {
        var left = RewardClock.Left(_nextFreeSpinUtc, Cooldown, RewardClock.UtcNow);
        var daily = DailyQuests.m_Instance?.m_BtnSpinWheel?.Transform;
        if (left <= TimeSpan.Zero)
        {
            m_BtnWOF?.Play(ButtonBlink.Blink);
            if (daily is { ChildCount: > 2 })
            {
                Rewards.SetText(daily.GetChild(2).SceneObject, "", "");
                daily.GetChild(1).SceneObject.SetActive(true);
            }
            if (m_TextTime != null) m_TextTime.Value = "";
            m_BtnSpin?.SceneObject.SetActive(true);
            m_BtnAdsSpin?.SceneObject.SetActive(false);
            CancelInvoke(nameof(CheckForBonus));
            return;
        }
        if (m_TextTime != null) m_TextTime.Value = "Next Free Spin: " + RewardClock.Countdown(left);
        if (daily is { ChildCount: > 2 })
        {
            Rewards.SetText(daily.GetChild(2).SceneObject, "", RewardClock.MinutesLeft(left).ToString(CultureInfo.InvariantCulture) + " Min");
            daily.GetChild(1).SceneObject.SetActive(false);
        }
        if (m_BtnSpin is { SceneObject.ActiveSelf: true })
        {
            m_BtnSpin.SceneObject.SetActive(false);
            m_BtnAdsSpin?.SceneObject.SetActive(true);
        }
        if (!IsInvoking(nameof(CheckForBonus))) InvokeRepeating(nameof(CheckForBonus), 1, 1);
    }

    /// <summary>
    /// Draws a sector by weight (r on [0, total), the sector with from ≤ r &lt; to); with no weight anywhere, sector 0
    /// and an error.
    /// </summary>
    public static int GetPrediction(List<WeightedProbabilityInfo> _Weights)
    {
        int index = Global.GetProbability(_Weights);
        if (_Weights.Count == 0 || _Weights.All(w => w.probabilityWeight <= 0))
        {
            Log.Error("Item couldn't be picked... Be sure that all of your active loot drop tables have assigned at least one item!");
            return 0;
        }
        return index;
    }
}
