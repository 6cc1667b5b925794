/*
 * Plays through the main menu as a user would: first and later starts, creating, loading and
 * deleting worlds, links, leaving, and the Escape key. The tests prepare Prefs keys and world
 * folders, open the menu through MenuFixture, then click buttons by path or call the menu's
 * methods directly. They check the panels, the files on disk and the Global and Engine values that
 * are handed to the game scene. World folders are made before the menu is opened, so that its list
 * can show them. Scene changes and quitting come after a delay, so those tests let the host run
 * and look both before and after the moment.
 */
using Brickwild.Platform;
using Brickwild.Platform.UI;
using Brickwild.Platform.Storage;
using Brickwild.Shell;

namespace Brickwild.Tests.Shell;

public class StartMenuTests : MenuFixture
{
    [Fact]
    public void AFirstRunCreatesTheFirstRunKeysAndCountsTheStartOnce()
    {
        OpenMenu();

        Assert.Equal(1, Prefs.GetInt("AudioOn"));
        Assert.Equal(1, Prefs.GetInt("SCT"));
        Assert.Equal(1, Prefs.GetInt("CleanPreviousData"));
        Assert.True(Logs.Contains("DATA CLEAN"));
        Assert.True(Global.bAudioOn && Global.bCanSendPush && Global.bDayNight && !Global.bPowerSaver);
        Assert.True(Directory.Exists(WorldsFolder));
        Assert.Equal("V 8.9", Menu.m_VersionText!.Value);
        Assert.NotNull(Menu.img_Screen!.Sprite);
        Assert.Equal(8.9f, Global.m_AppVersion);
        Assert.True(Menu.m_UWPInfo!.ActiveSelf);

        // Loading the menu again in the same process is not a new start, so the count stays at 1.
        SceneManager.LoadSceneNow(0);
        Host.Step();
        Assert.Equal(1, Prefs.GetInt("SCT"));
    }

    [Fact]
    public void TheCleanUpRemovesOlderKeysOnlyOnce()
    {
        Prefs.SetInt("DailyBonusCount", 4);
        Prefs.SetString("BannerData", "[]");
        Prefs.SetInt("Coins", 900);
        OpenMenu();
        Assert.False(Prefs.HasKey("DailyBonusCount") || Prefs.HasKey("BannerData"));
        Assert.Equal(900, Prefs.GetInt("Coins"));

        // The clean-up has been marked as done by now, so a key set again under an old name
        // survives the next opening.
        Prefs.SetInt("DailyBonusCount", 2);
        OpenMenu();
        Assert.Equal(2, Prefs.GetInt("DailyBonusCount"));
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(5, true)]
    public void EveryThirdStartAsksForAReview(int startsBefore, bool asked)
    {
        Prefs.SetInt("SCT", startsBefore);
        OpenMenu();
        // The start is counted first and the new count decides: 2 becomes 3 and 5 becomes 6, both
        // multiples of three, while 3 becomes 4 and does not ask.
        Assert.Equal(startsBefore + 1, Prefs.GetInt("SCT"));
        Assert.Equal(asked, Menu.ReviewRequested);
        Assert.Equal(asked, Host.App.Get<DesktopReviewDialog>().IsOpen);
    }

    [Fact]
    public void TheReviewDialogRemembersTheAnswer()
    {
        Prefs.SetInt("SCT", 2);
        OpenMenu();
        Host.App.Get<DesktopReviewDialog>().Answer(4);
        Host.Step();
        Assert.Equal(4, Prefs.GetInt("ReviewAnswer"));
        Assert.True(Logs.Contains("InAppReviewRoutine Success - True"));

        // This start becomes the sixth, so a review is due again, but the stored answer keeps the
        // dialog closed and the routine logs False.
        Prefs.SetInt("SCT", 5);
        // Stands for a restart of the program; without it the second opening would not be counted
        // as a start.
        Global.m_IsNewStartup = true;
        OpenMenu();
        Host.Step(2);
        Assert.True(Menu.ReviewRequested);
        Assert.False(Host.App.Get<DesktopReviewDialog>().IsOpen);
        Assert.True(Logs.Contains("InAppReviewRoutine Success - False"));
    }

