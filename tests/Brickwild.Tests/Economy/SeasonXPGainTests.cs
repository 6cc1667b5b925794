/*
 * Checks how season experience is earned, saved and shown. Block placements go through LiveWorld
 * clicks, while the other tests call Global.AddXP directly. The experience, the level and the
 * season's parameters are static members of Global, so each test builds its world or game first
 * and then sets the values it depends on. The pop-up tests watch the count by advancing the game
 * host a fixed time and reading the controller's texts, sound and buttons between the steps.
 */
using Brickwild.Blocks;
using Brickwild.Content;
using Brickwild.Economy;
using Brickwild.Platform.Input;
using Brickwild.Platform.Storage;
using Brickwild.Shell;
using Brickwild.Tests.Blocks;
using Brickwild.Tests.Hud;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Tests.Economy;

public class SeasonXPGainTests
{
    /// <summary>
    /// The expiry date lies far ahead, so the season counts as running, and an XPDelta of 1 makes
    /// perLevel the number of gains that fill a level.
    /// </summary>
    static SeasonParams Running(int perLevel) =>
        new() { ID = 2, ExpireDate = "2999-01-01T00:00:00Z", XPPerLevel = perLevel, MaxLevelPerSeason = 100, XPDelta = 1 };

    [Fact]
    public void AHundredPlacementsMakeALevelAndABlastEarnsNothing()
    {
        using var w = new LiveWorld();
        Global.m_SeasonParams = Running(100);
        Global.XPLevel = 1;
        w.Held = LiveWorld.Stone;
        // Ten by ten cells give 100 placements, which at 100 XP a level end exactly on level 2
        // with 0 XP left over.
        for (int x = 0; x < 10; x++)
            for (int z = 0; z < 10; z++)
            {
                w.Set(x, 4, z, LiveWorld.Stone);
                LiveWorld.Click(w.Hit(x, 4, z, Direction.up), ButtonTypes.add);
            }
        Assert.Equal((2, 0f), (Global.XPLevel, Global.XP));

        w.Set(3, 8, 3, 817);
        foreach (var (x, z) in new[] { (2, 3), (4, 3), (3, 2), (3, 4) }) w.Set(x, 8, z, LiveWorld.Stone);
        LiveWorld.Click(new VoxelInfo(new Index(3, 8, 3), w.C), ButtonTypes.toggle);
        w.W.Host.RunFor(4);
        // The stone beside the toggled block must be gone first; otherwise the unchanged XP below
        // would also pass if no blast had happened.
        Assert.Equal((ushort)0, w.At(2, 8, 3).id);
        Assert.Equal((2, 0f), (Global.XPLevel, Global.XP));
    }

    [Fact]
    public void AWorldSaveWritesTheExperienceToDisk()
    {
        using var w = new Brickwild.Tests.Persistence.SavedWorld();
        w.Open(newWorld: true);
        Global.m_SeasonParams = Running(100);
        Global.XPLevel = 1;
        for (int i = 0; i < 3; i++) Global.AddXP();
        // Reads through a new Preferences over the folder, so that it sees what was written and
        // not the values in memory.
        float OnDisk() => Preferences.InFolder(Paths.PersistentDataPath).GetFloat(Global.Keys.O_XP);
        // Three gains have been made and the file still holds 0, so the 3 read later must come
        // from the world save.
        Assert.Equal(0f, OnDisk());

        Engine.SaveWorldInstant();

        Assert.Equal(3f, OnDisk());
    }

    [Fact]
    public void TheLevelUpPopUpCountsFromTheXPOfTheVisitWithItsSoundsThenOKCloses()
    {
        // Stored before the game starts, so the visit begins with 40 XP at level 1.
        using var game = new GameFixture(prefs: () => { Prefs.SetFloat(Global.Keys.O_XP, 40); Prefs.SetInt(Global.Keys.O_XP_L, 1); });
        Assert.True(game.Host.RunUntil(() => game.Player.bLoaded, 60 * 10));
        Global.m_SeasonParams = Running(100);
        Global.XP = 99;
        var popUp = game.Hud.m_SeasonXPGainController!;

        Global.AddXP();

        Assert.True(popUp.IsShown);
        Assert.Equal(("0/100", "1", "2"), (popUp.m_XPText!.Value, popUp.m_CurrentLevelText!.Value, popUp.m_NextLevelText!.Value));
        Assert.False(popUp.m_Btn_OK!.Interactable);
        Assert.False(game.Player.Controller!.Enabled);
        game.Host.RunFor(0.6f);
        game.Host.Step(12);
        string counting = popUp.m_XPText.Value;
        // The count is caught halfway: it has left the 40 of the visit and not yet reached 100.
        // Had it begun at the 99 set above, hardly any number would be left to show.
        Assert.InRange(int.Parse(counting.Split('/')[0]), 41, 99);
        var sound = popUp.m_SoundController!;
        Assert.Same(sound.clips[GameSounds.CounterTick], sound.m_Audio!.Clip);
        Assert.True(sound.loop);

        game.Host.RunFor(2);
        Assert.Equal(("100/100", "2"), (popUp.m_XPText.Value, popUp.m_CurrentLevelText.Value));
        Assert.Same(sound.clips[GameSounds.Gain], sound.m_Audio.Clip);
        Assert.False(sound.loop);
        Assert.True(popUp.m_Btn_OK.Interactable);

        game.Key(Key.Return);
        Assert.False(popUp.IsShown);
        Assert.True(game.Player.Controller.Enabled);
    }

    [Fact]
    public void ALevelWithMoreThanAHundredToGoCountsInTens()
    {
        using var game = new GameFixture();
        Global.m_SeasonParams = Running(500);
        Global.XP = 499;
        var popUp = game.Hud.m_SeasonXPGainController!;
        Global.AddXP();
        game.Host.RunFor(0.6f);
        game.Host.Step(3);
        // The moment of reading falls somewhere inside the count, so the test asks for a multiple
        // of ten and not for one fixed number.
        Assert.Equal(0, int.Parse(popUp.m_XPText!.Value.Split('/')[0]) % 10);
        Assert.Equal(0, popUp.m_CurrNumber % 10);
    }
}
