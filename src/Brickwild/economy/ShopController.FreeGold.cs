using Brickwild.Ads;
using Brickwild.Platform;

namespace Brickwild.Economy;

// Free coins for a watched video, and the doubled reward for a second one.
public sealed partial class ShopController
{
    /// <summary>The shop page's free-coins button; its child "Text_Count" shows the coins.</summary>
    public SceneObject? m_BtnShopFreeGold;
    /// <summary>Child 0 holds "WonText" and "BtnGrid/Btn_Double" (with "Text_Reward").</summary>
    public SceneObject? m_MsgBox_FreeGold;

    public const string DoubleButtonPath = "BtnGrid/Btn_Double";

    public void OnClickFreeGold() => AdsManager.instance?.ShowRewardVideo(ERewardedVideoAdsZone.RV_Shop_FreeGold);

    public void OnClickDoubleFreeGold() => AdsManager.instance?.ShowRewardVideo(ERewardedVideoAdsZone.RV_Shop_FreeGold_Double);

    /// <summary>The free-coins video was watched: offer the coins, and the doubled reward while a video is ready.</summary>
    public void ShowReward()
    {
        if (FreeGoldBox.Open(m_MsgBox_FreeGold, DoubleButtonPath, m_FreeGoldCount)) return;
        // A watched video always pays, even where no box can ask the player.
        Log.Warning("Shop: no free-coins box in this scene; the single reward is paid at once");
        TakeFreeGold(1);
    }

    /// <summary>Pays the free coins, <paramref name="rewardMP"/> times over, and closes the box.</summary>
    public void TakeFreeGold(int rewardMP)
    {
        int coins = FreeGoldBox.Times(rewardMP, m_FreeGoldCount);
        UpdateCoins(coins, true);
        Log.Info($"Shop: {coins} free coins paid, {m_Coins} in all");
        m_MsgBox_FreeGold?.SetActive(false);
    }

    void FreeGoldFirstFrame() => SetLabel(m_BtnShopFreeGold?.Find("Text_Count"), m_FreeGoldCount);
}
