using Brickwild.Ads;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Services;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.Shell;
using Brickwild.Tests.Ads;

namespace Brickwild.Tests.Shell;

/// <summary>The menu's own pop-ups, opened by their owners as ever, taking turns behind the ad consent card.</summary>
public class StartupPopupsTests : MenuFixture
{
    readonly FakeNetwork _primary = new("House"), _mediation = new("Mediation");

    /// <summary>A second start (the community invitation is due) with networks that answer when told.</summary>
    void SecondStart(bool consented)
    {
        Prefs.SetInt(Global.Keys.SCT, 1);
        if (consented) ConsentAnswered();
        var o = new SceneObject("Ads");
        o.SetActive(false);
        var ads = o.AddComponent<AdsManager>();
        ads.m_Primary = _primary;
        ads.m_Mediation = _mediation;
        o.SetActive(true);
        OpenMenu();
    }

    SceneObject Community => Menu.m_DiscordPopup!.SceneObject;

    /// <summary>Which of the watched pop-ups can be seen.</summary>
    string[] Shown() =>
        new (string Name, SceneObject? Popup)[] { ("update", Menu.m_ForceUpdate), ("season", Menu.m_NewSeasonPanel), ("community", Community) }
            .Where(p => p.Popup is { ActiveInHierarchy: true }).Select(p => p.Name).ToArray();

    void Press(SceneObject popup, string path)
    {
        popup.Find(path)!.GetComponent<Button>()!.Click();
        Host.Step(2);
    }

    bool BannerShown => _primary.Shown.Count(s => s.Format == AdFormat.Banner) > 0;

    [Fact]
    public void TheConsentCardComesFirstThenOnePopupAtATimeInTurnAndTheBannerAfterThem()
    {
        SecondStart(consented: false);
        // The live settings arrive: a newer version, and a new season.
        Menu.m_ForceUpdate!.SetActive(true);
        Menu.m_NewSeasonPanel!.SetActive(true);
        Host.Step(2);
        var card = SceneObject.FindComponents<ConsentDialog>().Single();
        Assert.Empty(Shown());

        card.Answer(LocalConsentService.Allowed);
        Host.Step(2);
        _primary.Raise(AdFormat.Banner, AdEventKind.Initialized);
        Host.Step();
        _primary.Fill(AdFormat.Banner);
        Host.Step(2);
        Assert.Equal(["update"], Shown());
        Assert.False(BannerShown);

        Press(Menu.m_ForceUpdate, "Btn_Later");
        Assert.Equal(["season"], Shown());
        Press(Menu.m_NewSeasonPanel, "Window/Btn_Later");
        Assert.Equal(["community"], Shown());
        Assert.False(BannerShown);
        Press(Community, "Window/Btn_Home");
        Assert.Empty(Shown());
        Assert.True(BannerShown);
        Assert.True(JoinDiscordController.HasSeen);
    }

    [Fact]
    public void APopupThatComesWhileThePlayerIsElsewhereWaitsForTheBareMenu()
    {
        SecondStart(consented: true);
        Host.Step(2);
        Assert.Equal(["community"], Shown());
        Press(Community, "Window/Btn_Join");

        // In the shop: the season's news waits until the player is back on the menu page.
        Assert.True(Click("MenuPanel/Btn_Shop"));
        Menu.m_NewSeasonPanel!.SetActive(true);
        Host.Step(2);
        Assert.True(StartupPopups.m_Instance!.IsWaiting(Menu.m_NewSeasonPanel));
        ShopController.m_Instance!.EnableMenu(false);
        Host.Step(2);
        Assert.Equal(["season"], Shown());
        Press(Menu.m_NewSeasonPanel, "Window/Btn_Later");

        // Over the daily gifts window the update question waits too.
        DailyQuests.m_Instance!.OpenDailyQuest();
        Menu.m_ForceUpdate!.SetActive(true);
        Host.Step(2);
        Assert.Empty(Shown());
        DailyQuests.m_Instance.m_PanelDailyGifts!.SetActive(false);
        Host.Step(2);
        Assert.Equal(["update"], Shown());
    }
}
