using System.Globalization;
using Brickwild.Platform;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.Player;
using Brickwild.Shell;

namespace Brickwild.Economy;

// Coins and gems, and the premium season track.
public sealed partial class ShopController
{
    public const int StartCoins = 250;

    /// <summary>The displayed mirror of the stored balances; the stored keys are the balances of record.</summary>
    public int m_Coins, m_Gems;
    public int m_FreeGoldCount = 20;
    /// <summary>Block id of the premium block whose buy box is open.</summary>
    public int m_BuyBlockIndex;

    static bool s_flushPending;

    void CurrenciesCreated()
    {
        if (!Prefs.HasKey(Global.Keys.Coins)) SetBalance(Global.Keys.Coins, StartCoins);
        if (!Prefs.HasKey(Global.Keys.Gems)) SetBalance(Global.Keys.Gems, 0);
        m_Coins = Prefs.GetInt(Global.Keys.Coins);
        m_Gems = Prefs.GetInt(Global.Keys.Gems);
        UpdateCoins(0, false);
        UpdateGems(0, false);
    }

    /// <summary>The balances on screen; their parents form the coins panel.</summary>
    public Text? m_CoinsText, m_GemsText;

    public void UpdateCoins(int addValue, bool showEffect)
    {
        if (showEffect)
        {
            m_SoundController?.PlaySound(1);
            ShowCoinsInfo(addValue);
        }
        m_Coins = Update(Global.Keys.Coins, addValue);
        SetText(m_CoinsText, m_Coins);
    }

    public void UpdateGems(int addValue, bool showEffect)
    {
        if (showEffect)
        {
            m_SoundController?.PlaySound(1);
            ShowGemsInfo(addValue);
        }
        m_Gems = Update(Global.Keys.Gems, addValue);
        SetText(m_GemsText, m_Gems);
    }

    static int Update(string key, int addValue)
    {
        // Read before the change: the season screen credits the same key directly.
        int balance = Prefs.GetInt(key);
        if (addValue == 0) return balance;
        return SetBalance(key, Add(balance, addValue));
    }

    static void SetText(Text? label, int value)
    {
        if (label != null) label.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The sum kept within 0 and the largest balance: a large credit cannot wrap, a spend cannot go below 0.</summary>
    public static int Add(int balance, int addValue) => (int)Math.Clamp((long)balance + addValue, 0, int.MaxValue);

    static int SetBalance(string key, int value)
    {
        Prefs.SetInt(key, value);
        RequestFlush();
        return value;
    }

    public bool HasEnoughCoins(int count) => Prefs.GetInt(Global.Keys.Coins) >= count;

    public bool HasEnoughGems(int count) => Prefs.GetInt(Global.Keys.Gems) >= count;

    /// <summary>Balances and purchases reach the file at the end of the frame, so a crash cannot lose them.</summary>
    public static void RequestFlush() => s_flushPending = true;

    internal static void ResetToStartValues() => s_flushPending = false;

    static void FlushIfPending()
    {
        if (!s_flushPending) return;
        s_flushPending = false;
        if (!Prefs.Save()) Log.Error("Shop: the balances could not be written to the preferences file");
    }

    protected override void OnLateUpdate() => FlushIfPending();

    /// <summary>Buys the premium track of the running season for gems; refused with no season or when owned.</summary>
    public bool BuyPremium()
    {
        int price = Global.m_PremiumPrice;
        string? refused = !Global.m_SeasonIsAvailable ? "no season is running"
            : Prefs.GetBool(Global.Keys.PRM) ? "premium is already owned"
            : price <= 0 ? $"the price {price} is no price"
            : null;
        if (refused != null)
        {
            Log.Warning("Shop: premium not sold: " + refused);
            m_SoundController?.PlaySound(0);
            return false;
        }
        if (!HasEnoughGems(price))
        {
            m_SoundController?.PlaySound(0);
            OnNotEnoughGems();
            return false;
        }
        Global.LogEvent("PremiumSeason", "Bought", price.ToString(CultureInfo.InvariantCulture));
        ReportDesignEvent("PremiumSeason:Bought", price);
        UpdateGems(-price, false);
        m_SoundController?.PlaySound(1);
        Global.SetPremium();
        RequestFlush();
        return true;
    }
}
