using Brickwild.Platform;
using Brickwild.Player;

namespace Brickwild.Economy;

/// <summary>
/// The shop: coins and gems, the block catalogue with its tabs, buying premium blocks, the page of free coins for a
/// video. One in each scene.
/// </summary>
public sealed partial class ShopController : Component
{
    public static ShopController? m_Instance;

    public string m_BoughtBlocksSaveKey = "PB";
    public List<string> m_BoughtBlockIDs = new();
    public int m_OldBlockType;
    /// <summary>The shop's sounds: sound 0 the click (and a refusal), sound 1 a purchase or a credit.</summary>
    public Brickwild.Ambience.SoundController? m_SoundController;

    public void PlayClickSound() => m_SoundController?.PlaySound(0);

    protected override void OnCreated()
    {
        m_Instance = this;
        CatalogueCreated();
        CurrenciesCreated();
    }

    protected override void OnFirstFrame()
    {
        CatalogueFirstFrame();
        FreeGoldFirstFrame();
        // The labels may be given after creation, when the balances were first shown.
        UpdateCoins(0, false);
        UpdateGems(0, false);
    }

    protected override void OnUpdate() => MenuKeys();

    protected override void OnDestroyed()
    {
        if (m_Instance == this) m_Instance = null;
        Ads.AdsManager.instance?.HoldBanner(this, false);
        FlushIfPending();
    }
}
