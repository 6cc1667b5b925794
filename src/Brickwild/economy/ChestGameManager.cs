using System.Collections;
using System.Globalization;
using System.Numerics;
using Brickwild.Ads;
using Brickwild.Ambience;
using Brickwild.Platform;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.Shell;

namespace Brickwild.Economy;

/// <summary>
/// The chest game: every few hours three keys and a board of closed chests; each key opens one, which shows a
/// few coins; after the third the total is offered, three times over for a video, and claiming it starts the wait.
/// The coins found so far are stored beside the keys, so a game cut short still pays them.
/// </summary>
public class ChestGameManager : Component
{
    public const int SoundOpen = 6;

    public static ChestGameManager? m_Instance;

    public SceneObject? m_ChestGameWindowPanel;
    public SceneObject? m_ChestBoardPanel;
    public SceneObject? m_ClaimRewardsPanel;
    public Button? m_BtnChestGame;
    public SceneObject? m_KeyPanel;
    public int m_TimeoutChestGame = 3;
    public int m_GiftedCoins;
    public DateTime m_LocalTime;
    public Vector2 m_ValueRange = new(10, 51);
    public SoundController? m_SoundController;

    DateTime _nextGameUtc;
    bool _resultShown, _doubled;
    FrameRoutine? _timer, _result;

    TimeSpan Wait => TimeSpan.FromHours(Math.Max(0, m_TimeoutChestGame));

    public bool IsOpen => m_ChestGameWindowPanel is { ActiveInHierarchy: true };
    public bool IsResultShown => _resultShown;

    /// <summary>A game to play or a result to claim: what the entry button offers.</summary>
    public bool IsReady => Global.m_ChestKeyCount > 0 || _resultShown;

    protected override void OnCreated() => m_Instance = this;

    protected override void OnDestroyed()
    {
        if (m_Instance == this) m_Instance = null;
    }

    protected override void OnFirstFrame() => InitChestGame();

    public void InitChestGame()
    {
        m_LocalTime = RewardClock.AsLocal(RewardClock.UtcNow);
        _nextGameUtc = RewardClock.ReadDate(Global.Keys.LastChestGameDate);
        Global.m_LastChestGameDate = RewardClock.AsLocal(_nextGameUtc);
        int keys = Global.GetChestKeyCount();
        PayUnpaidCoins(finished: keys <= 0);
        if (keys <= 0) StartTimer();
        else Rewards.ShowReady(m_BtnChestGame);
    }

    // Coins found in a game the last run did not claim. A finished game counts as claimed, so its wait starts now.
    void PayUnpaidCoins(bool finished)
    {
        if (!Prefs.HasKey(Global.Keys.CKC_Coins)) return;
        int coins = Math.Max(0, Global.ReadInt(Global.Keys.CKC_Coins, 0));
        Log.Info($"Chest game: {coins} coins left unclaimed last time, paid now");
        Rewards.PayCoins(coins);
        Prefs.DeleteKey(Global.Keys.CKC_Coins);
        if (finished) StartWait();
        Rewards.Save();
    }

    void StartWait()
    {
        _nextGameUtc = RewardClock.UtcNow + Wait;
        Global.m_LastChestGameDate = RewardClock.AsLocal(_nextGameUtc);
        RewardClock.WriteDate(Global.Keys.LastChestGameDate, _nextGameUtc);
    }

    public void OpenChestGamePanel()
    {
        m_ChestGameWindowPanel?.SetActive(true);
        if (_resultShown)
        {
            // Closed on the result: it is still there to be claimed.
            m_ChestBoardPanel?.SetActive(false);
            m_ClaimRewardsPanel?.SetActive(true);
        }
        else
        {
            m_ChestBoardPanel?.SetActive(true);
            m_ClaimRewardsPanel?.SetActive(false);
            Rewards.Show(m_ChestBoardPanel, "Loading", false);
            m_KeyPanel?.SetActive(Global.m_ChestKeyCount > 0);
        }
        WriteKeyCount();
        Rewards.StopPlayer();
    }

