using System.Collections;
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.UI;
using Brickwild.Shell;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Ads;

/// <summary>
/// The scene's cross-promotion banner: once the banners of the run are loaded it may offer one, a few seconds
/// after the scene has finished loading; a tap opens the promoted game's page.
/// </summary>
public class BannerAds : Component
{
    public static BannerAds? m_Instance;

    public SceneObject? m_PanelBaner;
    public Image? m_Screen;
    public int m_CurrentGameID = -1, m_CurrentBannerID = -1;

    /// <summary>Set once a banner has been shown; stays set for the rest of the scene.</summary>
    public bool m_IsShowingBannerAd;

    /// <summary>Whether this scene has shown a cross-promotion banner; interstitial and app-open ads hold back then.</summary>
    public static bool HasShownInScene => m_Instance?.m_IsShowingBannerAd == true;

    /// <summary>The banner is on the screen (the pointer belongs to it).</summary>
    public static bool IsPanelOpen => m_Instance?.m_PanelBaner is { ActiveInHierarchy: true };

    public const float RetrySeconds = 3f;

    /// <summary>
    /// The share of scenes, in percent, that offer a banner to a player who qualifies: 50, or what
    /// BRICKWILD_BANNER_OFFER says (0 to 100), so a developer can see banners every time.
    /// </summary>
    public static int OfferPercent = StartOfferPercent();

    public const string OfferVariable = "BRICKWILD_BANNER_OFFER";

    public static int StartOfferPercent() =>
        int.TryParse(Environment.GetEnvironmentVariable(OfferVariable), out int p) && p is >= 0 and <= 100 ? p : 50;

    FrameRoutine? _offer;

    /// <summary>The scene is still loading banners or waiting to offer one.</summary>
    public bool IsOffering => _offer is { IsDone: false };

    protected override void OnCreated() => m_Instance = this;

    protected override void OnDestroyed()
    {
        if (m_Instance == this) m_Instance = null;
    }

    protected override void OnFirstFrame() => _offer = StartRoutine(Offer());

    IEnumerator Offer()
    {
        var data = BannerAds_Data.Instance;
        while (true)
        {
            yield return data.Load();
            if (data.m_CannotShowBanner) yield break;
            if (data.m_IsInitialized) break;
            yield return Wait.RealSeconds(RetrySeconds);
        }
        if (UniformRandom.Range(0, 100) >= OfferPercent || data.m_GameStarted <= 5 || data.m_BannerShowCount > 4) yield break;
        yield return Wait.RealSeconds(UniformRandom.Range(3f, 10f));
        while (!SceneSettled()) yield return Wait.RealSeconds(1);
        ShowBanner();
    }

    static bool SceneSettled() =>
        (Start_Menu.m_Instance is { } menu && menu.m_LoadingBar is not { SceneObject.ActiveInHierarchy: true })
        || (Global.uiController is { } hud && hud.m_LoadingBar is not { SceneObject.ActiveInHierarchy: true });

    public void ShowBanner()
    {
        var data = BannerAds_Data.Instance;
        data.m_BannerShowCount++;
        var picture = data.GetRndBanner(out m_CurrentGameID, out m_CurrentBannerID);
        if (m_Screen != null) m_Screen.Sprite = picture;
        Report("ShowBanner");
        Global.uiController?.DisablePlayerMovement();
        m_PanelBaner?.SetActive(true);
        m_IsShowingBannerAd = true;
    }

    public void OnClickPlay()
    {
        Close();
        Report("OnClickPlay");
        if (m_CurrentGameID == -1) return;
        string link = BannerAds_Data.Instance.GetLink(m_CurrentGameID);
        if (!string.IsNullOrWhiteSpace(link)) Browser.Open(link);
    }

    /// <summary>Hides the banner without following it (the panel's close button).</summary>
    public void Close()
    {
        if (m_PanelBaner is not { ActiveSelf: true }) return;
        m_PanelBaner.SetActive(false);
        Global.uiController?.EnablePlayerMovement();
    }

    void Report(string eventName)
    {
        string id = BannerAds_Data.IndexToID(m_CurrentGameID) + BannerAds_Data.IndexToID(m_CurrentBannerID);
        Global.LogEvent(eventName, "Game_Banner", id);
        Log.Info($"Banner {eventName}: {id}");
    }

    /// <summary>The full-screen banner panel over <paramref name="root"/>, hidden, with its owner on <paramref name="owner"/>.</summary>
    public static BannerAds Build(SceneObject owner, Transform root)
    {
        var banner = owner.AddComponent<BannerAds>();
        var panel = UIFactory.Element("BannerPanel", root);
        panel.Rect().Stretch();
        panel.AddComponent<ModalPanel>().Color = new Color(0, 0, 0, 0.7f);
        var screen = UIFactory.Image("Screen", panel.Transform, null).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1040, 585));
        var image = screen.GetComponent<Image>()!;
        image.PreserveAspect = true;
        screen.AddComponent<Button>().OnClick.AddListener(banner.OnClickPlay);
        var close = UIFactory.Button("Btn_Close", panel.Transform, "X", new Color(0.85f, 0.2f, 0.15f)).Place(new Vector2(0.5f, 0.5f), new Vector2(540, 312), new Vector2(56, 56));
        close.GetComponent<Button>()!.OnClick.AddListener(banner.Close);
        panel.SetActive(false);
        banner.m_PanelBaner = panel;
        banner.m_Screen = image;
        return banner;
    }
}
