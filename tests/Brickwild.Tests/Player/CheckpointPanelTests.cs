/*
 * Follows the checkpoint panel through one session of the full game: first opening, introduction,
 * closing and second opening, all with the C key. While the panel is open the main panel is hidden
 * and the player's controller is off; closing restores both. The order of the steps matters,
 * because the second opening relies on the preferences that the first one wrote.
 */
using Brickwild.Ads;
using Brickwild.Platform;
using Brickwild.Platform.Input;
using Brickwild.Platform.Storage;
using Brickwild.Player;
using Brickwild.Shell;
using Brickwild.Tests.Economy;
using Brickwild.Tests.Hud;

namespace Brickwild.Tests.Player;

public class CheckpointPanelTests
{
    [Fact]
    public void The_panel_holds_the_player_asks_about_its_ad_and_shows_the_introduction_and_hint_until_seen()
    {
        RecordingAds ads = null!;
        // The recorder is created inside the fixture's callback, which also fills the ads
        // variable, so ads can be read only after the fixture is built.
        using var game = new GameFixture(prefs: () => ads = new SceneObject("Ads").AddComponent<RecordingAds>());
        Assert.True(game.Host.RunUntil(() => game.Player.bLoaded && !game.Hud.m_LoadingBar!.IsVisible, 60 * 60), "the player never arrived");
        var points = SavePointController.m_Instance!;
        Assert.True(points.m_BtnCheckPointHint!.ActiveSelf);

        game.Key(Key.C);
        Assert.True(points.IsPanelOpen);
        Assert.False(game.Hud.mainPanel!.ActiveSelf);
        Assert.False(game.Player.Controller!.Enabled);
        Assert.Equal([EInterstitialAdsZone.I_Game_Checkpoints], ads.Asked);
        Assert.False(points.m_BtnCheckPointHint.ActiveSelf);
        // The stored flag, not only the hidden object, is what marks the hint as seen.
        Assert.Equal(1, Prefs.GetInt(Global.Keys.Checkpoint_Hint));
        Assert.True(points.m_FirstScreen!.ActiveInHierarchy);

        points.OnClickFirstScreenDone();
        Assert.False(points.m_FirstScreen.ActiveInHierarchy);
        game.Key(Key.C);
        Assert.False(points.IsPanelOpen);
        Assert.True(game.Hud.mainPanel.ActiveSelf);
        Assert.True(game.Player.Controller.Enabled);

        // Seen once: the introduction stays away, the ad policy is asked again.
        game.Key(Key.C);
        Assert.False(points.m_FirstScreen.ActiveInHierarchy);
        Assert.Equal(1, Prefs.GetInt(Global.Keys.Checkpoint_Screen));
        Assert.Equal([EInterstitialAdsZone.I_Game_Checkpoints, EInterstitialAdsZone.I_Game_Checkpoints], ads.Asked);
    }
}
