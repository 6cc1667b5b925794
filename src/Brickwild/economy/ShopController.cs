using Brickwild.Platform;
using Brickwild.Player;

namespace Brickwild.Economy;

/// <summary>The shop: the block catalogue with its tabs and the list of owned premium blocks; coins and gems.</summary>
public sealed partial class ShopController : Component
{
    public static ShopController? m_Instance;

    public string m_BoughtBlocksSaveKey = "PB";
    public List<string> m_BoughtBlockIDs = new();
    public int m_OldBlockType;
    /// <summary>The shop's sounds: sound 0 the click, sound 1 a purchase.</summary>
    public Brickwild.Ambience.SoundController? m_SoundController;

    public void PlayClickSound() => m_SoundController?.PlaySound(0);

    /// <summary>The page that sells a pause from ads. Not built yet.</summary>
    public void OpenPauseAdsPage()
    {
    }

    /// <summary>The free-coins video was watched: offer the coins. Not built yet.</summary>
    public void ShowReward()
    {
    }

    /// <summary>Pays the free coins, <paramref name="rewardMP"/> times over. Not built yet.</summary>
    public void TakeFreeGold(int rewardMP)
    {
    }

    protected override void OnCreated()
    {
        m_Instance = this;
        CatalogueCreated();
        CurrenciesCreated();
    }

    protected override void OnFirstFrame() => CatalogueFirstFrame();

    protected override void OnDestroyed()
    {
        if (m_Instance == this) m_Instance = null;
        FlushIfPending();
    }
}
