/*
 * Checks that block and coin counters unlock achievements, survive in the preferences and feed the
 * leaderboards and menu screens. AchievementData.Count adds to a counter and, when the sum lands
 * on a threshold, reports the achievement to the game services controller, which passes it to a
 * local client. Most tests put a RecordingGameServices in the scene first, since nothing is
 * counted without a controller. The counters are stored as four numbers in the order coins,
 * removals, placements, unlocked blocks. They are read when AchievementData.Instance is first
 * used, so stored text must be set before that.
 */
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Services;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.Tests.Shell;
using Brickwild.World;

namespace Brickwild.Tests.Economy;

/// <summary>The real controller, remembering every achievement it was asked to report.</summary>
public class RecordingGameServices : GameServicesController
{
    public readonly List<string> Reported = new();

    public override void ReportAchievment(string id, double progress)
    {
        // Recorded before the call is passed on, so an unlock that the client refuses is listed as
        // well.
        Reported.Add(id);
        base.ReportAchievment(id, progress);
    }
}

public class AchievementTests : MenuFixture
{
    /// <summary>
    /// FailSignIn has to be set between adding the component and the first step, because the
    /// controller has tried to sign in by the time that step is over.
    /// </summary>
    RecordingGameServices StartServices(bool failSignIn = false)
    {
        var services = new SceneObject("GameServicesController").AddComponent<RecordingGameServices>();
        ((LocalGameServices)services.Client).FailSignIn = failSignIn;
        Host.Step();
        return services;
    }

    static LocalGameServices Local(GameServicesController c) => (LocalGameServices)c.Client;

