using System.Globalization;
using Brickwild.Platform;
using Brickwild.Platform.UI;
using Brickwild.Player;
using Brickwild.Shell;

namespace Brickwild.Economy;

// The buy box of a premium block.
public sealed partial class ShopController
{
    /// <summary>Child 0 holds "Btn_Buy" (its "Text" the price), the image "Block_Icon" and the label "Text_Name".</summary>
    public SceneObject? m_MsgBox_BuyBlock;
    /// <summary>The catalogue button of the block whose buy box is open.</summary>
    public SceneObject? m_CurrentBoughtBtn;

    void OpenBuyBox(SceneObject button)
    {
        m_CurrentBoughtBtn = button;
        if (m_MsgBox_BuyBlock == null || m_MsgBox_BuyBlock.Transform.ChildCount == 0) return;
        m_MsgBox_BuyBlock.SetActive(true);
        var window = m_MsgBox_BuyBlock.Transform.GetChild(0).SceneObject;
        int price = BlockLoader.m_Instance?.GetBlockPrice(m_BuyBlockIndex) ?? 0;
        SetLabel(window.Find("Btn_Buy/Text"), price);
        var icon = window.Find("Block_Icon")?.GetComponent<Image>();
        if (icon != null) BlockLoader.m_Instance?.GetBlockIcon(icon, m_BuyBlockIndex);
        // The menu scene has no block registry: the names come from the shipped description.
        var blocks = Content.BlockRegistryData.Shipped.Blocks;
        string name = (uint)m_BuyBlockIndex < (uint)blocks.Count ? blocks[m_BuyBlockIndex].Name : "";
        SetLabel(window.Find("Text_Name"), name);
    }

    /// <summary>
    /// Buys the block of <see cref="m_BuyBlockIndex"/> at its catalogue price, whatever the box's label says. Ids the
    /// catalogue does not sell (unknown or free) and blocks already owned are refused; true when bought. The box
    /// closes either way.
    /// </summary>
    public bool BuyBlock()
    {
        bool bought = TryBuyBlock(m_BuyBlockIndex);
        m_MsgBox_BuyBlock?.SetActive(false);
        return bought;
    }

    /// <summary>A design event with its value, sent only while the live settings report a connection.</summary>
    static void ReportDesignEvent(string name, int value)
    {
        if (MainController.Instance?.IsLoggingEnabled() == true) Global.LogEvent("design", name, value.ToString(CultureInfo.InvariantCulture));
    }

    bool TryBuyBlock(int id)
    {
        int price = BlockLoader.m_Instance?.GetBlockPrice(id) ?? 0;
        if (price <= 0 || IsBought(id))
        {
            Log.Warning($"Shop: block {id} is not for sale ({(price <= 0 ? "no price in the catalogue" : "already owned")})");
            m_SoundController?.PlaySound(0);
            return false;
        }
        if (!HasEnoughCoins(price))
        {
            m_SoundController?.PlaySound(0);
            OnNotEnoughCoins();
            return false;
        }
        string idText = id.ToString(CultureInfo.InvariantCulture);
        Global.LogEvent("PremiumBlocks", "Bought", idText);
        ReportDesignEvent("PremiumBlocks:Bought", id);
        // The spend and the list reach the file in the same write, so no crash can split them.
        UpdateCoins(-price, false);
        Log.Info($"Shop: block {id} bought for {price} coins, {m_Coins} left");
        m_SoundController?.PlaySound(1);
        BoughtBlockIDs.Add(idText);
        SaveBoughtBlocks();
        RequestFlush();
        m_CurrentBoughtBtn?.Find("Info")?.SetActive(false);
        // Its buttons in the other tabs lose their price too, and the owned tab gains it.
        BlockLoader.m_Instance?.ShowOwned(id);
        ChooseBoughtBlock();
        AchievementData.Count(AchievementType.UnlockBlocks, 1);
        return true;
    }
}