    [Fact]
    public void PlayOpensTheCreatePageWithoutWorldsAndTheLoadPageWithThem()
    {
        OpenMenu();
        Assert.True(Click("MenuPanel/Btn_Play"));
        Assert.True(Menu.m_CreatePanel!.ActiveSelf);
        Assert.False(Menu.m_MenuPanel!.ActiveSelf);
        Assert.True(Click("CreatePanel/Btn_Back"));

        MakeWorld("Alpha");
        OpenMenu();
        Assert.True(Click("MenuPanel/Btn_Play"));
        Assert.True(Menu.m_LoadPanel!.ActiveSelf);
        // The first row is selected as the page opens, which is why loading and deleting are
        // possible at once.
        Assert.Same(Menu.WorldRows()[0], Menu.m_SelectedBtnWorld);
        Assert.Equal("Alpha", RowLabel(0));
        Assert.True(Menu.m_Btn_LoadWorld!.Interactable && Menu.m_Btn_DeleteWorld!.Interactable);
    }

    [Fact]
    public void AfterDeletingOneOfTwoWorldsTheOtherRowStillLoadsItsOwnWorld()
    {
        MakeWorld("Alpha");
        MakeWorld("Beta");
        OpenMenu();
        Assert.True(Click("MenuPanel/Btn_Play"));
        // The names are read from the rows, so the test does not depend on the order in which the
        // worlds are listed.
        string first = RowLabel(0), second = RowLabel(1);

        // This click only opens the question; the folder stays until the answer is confirmed.
        Assert.True(Click("LoadPanel/Btn_DeleteWorld"));
        Assert.True(Directory.Exists(Path.Combine(WorldsFolder, first)));
        Assert.True(Click("LoadPanel/DeleteConfirm/Btn_ConfirmDelete"));
        Assert.False(Directory.Exists(Path.Combine(WorldsFolder, first)));
        // The deleted world was the selected one, so nothing is selected now and both buttons go
        // off.
        Assert.False(Menu.m_Btn_LoadWorld!.Interactable || Menu.m_Btn_DeleteWorld!.Interactable);
        Host.Step(3);

        var remaining = Assert.Single(Menu.WorldRows());
        // The remaining row has moved from second to first place. It must still load its own
        // world, which would go wrong if a row found its world by an old position.
        remaining.GetComponent<Brickwild.Platform.UI.Button>()!.Click();
        Assert.True(Click("LoadPanel/Btn_LoadWorld"));
        Assert.Equal(second, Global.WorldName);
        Assert.Equal(Global.LoadType.Existed, Global.loadType);
        Assert.Equal(56, Menu.m_ScrollListWorlds!.SceneObject.GetComponent<Brickwild.Platform.UI.RectTransform>()!.Size.Y);

        // The game scene comes between 1.4 and 1.6 seconds after the click, while the loading bar
        // is shown.
        Host.RunFor(1.4f);
        Assert.False(GameSceneLoaded);
        Host.RunFor(0.2f);
        Assert.True(GameSceneLoaded);
        Assert.False(Brickwild.World.Engine.NewWorld);
        Assert.Equal(WorldFolders.WorldPath(second), Brickwild.World.WorldFiles.WorldPath);
    }

    [Fact]
    public void CreatingATakenNameMakesItUniqueAndHandsTheSettingsOver()
    {
        MakeWorld("Home");
        MakeWorld("Home(1)");
        OpenMenu();
        Assert.True(Click("MenuPanel/Btn_Play"));
        Assert.True(Click("LoadPanel/Btn_NewWorld"));
        TypeWorldName("Home");
        // A taken name is no error: the button stays on, and the name is made unique on creation.
        // Home and Home(1) exist, so the first free one is Home(2).
        Assert.True(Menu.m_BtnCreateWorld!.Interactable);
        Menu.m_DropdownTerraintype!.Value = 1;
        Menu.m_DropdownWorldSize!.Value = 1;

        Assert.True(Click("CreatePanel/Btn_CreateWorld"));

        Assert.Equal("Home(2)", Menu.m_InpWorldName!.Value);
        Assert.Equal("Home(2)", Global.WorldName);
        Assert.Equal(Global.LoadType.New, Global.loadType);
        Assert.Equal(1, Global.WorldSizeIndex);
        Assert.Equal(1, Brickwild.World.Engine.TerrainType);
        Assert.True(Menu.m_LoadingBar!.IsVisible);
        Host.RunFor(1.6f);
        Assert.True(GameSceneLoaded);
        // These values are read after the scene change, since the game scene depends on them to
        // know that it must make a new world and how large.
        Assert.True(Brickwild.World.Engine.NewWorld);
        Assert.Equal(1, global::Brickwild.Shell.Global.WorldSizeIndex);
    }