    /// <summary>
    /// Each row gives the counter, the amount per call, the number of calls and the ids expected in
    /// order. Coins in steps of 25 reach 100 at the 4th call and 500 at the 20th, and end at 750.
    /// </summary>
    public static TheoryData<AchievementType, int, int, string[]> Runs => new()
    {
        // Removals and placements grow by one, so each threshold is met once and only once.
        { AchievementType.DestroyedBlocks, 1, 1001, ["achievement_digger", "achievement_destroyer", "achievement_ruiner", "achievement_demolisher"] },
        { AchievementType.PlaycedBlocks, 1, 1001, ["achievement_erector", "achievement_builder", "achievement_constructor", "achievement_founder"] },
        { AchievementType.UnlockBlocks, 1, 60, ["achievement_designer", "achievement_innovator"] },
        // Coins in steps of 7 go 98, 105, ... 497, 504: no sum lands on 100 or 500, so nothing unlocks.
        { AchievementType.CraftedCoins, 7, 100, [] },
        { AchievementType.CraftedCoins, 25, 30, ["achievement_coin_collector", "achievement_coin_master"] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void ACounterReportsEachAchievementWhenItLandsExactlyOnItsThreshold(AchievementType type, int step, int times, string[] expected)
    {
        var services = StartServices();
        for (int i = 0; i < times; i++) AchievementData.Count(type, step);
        // Compares order and number too, so an achievement reported twice fails the run.
        Assert.Equal(expected, services.Reported);
        foreach (var id in expected) Assert.NotNull(services.Client.UnlockedAt(id));
    }

    [Fact]
    public void TheHundredthRemovalReportsDiggerOnceWithANoteAndTheHundredAndFirstNothing()
    {
        var services = StartServices();
        // Stops one short of the threshold of 100, where nothing may be reported yet.
        for (int i = 0; i < 99; i++) AchievementData.Count(AchievementType.DestroyedBlocks, 1);
        Assert.Empty(services.Reported);
        AchievementData.Count(AchievementType.DestroyedBlocks, 1);
        Assert.Equal(["achievement_digger"], services.Reported);
        var toast = SceneObject.FindInScene("GameServicesUI/Toast")!;
        Assert.True(toast.ActiveSelf);
        Assert.Equal("Achievement unlocked: Digger", toast.GetComponentInChildren<Text>()!.Value);
        AchievementData.Count(AchievementType.DestroyedBlocks, 1);
        Assert.Equal(["achievement_digger"], services.Reported);
        // Runs half a second past the note's display time, so that it must have closed.
        Host.RunFor(GameServicesScreens.ToastSeconds + 0.5f);
        Assert.False(toast.ActiveSelf);
    }

    [Fact]
    public void WithoutGameServicesNoCounterMoves()
    {
        AchievementData.Count(AchievementType.DestroyedBlocks, 1);
        // Reads the field because the Instance property would create the counters and hide the
        // result.
        Assert.Null(AchievementData.m_Instance);
    }

    /// <summary>
    /// A null row leaves the key unset, which gives zeros without a warning, while an empty text
    /// counts as one bad piece and warns. Missing pieces are zero and extra ones ignored, both
    /// silently. A negative number or one too large for an int becomes zero with a warning.
    /// </summary>
    public static TheoryData<string?, int[], bool> Stored => new()
    {
        { null, [0, 0, 0, 0], false },
        { "12,340,95,3", [12, 340, 95, 3], false },
        { "12,x,95,3", [12, 0, 95, 3], true },
        { "1,2,3,4,5,6", [1, 2, 3, 4], false },
        { "7,8", [7, 8, 0, 0], false },
        { "", [0, 0, 0, 0], true },
        { "5,-4,99999999999,2", [5, 0, 0, 2], true },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void TheStoredCountersAreReadPieceByPieceAndABadPieceIsZeroWithAWarning(string? text, int[] expected, bool warns)
    {
        if (text != null) Prefs.SetString("Achievements", text);
        Assert.Equal(expected, AchievementData.Instance.m_Achievements);
        Assert.Equal(warns, Logs.Warnings.Any(w => w.StartsWith("Achievements:")));
    }

    [Fact]
    public void EveryWorldSaveWritesTheCountersToTheFileSoAKillLosesNothingSaved()
    {
        var services = StartServices();
        for (int i = 0; i < 5; i++) AchievementData.Count(AchievementType.PlaycedBlocks, 1);
        AchievementData.Count(AchievementType.CraftedCoins, 30);
        // Saving the world also stores the counters and posts them as leaderboard scores, which
        // the checks below read back.
        Engine.SaveWorldInstant();
        // What a process killed now leaves: the file as it is on disk.
        Assert.Equal("30,0,5,0", Preferences.InFolder(Host.DataDir).GetString("Achievements"));
        Assert.Equal(5, services.Client.Leaderboard(GPGSIds.leaderboard_placed_blocks)!.Best);
        // A new client on the same folder can know the score only from disk, so this proves it was
        // written.
        Assert.Equal(30, new LocalGameServices(Host.DataDir).Leaderboard(GPGSIds.leaderboard_crafted_coins)!.Best);
    }

    [Fact]
    public void AFailedSignInPostsNoScoresAndTheMenuRetriesItCatchingUpTheRefusedUnlock()
    {
        var services = StartServices(failSignIn: true);
        Assert.True(services.m_GooglePlayAuthFailed);
        // Slot 1 holds the removals. Setting it to 99 directly makes the next count land on 100
        // without 99 calls.
        AchievementData.Instance.m_Achievements[1] = 99;
        AchievementData.Count(AchievementType.DestroyedBlocks, 1);
        Assert.Contains(Logs.Lines, l => l.Text == "OnAchievmentFailure !!! achievement_digger");
        Assert.Null(services.Client.UnlockedAt(GPGSIds.achievement_digger));
        // Saving normally posts the scores; while signed out it must post none.
        AchievementData.Instance.SaveData();
        Assert.Null(services.Client.Leaderboard(GPGSIds.leaderboard_destroyed_blocks));
        // Still failing: the screen stays shut and the flag is set again.
        Assert.False(services.CheckInitialization());
        Assert.True(services.m_GooglePlayAuthFailed);
        // The panel may be hidden or not made at all; the null-safe comparison accepts both.
        Assert.False(SceneObject.FindInScene("GameServicesUI/AchievementsPanel")?.ActiveSelf == true);

        Local(services).FailSignIn = false;
        // Opening the menu tries the sign-in again. Once it succeeds, the flag clears, the current
        // counters are posted and missed unlocks are handed in.
        OpenMenu();
        Assert.False(services.m_GooglePlayAuthFailed);
        Assert.Equal(100, services.Client.Leaderboard(GPGSIds.leaderboard_destroyed_blocks)!.Best);
        Assert.Contains(Logs.Lines, l => l.Text == "ReportScore - True");
        // The hundredth removal was refused while signed out; the sign-in hands it in.
        Assert.NotNull(services.Client.UnlockedAt(GPGSIds.achievement_digger));
        Assert.Equal("Achievement unlocked: Digger", SceneObject.FindInScene("GameServicesUI/Toast")!.GetComponentInChildren<Text>()!.Value);
    }

    [Fact]
    public void TheMenuMakesTheServicesAndItsButtonsOpenBothScreens()
    {
        // Stored before the menu opens, so the counters start at 99 removals and 21 unlocked
        // blocks.
        Prefs.SetString("Achievements", "0,99,0,21");
        OpenMenu();
        var services = GameServicesController.instance!;
        Assert.Equal("GameServicesController", services.SceneObject.Name);
        Assert.Equal(12, Brickwild.Shell.Global.m_CustomAchievement!.Count);
        AchievementData.Count(AchievementType.DestroyedBlocks, 1);

        Assert.True(Click("MenuPanel/Btn_Achievements"));
        var panel = SceneObject.FindInScene("GameServicesUI/AchievementsPanel")!;
        Assert.True(panel.ActiveSelf);
        // Rows count from 1: Digger is in row 3, Destroyer in row 4 and Innovator in row 12, the
        // last.
        string Row(int i, string part) => panel.Find($"Window/Row{i}/{part}")!.GetComponent<Text>()!.Value;
        Assert.Equal(("Digger", "100 / 100"), (Row(3, "Name"), Row(3, "Progress")));
        Assert.StartsWith("Unlocked", Row(3, "State"));
        // Both rows read the same counter, so 100 removals fill Digger and are half of what
        // Destroyer needs.
        Assert.Equal(("Destroyer", "100 / 200", "Locked"), (Row(4, "Name"), Row(4, "Progress"), Row(4, "State")));
        Assert.Equal(("Innovator", "21 / 50"), (Row(12, "Name"), Row(12, "Progress")));

        Assert.True(Click("MenuPanel/Btn_Leaderboard"));
        var boards = SceneObject.FindInScene("GameServicesUI/LeaderboardsPanel")!;
        // Opening one screen closes the other.
        Assert.True(boards.ActiveSelf && !panel.ActiveSelf);
        // The counter is at 100 by now, but the score was posted when the menu signed in, before
        // the last removal, and nothing has been saved since.
        Assert.Equal("Best: 99", boards.Find("Window/Board2/Best")!.GetComponent<Text>()!.Value);
        Assert.Equal("Player: " + Environment.UserName, boards.Find("Window/Player")!.GetComponent<Text>()!.Value);
        boards.Find("Window/Btn_Close")!.GetComponent<Button>()!.Click();
        Assert.False(boards.ActiveSelf);
    }
}
