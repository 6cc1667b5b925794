using System.Globalization;
using System.Numerics;
using Brickwild.Ads;
using Brickwild.Platform;
using Brickwild.Platform.UI;
using Brickwild.Shell;

namespace Brickwild.Economy;

/// <summary>
/// Treasures uncovered by removing blocks: draws and places them, and runs the chest panels, where one video opens
/// a chest and a second one triples its coins.
/// </summary>
public class TreasureController : Component
{
    public static TreasureController? m_Instance;

    /// <summary>Index k: the template of treasure type k + 1 (coin, bronze, silver, gold).</summary>
    public Template?[] m_TreasureObjects = [];
    /// <summary>Index k: the closed-chest panel of chest type k + 2.</summary>
    public SceneObject?[] m_ClosedChestMenu = [];
    /// <summary>Index k: the open-chest panel of chest type k + 2; its third child is the coins label.</summary>
    public SceneObject?[] m_OpenChestMenu = [];
    public Button? Btn_CollectChest;
    public Button? Btn_DoubleChest;
    /// <summary>Draw weights of treasure types 0, 1, 2, ... by list index.</summary>
    public List<WeightedProbabilityInfo> Weights = new();

    public int m_CurrentTreasure;
    /// <summary>Chest type whose panel is open; -1 when none.</summary>
    public int m_CurrentChestTreasure = -1;
    public int m_BronzeTreasureCount = 200;
    public int m_SilverTreasureCount = 300;
    public int m_GoldTreasureCount = 400;
    /// <summary>Coins the open chest pays now; -1 when no chest is valid.</summary>
    public int m_CurrentTreasureCount;

    enum Stage { Closed, Opened, Tripled }
    Stage _stage;

    const int FirstChest = (int)ETreasureType.bronzeChest, LastChest = (int)ETreasureType.goldChest;

    static bool IsChest(int type) => type is >= FirstChest and <= LastChest;

    /// <summary>A chest's panel is up (its video callbacks and claim mean something).</summary>
    public bool IsChestOpen => IsChest(m_CurrentChestTreasure);

    protected override void OnCreated() => m_Instance = this;

    protected override void OnDestroyed()
    {
        if (m_Instance == this) m_Instance = null;
    }

