using System.Globalization;
using System.Numerics;
using Brickwild.Ads;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.Shell;
using Condition = Brickwild.Player.BtnCheckpoint.Condition;

namespace Brickwild.Player;

/// <summary>
/// The checkpoints of a world: a row of slots bought in order with coins, each handing out the checkpoint block;
/// placing the block records its place, travelling brings the player back there, removing it frees the slot.
/// </summary>
public sealed partial class SavePointController : Component
{
    public sealed class Checkpoint
    {
        public int conditionID;
        public Vector3 pos;

        public Condition State => (Condition)conditionID;
    }

    public static SavePointController? m_Instance;

    /// <summary>The slot buttons in slot order; their number is the number of slots.</summary>
    public List<BtnCheckpoint> m_BtnCheckPoints = new();
    public List<Checkpoint> m_CheckPoints = new();
    public int m_DefaultPrice = 50;
    /// <summary>Slot whose block is being placed; -1 while none is.</summary>
    public int m_ChosenID = -1;
    public int m_PurchaseableID;
    public int m_LoadPointID;
    /// <summary>Held block before the checkpoint block was handed out; -1 when none is remembered.</summary>
    public int m_LastHealdBlockID = -1;
    public SceneObject? m_PanelCheckPoints, m_MsgBoxBuy, m_MsgBoxLoad, m_FirstScreen, m_BtnCheckPointHint;
    public Text? m_TextBuyPrice;
    /// <summary>The balance shown on the panel, so a player sees what a slot leaves them.</summary>
    public Text? m_TextCoins;

    public bool IsPanelOpen => m_PanelCheckPoints is { ActiveInHierarchy: true };

    /// <summary>A bought slot is waiting for its block: the checkpoint block may go down.</summary>
    public bool IsPlacing => (uint)m_ChosenID < (uint)m_CheckPoints.Count && m_CheckPoints[m_ChosenID].State == Condition.Unlocked;

    protected override void OnCreated()
    {
        m_Instance = this;
        InitCheckpoints();
    }

    protected override void OnDestroyed()
    {
        if (m_Instance == this) m_Instance = null;
    }

    protected override void OnFirstFrame()
    {
        m_BtnCheckPointHint?.SetActive(Prefs.GetInt(Global.Keys.Checkpoint_Hint, 0) == 0);
    }

    public int GetCurrentPrice(int checkpointID) => m_DefaultPrice * (checkpointID + 1);

    public void InitCheckpoints()
    {
        for (int i = 0; i < m_BtnCheckPoints.Count; i++)
        {
            var button = m_BtnCheckPoints[i];
            button.SetID(i);
            if (button.m_TextPrice != null) button.m_TextPrice.Value = GetCurrentPrice(i).ToString(CultureInfo.InvariantCulture);
            if (m_CheckPoints.Count <= i) m_CheckPoints.Add(new Checkpoint { conditionID = (int)Condition.Locked });
            var record = m_CheckPoints[i];
            if (record.State == Condition.Locked && (i == 0 || m_CheckPoints[i - 1].State == Condition.Saved))
                record.conditionID = (int)Condition.Purchaseable;
            button.SetCondition(record.State);
        }
    }

    public void ShowCheckPointsPanel(bool enable)
    {
        m_PanelCheckPoints?.SetActive(enable);
        var hud = UI_Controller.Current;
        hud?.ShowMainPanel(!enable);
        if (enable)
        {
            if (m_BtnCheckPointHint is { ActiveSelf: true })
            {
                m_BtnCheckPointHint.SetActive(false);
                Prefs.SetInt(Global.Keys.Checkpoint_Hint, 1);
            }
            // The introduction comes with the panel the first time it opens.
            m_FirstScreen?.SetActive(Prefs.GetInt(Global.Keys.Checkpoint_Screen, 0) == 0);
            ShowCoins();
            AdsManager.instance?.CheckInterstitialProbabilityAndShow(EInterstitialAdsZone.I_Game_Checkpoints);
            hud?.DisablePlayerMovement();
        }
        else
        {
            m_MsgBoxBuy?.SetActive(false);
            m_MsgBoxLoad?.SetActive(false);
            hud?.EnablePlayerMovement();
        }
    }

    /// <summary>A slot button was clicked: travel to a saved slot, hand out the block of a bought one, or offer the next one.</summary>
    public void OnSlotClicked(BtnCheckpoint button)
    {
        switch (button.m_Condition)
        {
            case Condition.Saved:
                m_LoadPointID = button.m_ID;
                m_MsgBoxLoad?.SetActive(true);
                break;
            case Condition.Unlocked:
                ChooseCheckPoint(button.m_ID);
                break;
            case Condition.Purchaseable:
                m_PurchaseableID = button.m_ID;
                if (m_TextBuyPrice != null) m_TextBuyPrice.Value = GetCurrentPrice(button.m_ID).ToString(CultureInfo.InvariantCulture);
                m_MsgBoxBuy?.SetActive(true);
                break;
        }
    }