    void WriteKeyCount()
    {
        if (m_KeyPanel is { Transform.ChildCount: > 1 })
            Rewards.SetText(m_KeyPanel.Transform.GetChild(1).SceneObject, "", Global.m_ChestKeyCount.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Opens the chest of <paramref name="button"/> with a key; nothing without a key or on an open chest.</summary>
    public void OpenChest(Button button)
    {
        if (Global.GetChestKeyCount() <= 0 || !button.Interactable || _resultShown) return;
        Global.SetChestKeyCount(Global.m_ChestKeyCount - 1);
        button.Interactable = false;
        var slot = button.Transform.Parent?.SceneObject;
        Rewards.Show(slot, "Chest_Open", true);
        Rewards.Show(slot, "Chest", false);
        int coins = UniformRandom.Range((int)m_ValueRange.X, (int)m_ValueRange.Y);
        m_GiftedCoins += coins;
        var open = slot?.Find("Chest_Open");
        if (open is { Transform.ChildCount: > 0 })
            Rewards.SetText(open.Transform.GetChild(0).SceneObject, "", coins.ToString(CultureInfo.InvariantCulture));
        Prefs.SetInt(Global.Keys.CKC_Coins, m_GiftedCoins);
        Rewards.Save();
        m_SoundController?.PlaySound(SoundOpen);
        UpdateChestKeyPanel();
    }

    /// <summary>The chest buttons of the board, in their order.</summary>
    public IEnumerable<Button> ChestButtons() =>
        m_ChestBoardPanel?.Find("List")?.GetComponentsInChildren<Button>(includeInactive: true) ?? [];

    public void UpdateChestKeyPanel()
    {
        WriteKeyCount();
        if (Global.m_ChestKeyCount > 0) return;
        _resultShown = true;
        _result = StartRoutine(IE_ShowClaimRewardMenu());
        m_KeyPanel?.SetActive(false);
        foreach (var b in ChestButtons()) b.Interactable = false;
    }

    IEnumerator IE_ShowClaimRewardMenu()
    {
        Rewards.Show(m_ChestBoardPanel, "Loading", true);
        yield return Platform.Wait.RealSeconds(1.3f);
        Rewards.Show(m_ChestBoardPanel, "Loading", false);
        m_ChestBoardPanel?.SetActive(false);
        m_ClaimRewardsPanel?.SetActive(true);
        WriteTotal();
        Rewards.SetUpDoubleButton(m_ClaimRewardsPanel?.Find("BtnGrid/Btn_DoubleReward"), m_GiftedCoins);
    }

    void WriteTotal() =>
        Rewards.SetText(m_ClaimRewardsPanel, "Chest_Bronze/Text_Reward", m_GiftedCoins.ToString(CultureInfo.InvariantCulture));

    public void OnClickDoubleChestGame()
    {
        m_SoundController?.PlaySound(0);
        AdsManager.instance?.ShowRewardVideo(ERewardedVideoAdsZone.RV_Minigame_Chests_Double);
    }

    /// <summary>The total, <paramref name="rewardMP"/> times over, once per game and only on the result.</summary>
    public virtual void GetChestGameReward(int rewardMP)
    {
        if (!_resultShown || _doubled)
        {
            Log.Info("Chest game: no result to multiply");
            return;
        }
        _doubled = true;
        m_GiftedCoins *= rewardMP;
        Prefs.SetInt(Global.Keys.CKC_Coins, m_GiftedCoins);
        Rewards.Save();
        WriteTotal();
        if (m_ClaimRewardsPanel?.Find("BtnGrid/Btn_DoubleReward")?.GetComponent<Button>() is { } b) b.Interactable = false;
    }

    public void OnClaimRewardClicked()
    {
        if (!_resultShown) return;
        _resultShown = _doubled = false;
        StopRoutine(_result);
        m_ChestGameWindowPanel?.SetActive(false);
        Log.Info($"Chest game: {m_GiftedCoins} coins claimed");
        Rewards.PayCoins(m_GiftedCoins);
        m_GiftedCoins = 0;
        Prefs.DeleteKey(Global.Keys.CKC_Coins);
        StartWait();
        Rewards.Save();
        StartTimer();
        Rewards.FreePlayer();
    }

    /// <summary>Closes the window; on the result that is the claim, so the wait cannot be skipped by closing.</summary>
    public void CloseChestGamePanel()
    {
        if (_resultShown && m_ClaimRewardsPanel is { ActiveSelf: true })
        {
            OnClaimRewardClicked();
            return;
        }
        m_ChestGameWindowPanel?.SetActive(false);
        Rewards.FreePlayer();
    }

    void StartTimer()
    {
        StopRoutine(_timer);
        _timer = StartRoutine(IE_UpdateChestGameTimer());
    }

    IEnumerator IE_UpdateChestGameTimer()
    {
        while (true)
        {
            var left = RewardClock.Left(_nextGameUtc, Wait, RewardClock.UtcNow);
            if (left <= TimeSpan.Zero) break;
            Rewards.ShowWaiting(m_BtnChestGame, RewardClock.Countdown(left));
            yield return Platform.Wait.RealSeconds(1);
        }
        Global.SetChestKeyCount(Global.MaxChestKeys);
        Rewards.Save();
        Rewards.ShowReady(m_BtnChestGame);
        m_GiftedCoins = 0;
        foreach (var b in ChestButtons())
        {
            b.Interactable = true;
            var slot = b.Transform.Parent?.SceneObject;
            Rewards.Show(slot, "Chest_Open", false);
            Rewards.Show(slot, "Chest", true);
            var open = slot?.Find("Chest_Open");
            if (open is { Transform.ChildCount: > 0 }) Rewards.SetText(open.Transform.GetChild(0).SceneObject, "", "N/A");
        }
        m_KeyPanel?.SetActive(true);
        WriteKeyCount();
    }
}