    /// <summary>Rolls for a treasure where a block was removed.</summary>
    public virtual void SpawnTreasure(Vector3 position)
    {
        int t = Global.GetProbability(Weights);
        m_CurrentTreasure = t;
        // A chest needs a video to open; without one ready it would be a box the player cannot use.
        if (t >= FirstChest && AdsManager.instance?.IsRewardedAdReady() != true)
        {
            m_CurrentTreasure = 0;
            return;
        }
        if (t < 1 || t > m_TreasureObjects.Length || m_TreasureObjects[t - 1] is not { } template) return;
        SceneObject.Instantiate(template, position, Quaternion.Identity);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Treasure: {(ETreasureType)t} uncovered at {position.X:0.#} {position.Y:0.#} {position.Z:0.#}"));
    }

    public int GetCurrentTreasureCount(int rewardMP)
    {
        int count = m_CurrentChestTreasure switch
        {
            2 => m_BronzeTreasureCount,
            3 => m_SilverTreasureCount,
            4 => m_GoldTreasureCount,
            _ => -1,
        };
        m_CurrentTreasureCount = count < 0 ? -1 : rewardMP * count;
        return m_CurrentTreasureCount;
    }

    public void ShowTreasureMenu(int treasureType)
    {
        if (!IsChest(treasureType))
        {
            Log.Warning($"Treasure type {treasureType} is no chest; no panel opens");
            return;
        }
        m_CurrentChestTreasure = treasureType;
        _stage = Stage.Closed;
        UI_Controller.Current?.DisablePlayerMovement();
        HideAll();
        ShowWithParents(Panel(m_ClosedChestMenu, treasureType));
        m_CurrentTreasure = treasureType;
        int coins = GetCurrentTreasureCount(1);
        SetReward(Btn_CollectChest, coins);
    }

    public void OnOpenChestClicked()
    {
        if (!IsChestOpen || _stage != Stage.Closed || m_CurrentTreasureCount < 0) return;
        AdsManager.instance?.ShowRewardVideo(OpenZone(m_CurrentChestTreasure));
    }

    /// <summary>The chest was opened with a video: its coins show, and doubling is offered when another video is ready.</summary>
    public virtual void ShowTreasureDoubleMenu()
    {
        // A video that ends after the panel closed, or twice, pays into nothing.
        if (!IsChestOpen || _stage != Stage.Closed)
        {
            Log.Warning("A chest-opening video ended with no closed chest on screen; ignored");
            return;
        }
        _stage = Stage.Opened;
        HideAll();
        var open = Panel(m_OpenChestMenu, m_CurrentChestTreasure);
        ShowWithParents(open);
        SetCoinsLabel(open, m_CurrentTreasureCount);
        var sounds = UI_Controller.Current?.m_SoundController;
        sounds?.PlaySound(Content.GameSounds.ChestOpen);
        if (Btn_DoubleChest == null) return;
        if (AdsManager.instance?.IsRewardedAdReady() == true)
        {
            SetReward(Btn_DoubleChest, m_CurrentTreasureCount * 3);
            Btn_DoubleChest.SceneObject.SetActive(true);
            Btn_DoubleChest.Interactable = true;
        }
        else Btn_DoubleChest.SceneObject.SetActive(false);
    }

    public void OnDoubleTreaseureClicked()
    {
        if (!IsChestOpen || _stage != Stage.Opened || m_CurrentTreasureCount < 0) return;
        AdsManager.instance?.ShowRewardVideo(DoubleZone(m_CurrentChestTreasure));
    }

    /// <summary>The coins were tripled with a video: show the final reward.</summary>
    public virtual void ShowFinalRewardMenu()
    {
        if (!IsChestOpen || _stage != Stage.Opened)
        {
            Log.Warning("A chest-doubling video ended with no open chest on screen; ignored");
            return;
        }
        _stage = Stage.Tripled;
        int coins = GetCurrentTreasureCount(3);
        SetCoinsLabel(Panel(m_OpenChestMenu, m_CurrentChestTreasure), coins);
        SetReward(Btn_DoubleChest, coins);
        if (Btn_DoubleChest != null) Btn_DoubleChest.Interactable = false;
    }

    public void ClaimTreasure()
    {
        HideAll();
        // Only an opened chest pays, and only once: a second click finds nothing open.
        if (IsChestOpen && _stage != Stage.Closed && m_CurrentTreasureCount > 0)
        {
            Log.Info($"Chest {m_CurrentChestTreasure} claimed: {m_CurrentTreasureCount} coins");
            ShopController.m_Instance?.UpdateCoins(m_CurrentTreasureCount, true);
        }
        m_CurrentTreasureCount = 0;
        m_CurrentChestTreasure = -1;
        UI_Controller.Current?.EnablePlayerMovement();
    }

    public void OnCloseChestMenu()
    {
        HideAll();
        m_CurrentTreasureCount = 0;
        m_CurrentChestTreasure = -1;
        UI_Controller.Current?.EnablePlayerMovement();
    }

    public static ERewardedVideoAdsZone OpenZone(int chest) => chest switch
    {
        2 => ERewardedVideoAdsZone.RV_ChestBronze_Open,
        3 => ERewardedVideoAdsZone.RV_ChestSilver_Open,
        _ => ERewardedVideoAdsZone.RV_ChestGold_Open,
    };

    public static ERewardedVideoAdsZone DoubleZone(int chest) => chest switch
    {
        2 => ERewardedVideoAdsZone.RV_ChestBronze_Double,
        3 => ERewardedVideoAdsZone.RV_ChestSilver_Double,
        _ => ERewardedVideoAdsZone.RV_ChestGold_Double,
    };

    static SceneObject? Panel(SceneObject?[] panels, int chest) => (uint)(chest - FirstChest) < (uint)panels.Length ? panels[chest - FirstChest] : null;

    void HideAll()
    {
        foreach (var p in m_ClosedChestMenu) SetWithParents(p, false);
        foreach (var p in m_OpenChestMenu) SetWithParents(p, false);
    }

    static void ShowWithParents(SceneObject? panel) => SetWithParents(panel, true);

    static void SetWithParents(SceneObject? panel, bool active)
    {
        if (panel == null) return;
        panel.SetActive(active);
        var parent = panel.Transform.Parent;
        parent?.SceneObject.SetActive(active);
        parent?.Parent?.SceneObject.SetActive(active);
    }

    static void SetCoinsLabel(SceneObject? open, int coins)
    {
        if (open == null || open.Transform.ChildCount < 3) return;
        var label = open.Transform.GetChild(2).SceneObject.GetComponent<Text>();
        if (label != null) label.Value = coins.ToString(CultureInfo.InvariantCulture);
    }

    static void SetReward(Button? button, int coins)
    {
        var label = button?.SceneObject.Find("Text_Reward")?.GetComponent<Text>();
        if (label != null) label.Value = coins.ToString(CultureInfo.InvariantCulture);
    }
}