    [Fact]
    public void CreatingNeverTakesAnExistingWorldsFolder()
    {
        MakeWorld("Home");
        OpenMenu();
        Menu.EnableCreate(true);
        TypeWorldName("Home");
        // Called directly, without the button, to show that creation itself avoids the taken
        // folder.
        Menu.CreateNewWorld();
        Assert.Equal("Home(1)", Global.WorldName);
    }

    [Theory]
    [InlineData("   ", "")]
    [InlineData("\t", "")]             // the field does not take control characters
    [InlineData("../../etc", "cannot contain /")]
    [InlineData("..", "cannot be called")]
    [InlineData("Home.", "cannot end with a dot")]
    public void ANameThatCannotBeCreatedKeepsTheButtonOffAndSaysWhy(string name, string message)
    {
        OpenMenu();
        Menu.EnableCreate(true);
        // Setting the value without notice raises no change event, so the handler that checks the
        // name is called by hand next.
        Menu.m_InpWorldName!.SetValueWithoutNotify(name);
        Menu.OnChangeWorldName();
        Assert.False(Menu.m_BtnCreateWorld!.Interactable);
        Assert.Contains(message, Menu.m_WorldNameMessage!.Value);

        // Goes past the disabled button: the handler has to refuse the name by itself. Two seconds
        // is longer than the delay before the game scene, so a start would be seen, and no folder
        // may have been made.
        Menu.OnClickCreateWorld();
        Host.RunFor(2);
        Assert.False(GameSceneLoaded);
        Assert.Equal("DefaultWorld", Global.WorldName);
        Assert.Empty(Directory.GetDirectories(WorldsFolder));
    }
}

public class MenuButtonTests : MenuFixture
{
    readonly List<string> _opened = new();
    /// <summary>
    /// Initialisers run before the constructor swaps in the recorder, so this keeps the opener that
    /// Dispose puts back.
    /// </summary>
    readonly Action<string> _opener = Browser.Opener;

    public MenuButtonTests() => Browser.Opener = _opened.Add;

    public override void Dispose()
    {
        Browser.Opener = _opener;
        base.Dispose();
    }

    [Fact]
    public void LinksOpenWebPagesOnly()
    {
        Wyx_HTMLManager.Reachability = () => Brickwild.Platform.Net.NetworkReachability.ReachableViaLocalAreaNetwork;
        OpenMenu();
        Assert.True(Click("MenuPanel/Btn_Privacy"));
        Assert.True(Click("MenuPanel/Btn_Store"));
        Assert.False(Click("MenuPanel/Btn_Shop"));
        Browser.Open("file:///etc/passwd");
        // The file address is missing from the list: Browser.Open logs a refusal and does not pass
        // it to the opener.
        Assert.Equal([MenuLinks.WebServer + "/Games/Distribution/Brickwild/privacypolicy.html", GameData.Default.m_GoogleStoreLink], _opened);
        Assert.True(Logs.Contains("only web pages are opened"));
    }

    [Fact]
    public void LeavingQuitsAFifthOfASecondLater()
    {
        OpenMenu();
        Assert.True(Click("MenuPanel/Btn_Leave"));
        Host.RunFor(0.1f);
        Assert.False(Host.App.QuitRequested);
        // The two runs add up to 0.25 s, just past the 0.2 s delay.
        Host.RunFor(0.15f);
        Assert.True(Host.App.QuitRequested);
    }
}

public class MenuKeyTests : MenuFixture
{
    [Fact]
    public void TheWorldListSaysWhichWorldIsDamagedOrRepairedAndOpeningOneLogsTheCheck()
    {
        // U+FFFF separates the fields of a region file, so this content has two, "a" and "b",
        // where the check wants 1000. The world below counts as repaired because of its report
        // file.
        MakeWorld("Cracked", "0,0,0,.region", "a\uFFFFb");
        MakeWorld("Mended", "repair-report.txt", "repaired: ...");
        MakeWorld("Whole");
        OpenMenu();
        Assert.True(Click("MenuPanel/Btn_Play"));
        // The states are looked up by world name, as the order of the rows is not fixed here.
        var status = Enumerable.Range(0, 3).ToDictionary(RowLabel, i => Menu.WorldRows()[i].Find("Status")!.GetComponent<Text>()!.Value);
        Assert.Equal("damaged", status["Cracked"]);
        Assert.Equal("repaired", status["Mended"]);
        Assert.Equal("", status["Whole"]);

        Menu.WorldRows().First(r => r.GetComponentInChildren<Text>(includeInactive: true)!.Value == "Cracked").GetComponent<Button>()!.Click();
        // A damaged world can still be loaded; the check only leaves a warning in the log.
        Assert.True(Click("LoadPanel/Btn_LoadWorld"));
        Host.RunFor(1.6f);
        Assert.Contains(Logs.Lines, l => l.Level == Brickwild.Platform.LogLevel.Warning && l.Text.Contains("World check of 'Cracked'") && l.Text.Contains("2 fields instead of 1000"));
    }