    public void OnClickBuy()
    {
        int id = m_PurchaseableID;
        // The dialog may outlive its slot (a removal shifted the row meanwhile): only the slot on sale is sold.
        if ((uint)id >= (uint)m_CheckPoints.Count || m_CheckPoints[id].State != Condition.Purchaseable)
        {
            Log.Warning($"Checkpoint slot {id} is not for sale");
            m_MsgBoxBuy?.SetActive(false);
            return;
        }
        int price = GetCurrentPrice(id);
        var shop = ShopController.m_Instance;
        var sounds = UI_Controller.Current?.m_SoundController;
        if (shop != null && shop.HasEnoughCoins(price))
        {
            shop.UpdateCoins(-price, false);
            m_MsgBoxBuy?.SetActive(false);
            sounds?.PlaySound(1);
            SetState(id, Condition.Unlocked);
            Log.Info($"Checkpoint slot {id} bought for {price} coins");
            ShowCoins();
            ChooseCheckPoint(id);
            return;
        }
        m_MsgBoxBuy?.SetActive(false);
        ShowCheckPointsPanel(false);
        sounds?.PlaySound(0);
        Log.Info($"Not enough coins for checkpoint slot {id} ({price})");
        // On to the shop, where coins are had; the player stays held there as from the shop button.
        UI_Controller.Current?.DisablePlayerMovement();
        shop?.OnNotEnoughCoins();
    }

    public void ChooseCheckPoint(int id)
    {
        if (PlayerController.Current != null && Inventory.HeldBlock != VoxelSavePoint.m_VoxelID)
        {
            m_LastHealdBlockID = Inventory.HeldBlock;
            Inventory.SetHeldBlock(VoxelSavePoint.m_VoxelID);
        }
        m_ChosenID = id;
        ShowCheckPointsPanel(false);
    }

    public void OnPlaceSavePoint(Vector3 point)
    {
        if (!IsPlacing)
        {
            Log.Warning($"A checkpoint block was placed at {point} with no bought slot waiting for it; no slot records it");
            return;
        }
        int id = m_ChosenID;
        m_CheckPoints[id].pos = point;
        SetState(id, Condition.Saved);
        if (id + 1 < m_CheckPoints.Count && m_CheckPoints[id + 1].State == Condition.Locked) SetState(id + 1, Condition.Purchaseable);
        m_ChosenID = -1;
        Log.Info($"Checkpoint {id} placed at {Describe(point)}");
        if (PlayerController.Current != null && m_LastHealdBlockID >= 0)
        {
            Inventory.SetHeldBlock((ushort)m_LastHealdBlockID);
            m_LastHealdBlockID = -1;
        }
    }

    public void OnRemoveSavePoint(Vector3 point)
    {
        int found = m_CheckPoints.FindIndex(c => c.State == Condition.Saved && Vector3.Distance(c.pos, point) <= 0.1f);
        if (found < 0) return;
        m_CheckPoints.RemoveAt(found);
        // The slot being placed moved up with the rest.
        if (m_ChosenID > found) m_ChosenID--;
        Log.Info($"Checkpoint {found} at {Describe(point)} removed");
        InitCheckpoints();
    }

    public void OnClickLoad()
    {
        m_MsgBoxLoad?.SetActive(false);
        ShowCheckPointsPanel(false);
        if ((uint)m_LoadPointID >= (uint)m_CheckPoints.Count || m_CheckPoints[m_LoadPointID].State != Condition.Saved) return;
        var pos = m_CheckPoints[m_LoadPointID].pos;
        var player = PlayerController.Current;
        Log.Info($"Travelling to checkpoint {m_LoadPointID} at {Describe(pos)}" + (player != null ? " from " + Describe(player.Transform.Position) : ""));
        player?.LoadCheckPoint(pos);
    }

    public void OnClickFirstScreenDone()
    {
        m_FirstScreen?.SetActive(false);
        Prefs.SetInt(Global.Keys.Checkpoint_Screen, 1);
    }

    void SetState(int id, Condition state)
    {
        m_CheckPoints[id].conditionID = (int)state;
        if (id < m_BtnCheckPoints.Count) m_BtnCheckPoints[id].SetCondition(state);
    }

    void ShowCoins()
    {
        if (m_TextCoins != null) m_TextCoins.Value = Prefs.GetInt(Global.Keys.Coins).ToString(CultureInfo.InvariantCulture) + " coins";
    }

    static string Describe(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:0.##} {p.Y:0.##} {p.Z:0.##}");
}
