using System.Collections;
using System.Globalization;
using Brickwild.Ambience;
using Brickwild.Platform;
using Brickwild.Platform.Input;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.Shell;

namespace Brickwild.Economy;

/// <summary>
/// The season screen: the list of levels with their gifts, the season's number and time left, the player's
/// level and experience, the premium track's offer and the claim of every gift that waits. It sits on an object
/// that stays shown and shows or hides <see cref="m_Screen"/>.
/// </summary>
public sealed partial class SeasonGiftsController : Component
{
    public static SeasonGiftsController? Instance;

    public bool m_Initialized;
    public int m_Coins, m_Gems;
    public Text? m_CoinsText, m_GemsText;
    /// <summary>Sound 0 the click, sound 1 success.</summary>
    public SoundController? m_SoundController;
    public SceneObject? m_Loading;
    public SceneObject? m_Screen;
    public CreateScrollList? m_GiftsScrollView;
    public SceneObject? m_BuyPremiumButton;
    public Text? m_SeasonTitle, m_SeasonExpireDate;
    /// <summary>The premium purchase box; holds "Window/Btn_Buy/Text".</summary>
    public SceneObject? m_MsgBoxGetPremium;
    public Text? m_CurrentXPLevelText, m_CurrentXPText;
    public SceneObject? m_InfoMenu, m_BtnInfo;

    /// <summary>The shop of this scene, where there is one.</summary>
    public static ShopController? m_ShopController => ShopController.m_Instance;

    public bool IsShown => m_Screen is { ActiveInHierarchy: true } && IsActiveAndEnabled;

    float _nextEndsInRefresh;

    // While a season runs the screen can open at once: the entry buttons ask for the instance on their first frame.
    protected override void OnCreated()
    {
        if (Global.m_SeasonIsAvailable && Instance is not { IsDestroyed: false }) Instance = this;
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    // The menu starts the screen from its season check; in the game scene the screen starts itself.
    protected override void OnFirstFrame()
    {
        if (Start_Menu.m_Instance == null && Global.m_SeasonIsAvailable) Init();
    }

    /// <summary>Makes the level items once and enters the player into the season at level 1.</summary>
    public void Init() => StartRoutine(IE_Init());

    /// <summary>Brings the screen up to date and shows it.</summary>
    public void ReInit() => StartRoutine(IE_ReInit());

    public void ReInitAfterGiftStatusChange() => ReInit();

    IEnumerator IE_Init()
    {
        RunInit();
        yield return null;
    }

    void RunInit()
    {
        if (Instance is not { IsDestroyed: false }) Instance = this;
        if (!m_Initialized)
        {
            foreach (var gift in SeasonLoader.Table)
                m_GiftsScrollView?.PopulateSeasonList(gift.m_Level, gift.m_FreeBlockID, gift.m_FreeGoldCount, gift.m_PremiumBlockID, gift.m_PremiumGoldCount, gift.m_PremiumGemCount);
            m_Initialized = true;
        }
        if (Global.XPLevel <= 0 && Global.m_SeasonParams != null)
        {
            Global.AddXPLevel();
            SkipSeasonLevelesWithVideosManager.m_Instance?.InitiateXpGainAnim();
        }
    }

    IEnumerator IE_ReInit()
    {
        // Opened before the list was made: it is made first, then shown, rather than leaving the press unanswered.
        if (!m_Initialized) RunInit();
        m_Loading?.SetActive(true);
        m_BtnInfo?.Find("Hint")?.SetActive(!Prefs.HasKey(Global.Keys.SeasonInfoChecked));
        Global.CheckPremium();
        m_BuyPremiumButton?.SetActive(!Global.HasPremium);
        m_Coins = Prefs.GetInt(Global.Keys.Coins);
        m_Gems = Prefs.GetInt(Global.Keys.Gems);
        ShowBalances();
        ShowSeasonTexts();
        foreach (var gift in SeasonLoader.Table) m_GiftsScrollView?.UpdateSeasonList(gift.m_Level);
        SkipSeasonLevelesWithVideosManager.m_Instance?.InitSkipLevelWithVideosManager();
        if (m_CurrentXPLevelText != null) m_CurrentXPLevelText.Value = Global.XPLevel.ToString(CultureInfo.InvariantCulture);
        if (m_CurrentXPText != null)
            m_CurrentXPText.Value = Global.XP.ToString(CultureInfo.InvariantCulture) + " / " + (Global.m_SeasonParams?.XPPerLevel ?? 0).ToString(CultureInfo.InvariantCulture);
        // The menu has no shop of its own yet: the screen opens all the same, so this is no error a player meets.
        if (m_ShopController == null) Log.Warning("ShopController is null");
        m_Screen?.SetActive(true);
        m_GiftsScrollView?.CenterOnItem();
        Start_Menu.m_Instance?.SetSeasonHint(false);
        yield return Wait.RealSeconds(1);
        m_Loading?.SetActive(false);
    }

    void ShowSeasonTexts()
    {
        if (m_SeasonTitle != null) m_SeasonTitle.Value = "Season <color=lime>" + (Global.m_SeasonParams?.ID ?? 0).ToString(CultureInfo.InvariantCulture) + "</color>";
        if (m_SeasonExpireDate != null)
        {
            var left = Global.SeasonTimeLeft();
            m_SeasonExpireDate.Value = "Ends in <color=orange>" + left.Days + " Days " + left.Hours + " Hours</color>";
        }
    }

    // While the screen is open the time left follows the clock; Escape closes it.
    protected override void OnUpdate()
    {
        if (!IsShown) return;
        if (Time.RealTime >= _nextEndsInRefresh)
        {
            _nextEndsInRefresh = Time.RealTime + 1;
            ShowSeasonTexts();
        }
        // In the game scene the HUD's Escape closes the screen.
        if (Global.uiController != null || !Input.GetKeyDown(Key.Escape)) return;
        if (m_InfoMenu is { ActiveSelf: true }) m_InfoMenu.SetActive(false);
        else if (m_MsgBoxGetPremium is { ActiveSelf: true }) m_MsgBoxGetPremium.SetActive(false);
        else OnCloseSeasonButtonClicked();
    }

    public void OnGetPremiumButtonClicked()
    {
        if (m_MsgBoxGetPremium == null) return;
        var price = m_MsgBoxGetPremium.Find("Window/Btn_Buy/Text")?.GetComponent<Text>();
        if (price != null) price.Value = Global.m_PremiumPrice.ToString(CultureInfo.InvariantCulture);
        m_MsgBoxGetPremium.SetActive(true);
    }

    public void OnCloseSeasonButtonClicked()
    {
        m_MsgBoxGetPremium?.SetActive(false);
        m_InfoMenu?.SetActive(false);
        m_Screen?.SetActive(false);
        Start_Menu.m_Instance?.SetSeasonHint(Global.SeasonGiftClaimHint);
        if (Global.uiController is { } hud && ShopController.m_Instance?.m_MenuPanel is not { ActiveInHierarchy: true }) hud.EnablePlayerMovement();
    }

    public void OnOpenInfoMenuClicked()
    {
        m_InfoMenu?.SetActive(true);
        Prefs.SetInt(Global.Keys.SeasonInfoChecked, 0);
        m_BtnInfo?.Find("Hint")?.SetActive(false);
    }

    public void PlayClickSound() => m_SoundController?.PlaySound(0);
}
