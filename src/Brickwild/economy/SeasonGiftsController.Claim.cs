using System.Globalization;
using Brickwild.Platform;
using Brickwild.Platform.Storage;
using Brickwild.Player;
using Brickwild.Shell;

namespace Brickwild.Economy;

// Claiming the gifts, the screen's balances and the premium purchase.
public sealed partial class SeasonGiftsController
{
    /// <summary>The current level's item was pressed: every unlocked gift of every reached level is claimed.</summary>
    public void OnGiftItemClicked(SeasonGiftItem? giftItem = null)
    {
        m_Loading?.SetActive(true);
        var statuses = Global.SeasonGifts();
        var table = SeasonLoader.Table;
        int reached = Math.Min(Global.XPLevel, Global.SeasonLevelCount);
        for (int i = 0; i < reached; i++)
        {
            var gift = table[i];
            var status = statuses[i];
            if (status.m_FreeStatus == eSeasonGiftStatus.unlocked)
            {
                status.m_FreeStatus = eSeasonGiftStatus.claimed;
                if (gift.m_FreeGoldCount > 0) UpdateCoins(gift.m_FreeGoldCount, false);
                if (gift.m_FreeBlockID >= 0)
                {
                    // A block the player owns already is paid out at its price instead.
                    if (IsOwned(gift.m_FreeBlockID)) UpdateCoins(CatalogueLine(gift.m_FreeBlockID)?.price ?? 0, false);
                    else
                    {
                        AddBlockFromSeason(gift.m_FreeBlockID);
                        MarkNewBlock(gift.m_FreeBlockID);
                    }
                }
                ClearClaimHint();
            }
            if (Global.HasPremium && status.m_PremiumStatus == eSeasonGiftStatus.unlocked)
            {
                status.m_PremiumStatus = eSeasonGiftStatus.claimed;
                if (gift.m_PremiumGoldCount > 0) UpdateCoins(gift.m_PremiumGoldCount, false);
                // -1 marks "no gems"; it must not take gems away.
                if (gift.m_PremiumGemCount > 0) UpdateGems(gift.m_PremiumGemCount, false);
                if (gift.m_PremiumBlockID >= 0)
                {
                    AddBlockFromSeason(gift.m_PremiumBlockID);
                    MarkNewBlock(gift.m_PremiumBlockID);
                }
                ClearClaimHint();
            }
        }
        BlockLoader.m_Instance?.ReloadBlockData();
        Global.SetGifts();
        ReInit();
    }

    public void AddBlockFromSeason(int index)
    {
        Global.LogEvent("SP_Block", "Gifted", Global.XPLevel.ToString(CultureInfo.InvariantCulture));
        m_SoundController?.PlaySound(1);
        string id = index.ToString(CultureInfo.InvariantCulture);
        if (m_ShopController is { } shop)
        {
            shop.BoughtBlockIDs.Add(id);
            shop.SaveBoughtBlocks();
            ShopController.RequestFlush();
            return;
        }
        // No shop in this scene: the same list, in the same form, straight in the store.
        Prefs.SetString(Global.Keys.PB, Prefs.GetString(Global.Keys.PB, "") + id + ",");
    }

    static bool IsOwned(int id)
    {
        if (m_ShopController is { } shop) return shop.IsBought(id);
        string text = id.ToString(CultureInfo.InvariantCulture);
        return Prefs.GetString(Global.Keys.PB, "").Split(',').Contains(text);
    }

    static void MarkNewBlock(int id)
    {
        Start_Menu.m_Instance?.SetShopHint(true);
        if (m_ShopController is { } shop && CatalogueLine(id) is { } line) shop.SetTabHint(line.tabID, true);
    }

    static List<BlockProps>? s_shippedCatalogue;

    internal static void ResetToStartValues() => s_shippedCatalogue = null;

    /// <summary>The first catalogue line of a block: the running catalogue's, or the shipped table's where none runs.</summary>
    static BlockProps? CatalogueLine(int id)
    {
        var lines = BlockLoader.m_Instance?.m_BlockProps is { Count: > 0 } loaded ? loaded : s_shippedCatalogue ??= ReadShippedCatalogue();
        return lines.FirstOrDefault(p => p.index == id);
    }

    static List<BlockProps> ReadShippedCatalogue()
    {
        var list = new List<BlockProps>();
        foreach (string line in BlockLoader.ShippedBlockData().Split('\n'))
        {
            var p = new BlockProps();
            if (p.SetData(line.Split(','))) list.Add(p);
        }
        return list;
    }

    static void ClearClaimHint()
    {
        Global.SeasonGiftClaimHint = false;
        Start_Menu.m_Instance?.SetSeasonHint(false);
        Prefs.Save();
    }

    public void UpdateCoins(int addValue, bool showEffect)
    {
        m_Coins = Credit(Global.Keys.Coins, addValue, showEffect, (shop, v, e) => shop.UpdateCoins(v, e));
        ShowBalances();
    }

    public void UpdateGems(int addValue, bool showEffect)
    {
        m_Gems = Credit(Global.Keys.Gems, addValue, showEffect, (shop, v, e) => shop.UpdateGems(v, e));
        ShowBalances();
    }

    // The shop's rules where the scene has a shop; the same keys and the same clamp where it has none.
    int Credit(string key, int addValue, bool showEffect, Action<ShopController, int, bool> shopUpdate)
    {
        if (m_ShopController is { } shop) shopUpdate(shop, addValue, showEffect);
        else
        {
            if (showEffect) m_SoundController?.PlaySound(1);
            if (addValue != 0) Prefs.SetInt(key, ShopController.Add(Prefs.GetInt(key), addValue));
        }
        return Prefs.GetInt(key);
    }

    void ShowBalances()
    {
        if (m_CoinsText != null) m_CoinsText.Value = m_Coins.ToString(CultureInfo.InvariantCulture);
        if (m_GemsText != null) m_GemsText.Value = m_Gems.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The premium box's buy button: the shop sells the track; without a shop in the scene the screen does, on the same terms.</summary>
    public bool BuyPremium()
    {
        bool bought = m_ShopController is { } shop ? shop.BuyPremium() : BuyPremiumHere();
        m_MsgBoxGetPremium?.SetActive(false);
        return bought;
    }

    bool BuyPremiumHere()
    {
        int price = Global.m_PremiumPrice;
        if (!Global.m_SeasonIsAvailable || Global.HasPremium || price <= 0 || Prefs.GetInt(Global.Keys.Gems) < price)
        {
            Log.Warning("Season: premium not bought (no season running, already owned, or too few gems)");
            m_SoundController?.PlaySound(0);
            return false;
        }
        Global.LogEvent("PremiumSeason", "Bought", price.ToString(CultureInfo.InvariantCulture));
        UpdateGems(-price, false);
        m_SoundController?.PlaySound(1);
        Global.SetPremium();
        Prefs.Save();
        return true;
    }
}
