/*
 * Plays the chest game on the headless reward screens and checks its keys, payouts and wait. A
 * test opens the panel, opens chests, runs the host for 1.4 seconds until the claim panel is up,
 * then claims. Progress is read from the stored key count under `CKC` and from the coin balance,
 * which starts at 250. Chest values are pinned to 20, so the sums are exact.
 */
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Input;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.Shell;

namespace Brickwild.Tests.Economy;

public class ChestGameTests
{
    static readonly DateTime Start = new(2026, 2, 2, 18, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// `prefs` runs before the screens are built, so stored state is there when they first read it.
    /// The range is set on the built manager and has an exclusive top: 20 to 21 can only give 20. A
    /// `Reopen` builds the screens again, so the range must be set again after it.
    /// </summary>
    static RewardScreens Game(Action? prefs = null)
    {
        var r = new RewardScreens(Start, prefs: prefs);
        r.Chest.m_ValueRange = new(20, 21);
        return r;
    }

    static List<Button> Chests(RewardScreens r) => r.Chest.ChestButtons().ToList();

    static string Total(RewardScreens r) => r.TextOf(r.Chest.m_ClaimRewardsPanel, "Chest_Bronze/Text_Reward");

    [Fact]
    public void AFirstStartGivesThreeKeysAndThreeChestsPayTheirTotalTripledForAVideo()
    {
        using var r = Game();
        Assert.Equal(3, Prefs.GetInt(Global.Keys.CKC));
        Assert.True(r.Chest.m_BtnChestGame!.Interactable);
        r.Chest.OpenChestGamePanel();
        var chests = Chests(r);
        r.Chest.OpenChest(chests[0]);
        // An open chest takes no second key.
        r.Chest.OpenChest(chests[0]);
        Assert.Equal((2, "20"), (Prefs.GetInt(Global.Keys.CKC), r.TextOf(chests[0].Transform.Parent!.SceneObject, "Chest_Open/Text")));
        r.Chest.OpenChest(chests[4]);
        r.Chest.OpenChest(chests[8]);
        // The fourth chest finds no key: it stays shut, the count stops at 0 and the total stays 3
        // × 20 = 60.
        r.Chest.OpenChest(chests[2]);
        Assert.Equal(0, Prefs.GetInt(Global.Keys.CKC));
        Assert.All(chests, c => Assert.False(c.Interactable));

        // The ad service must exist before the claim panel opens, or the double button is hidden.
        new SceneObject("Ads").AddComponent<InstantAds>();
        r.Host.RunFor(1.4f);
        Assert.True(r.Shown(r.Chest.m_ClaimRewardsPanel));
        Assert.Equal("60", Total(r));
        Assert.Equal("180", r.TextOf(r.Chest.m_ClaimRewardsPanel, "BtnGrid/Btn_DoubleReward/Text_Reward"));
        r.Chest.OnClickDoubleChestGame();
        // The video has already tripled 60 to 180; a second reward call must not make it 540.
        r.Chest.GetChestGameReward(3);
        Assert.Equal("180", Total(r));
        r.Chest.OnClaimRewardClicked();
        // A repeated claim adds nothing.
        r.Chest.OnClaimRewardClicked();
        Assert.Equal(250 + 180, r.Coins);
        Assert.False(r.Shown(r.Chest.m_ChestGameWindowPanel));

        r.Host.Step(2);
        Assert.False(r.Chest.m_BtnChestGame.Interactable);
        Assert.Equal("03:00:00", r.TextOf(r.Chest.m_BtnChestGame.SceneObject, "Timer"));
    }

    [Fact]
    public void ANextGameComesAfterTheWaitAndPaysOnlyItsOwnChests()
    {
        using var r = Game();
        r.Chest.OpenChestGamePanel();
        foreach (var c in Chests(r).Take(3)) r.Chest.OpenChest(c);
        r.Host.RunFor(1.4f);
        // No video ready: the double button is hidden and Escape claims the plain total.
        Assert.False(r.Chest.m_ClaimRewardsPanel!.Find("BtnGrid/Btn_DoubleReward")!.ActiveSelf);
        Assert.True(RewardScreenKeys.CloseTop());
        Assert.Equal(310, r.Coins);

        // Six minutes short of the three-hour wait, so no key is back and the sixth chest pays
        // nothing.
        r.Pass(TimeSpan.FromHours(2.9));
        Assert.Equal(0, Prefs.GetInt(Global.Keys.CKC));
        r.Chest.OpenChest(Chests(r)[5]);
        Assert.Equal(310, r.Coins);
        r.Pass(TimeSpan.FromHours(0.2));
        Assert.Equal(3, Prefs.GetInt(Global.Keys.CKC));
        Assert.All(Chests(r), c => Assert.True(c.Interactable));

        r.Chest.OpenChestGamePanel();
        foreach (var c in Chests(r).Skip(6)) r.Chest.OpenChest(c);
        r.Host.RunFor(1.4f);
        // 60, not 120: the first game's chests are not counted again.
        Assert.Equal("60", Total(r));
    }

    [Fact]
    public void CoinsFoundBeforeAKillArePaidAtTheNextStartAndTheGameGoesOn()
    {
        using var r = Game();
        r.Chest.OpenChestGamePanel();
        r.Chest.OpenChest(Chests(r)[0]);
        r.Chest.OpenChest(Chests(r)[1]);
        r.Reopen(kill: true);
        // Two chests of 20 on top of 250; the third key survives the kill.
        Assert.Equal(290, r.Coins);
        Assert.Equal(1, Prefs.GetInt(Global.Keys.CKC));
        Assert.True(r.Chest.m_BtnChestGame!.Interactable);

        // The last key, then a kill on the result: that game counts as claimed, its wait starts at the next start.
        r.Chest.m_ValueRange = new(20, 21);
        r.Chest.OpenChestGamePanel();
        r.Chest.OpenChest(Chests(r)[3]);
        r.Reopen(kill: true);
        Assert.Equal(310, r.Coins);
        Assert.Equal(0, Prefs.GetInt(Global.Keys.CKC));
        Assert.False(r.Chest.IsReady);
    }

    /// <summary>
    /// 7 and -4 lie outside 0 to 3 and become a full set of three, while 2 is kept. The last game
    /// is only an hour old, so the wait's end is not what refills them.
    /// </summary>
    [Theory]
    [InlineData(7, 3)]
    [InlineData(-4, 3)]
    [InlineData(2, 2)]
    public void AStoredKeyCountIsKeptWithinAGame(int stored, int keys)
    {
        using var r = Game(() =>
        {
            Prefs.SetInt(Global.Keys.CKC, stored);
            Global.WriteDate(Global.Keys.LastChestGameDate, Start.AddHours(-1));
        });
        Assert.Equal(keys, Prefs.GetInt(Global.Keys.CKC));
    }

    [Fact]
    public void NumberKeysOpenTheChestsOfTheBoard()
    {
        using var r = Game();
        r.Chest.OpenChestGamePanel();
        // Digits count from 1, so key 2 opens the chest at index 1. The press needs a frame to be
        // seen before the release.
        r.Host.Input.PressKey(Key.Alpha2);
        r.Host.Step();
        r.Host.Input.ReleaseKey(Key.Alpha2);
        r.Host.Step();
        Assert.False(Chests(r)[1].Interactable);
        Assert.Equal(2, Prefs.GetInt(Global.Keys.CKC));
    }
}