    [Fact]
    public void TheDeleteQuestionClosesWithItsPageAndDeletesOnlyTheWorldItNames()
    {
        MakeWorld("Alpha");
        MakeWorld("Beta");
        OpenMenu();
        Assert.True(Click("MenuPanel/Btn_Play"));
        // Ask about the second row, so the first row (selected when the page opens again) is another world.
        Menu.WorldRows()[1].GetComponent<Button>()!.Click();
        string asked = RowLabel(1), other = RowLabel(0);
        Assert.True(Click("LoadPanel/Btn_DeleteWorld"));
        Assert.Equal($"Delete \"{asked}\" for ever?", Menu.m_DeleteQuestion!.Value);

        // Escape closes the innermost thing first: the question goes, the world list stays.
        Host.Input.PressKey(Brickwild.Platform.Input.Key.Escape);
        Host.Step();
        Assert.False(Menu.m_DeleteConfirm!.ActiveSelf);
        Assert.True(Menu.m_LoadPanel!.ActiveSelf);
        Assert.True(Click("LoadPanel/Btn_DeleteWorld"));
        // Closing the page with the question still open must drop the question as well, or it
        // would be waiting when the page is opened again.
        Menu.EnableLoad(false);
        Assert.False(Menu.m_LoadPanel!.ActiveSelf);
        Assert.False(Menu.m_DeleteConfirm!.ActiveInHierarchy);

        Assert.True(Click("MenuPanel/Btn_Play"));
        Assert.False(Menu.m_DeleteConfirm.ActiveSelf);
        // Confirming with no question open must do nothing. Had the earlier question been
        // remembered, this call would delete its world.
        Menu.ConfirmDeleteWorld();
        Assert.True(Directory.Exists(Path.Combine(WorldsFolder, asked)) && Directory.Exists(Path.Combine(WorldsFolder, other)));

        // Asked about one world, then another row selected: the named world goes, the selected one stays.
        Menu.WorldRows()[1].GetComponent<Button>()!.Click();
        Assert.True(Click("LoadPanel/Btn_DeleteWorld"));
        Menu.WorldRows()[0].GetComponent<Button>()!.Click();
        Assert.True(Click("LoadPanel/DeleteConfirm/Btn_ConfirmDelete"));
        Assert.False(Directory.Exists(Path.Combine(WorldsFolder, asked)));
        Assert.True(Directory.Exists(Path.Combine(WorldsFolder, other)));
        Assert.Equal(other, Assert.Single(Menu.WorldRows()).GetComponentInChildren<Text>(includeInactive: true)!.Value);
        // The deleted world was not the selected one, so the selection survives, unlike when the
        // selected world itself is deleted.
        Assert.Same(Menu.WorldRows()[0], Menu.m_SelectedBtnWorld);
    }

    [Theory]
    [InlineData("MenuPanel/Btn_Options", "OptionsPanel")]
    [InlineData("MenuPanel/Btn_Play", "CreatePanel")]
    public void EscapeGoesBackToTheMenuPage(string open, string page)
    {
        OpenMenu();
        Assert.True(Click(open));
        // FindInScene gives null for a hidden page, so this shows that the page is open and the
        // same call after Escape that it is closed. With no worlds on disk, Play leads to the
        // create page.
        Assert.True(SceneObject.FindInScene("MainMenu/" + page) != null);
        Host.Input.PressKey(Brickwild.Platform.Input.Key.Escape);
        Host.Step();
        Assert.Null(SceneObject.FindInScene("MainMenu/" + page));
        Assert.True(Menu.m_MenuPanel!.ActiveSelf);
    }
}
