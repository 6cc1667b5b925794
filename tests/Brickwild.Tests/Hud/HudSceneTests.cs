/*
 * Tests the HUD together with the player, shop, engine and input of a whole game scene on a
 * headless host. Each test builds a GameFixture, acts through key and mouse input or by calling
 * the HUD directly, steps frames and then reads the state of the HUD and player. Preferences have
 * to be written in the fixture's prefs callback, since the scene reads them while it is built.
 * Tests about movement first wait for the player to be loaded, because the controller stays off
 * until then. HudLayoutTests covers window size and focus, and the recording classes stand in for
 * scene components to show what the HUD asked of them.
 */
using System.Numerics;
using Brickwild.Blocks;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Input;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.Player;
using Brickwild.Shell;
using Brickwild.World;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Tests.Hud;

public class HudSceneTests
{
    /// <summary>
    /// A missing key gives the same distance as quality 1. The fixture stores 0 before it calls
    /// prefs, so the null case has to delete the key to be a real absence.
    /// </summary>
    [Theory]
    [InlineData(null, 6)]
    [InlineData(0, 4)]
    [InlineData(1, 6)]
    [InlineData(2, 8)]
    public void QualitySetsTheSpawnDistance(int? quality, int distance)
    {
        using var game = new GameFixture(prefs: () =>
        {
            if (quality is int q) Prefs.SetInt(Global.Keys.Quality, q);
            else Prefs.DeleteKey(Global.Keys.Quality);
        });
        Assert.Equal(distance, Engine.ChunkSpawnDistance);
        Assert.Equal(distance, Engine.EngineInstance!.lChunkSpawnDistance);
    }

    [Fact]
    public void CreationRegistersTheHudAndWritesTheFirstKeys()
    {
        // The loading screen is left up because its visibility is one of the things checked below.
        using var game = new GameFixture(prefs: () => Prefs.SetFloat(Global.Keys.O_XP, 41.8f), hideLoading: false);
        Assert.Same(game.Hud, Global.uiController);
        Assert.True(Prefs.HasKey(Global.Keys.GiftTakeTime));
        Assert.Equal(Global.m_LocalCulture.Name, Prefs.GetString(Global.Keys.LastSavedCulture));
        Assert.True(Global.bAudioOn);
        // The fraction is dropped, not rounded: 41.8 gives 41.
        Assert.Equal(41, Global.m_PrevXP);
        // The bar continues from the menu's fill, so it shows while the world loads.
        Assert.True(game.Hud.m_LoadingBar!.IsVisible);
        Assert.False(game.Hud.btn_Toggle!.ActiveSelf);
    }

    [Fact]
    public void SensitivityMultipliesTheLook()
    {
        using var game = new GameFixture(prefs: () => Prefs.SetFloat(Global.Keys.Sensitivity, 1.5f));
        var body = game.Player.MouseRotator!;
        // lSensitivityX is the base value and sensitivityX the one in effect, so the stored factor
        // multiplies the base. The body is checked for the horizontal axis and the camera for the
        // vertical one.
        Assert.Equal(body.lSensitivityX * 1.5f, body.sensitivityX);
        Assert.Equal(game.Player.firstPerson.cameraRotator!.lSensitivityY * 1.5f, game.Player.firstPerson.cameraRotator.sensitivityY);
    }

    [Fact]
    public void FlyingStartsOffAndOneTapTurnsItOn()
    {
        using var game = new GameFixture();
        var icon = game.Find("HUD/SafeArea/MainPanel/Btn_Flying/Icon_Fly").GetComponent<Text>()!;
        Assert.False(game.Player.bCanFly);
        // Despite its name, m_DesaturatedMaterial is compared with a colour here: the icon's tint
        // while flying is off.
        Assert.Equal(game.Hud.m_DesaturatedMaterial, icon.Color);
        Assert.False(game.Hud.m_FlyModeON!.ActiveSelf);

        game.Hud.OnClickFlyingBtn();
        Assert.True(game.Player.bCanFly);
        Assert.Equal(1, Prefs.GetInt(Global.Keys.Flying));
        Assert.Equal(Color.White, icon.Color);
        Assert.True(game.Hud.m_FlyModeON.ActiveSelf);

        game.Hud.OnClickFlyingBtn();
        // The preference follows each tap, so the second one stores 0 again.
        Assert.Equal(0, Prefs.GetInt(Global.Keys.Flying));
    }

    [Fact]
    public void StoredFlyingIsRestored()
    {
        // Flying is on right after the build, without any tap, so the player and the HUD both took
        // it from the preference.
        using var game = new GameFixture(prefs: () => Prefs.SetInt(Global.Keys.Flying, 1));
        Assert.True(game.Player.bCanFly);
        Assert.True(game.Hud.m_FlyModeON!.ActiveSelf);
    }

    /// <summary>
    /// CurrentBlockEvent is 0 for none, 1 for adding, 2 for removing and 3 for attacking. A new
    /// action is accepted only at 0, and only the release of the running action returns it to 0, so
    /// overlapping buttons cannot replace each other.
    /// </summary>
    [Fact]
    public void AnActionStartsOnlyFromNone()
    {
        using var game = new GameFixture();
        var hud = game.Hud;
        hud.RemoveBlock(true);
        Assert.Equal(2, game.Player.CurrentBlockEvent);
        hud.AddBlock(true);
        hud.AttackEnemy(true);
        Assert.Equal(2, game.Player.CurrentBlockEvent);
        // Releasing another action does not end the running one.
        hud.AddBlock(false);
        Assert.Equal(2, game.Player.CurrentBlockEvent);
        hud.RemoveBlock(false);
        Assert.Equal(0, game.Player.CurrentBlockEvent);
        hud.AttackEnemy(true);
        // The attack refused above starts now, because releasing the removal brought the event
        // back to 0.
        Assert.Equal(3, game.Player.CurrentBlockEvent);
        hud.AttackEnemy(false);
        hud.AddBlock(true);
        Assert.Equal(1, game.Player.CurrentBlockEvent);
    }

    /// <summary>
    /// Disabling movement has to clear the held flags as well as switch off the controller. A
    /// button hidden while a finger is on it may never report its release, and the player would
    /// walk on by themselves afterwards.
    /// </summary>
    [Fact]
    public void DisablingMovementReleasesEveryHeldControl()
    {
        using var game = new GameFixture();
        var p = game.Player;
        // While the player is being brought in, only its loading puts the body into the world.
        game.Hud.EnablePlayerMovement();
        Assert.False(p.Controller!.Enabled);
        // Loading switches the controller on by itself, with no second call to
        // EnablePlayerMovement.
        Assert.True(game.Host.RunUntil(() => p.bLoaded, 60 * 10));
        Assert.True(p.Controller.Enabled);
        game.Hud.MoveArrowUp(true);
        game.Hud.MoveArrowLeft(true);
        game.Hud.OnJump(true);
        Assert.True(p.bMoveArrowUp && p.bMoveArrowLeft && p.canJump);

        game.Hud.DisablePlayerMovement();
        // All four arrows and the jump are checked, though only up, left and jump were pressed.
        Assert.False(p.bMoveArrowUp || p.bMoveArrowLeft || p.bMoveArrowDown || p.bMoveArrowRight || p.canJump);
        Assert.False(p.Controller!.Enabled);
        Assert.False(p.ColliderEvents!.Enabled);

        game.Hud.EnablePlayerMovement();
        Assert.True(p.Controller.Enabled && p.ColliderEvents.Enabled);
    }

    /// <summary>
    /// The HUD looks for the owner of a reward button when the main panel is shown, not when the
    /// owner comes or goes. Each change below is therefore followed by hiding and showing the panel
    /// before the button is read.
    /// </summary>
    [Fact]
    public void RewardButtonsAskTheirOwnerEachTimeTheyAreShown()
    {
        using var game = new GameFixture();
        var daily = game.Find("HUD/SafeArea/MainPanel/Btn_DailyGifts");
        var wheel = game.Find("HUD/SafeArea/MainPanel/Btn_SpinWOF");
        Assert.True(daily.GetComponent<Button>()!.Interactable);
        // Without the scene's reward screens the buttons are off.
        SceneObject.Destroy(game.Find("HUD/SafeArea/RewardScreens"));
        game.Host.Step();
        game.Hud.ShowMainPanel(false);
        game.Hud.ShowMainPanel(true);
        Assert.False(daily.GetComponent<Button>()!.Interactable);

        // The daily rewards arrive after the HUD; the next showing finds them, the wheel still missing.
        var quests = new SceneObject("DailyQuests").AddComponent<RecordingDailyQuests>();
        // The owner exists now, but the panel has not been shown again, so the button keeps its
        // old state.
        Assert.False(daily.GetComponent<Button>()!.Interactable);
        game.Hud.ShowMainPanel(false);
        game.Hud.ShowMainPanel(true);
        Assert.True(daily.GetComponent<Button>()!.Interactable);
        Assert.False(wheel.GetComponent<Button>()!.Interactable);
        game.Hud.OnClickDailyGifts();
        Assert.Equal(1, quests.Opened);
        // Opening the reward screen also takes movement away from the player.
        Assert.False(game.Player.Controller!.Enabled);

        SceneObject.Destroy(quests.SceneObject);
        game.Host.Step();
        game.Hud.ShowMainPanel(false);
        game.Hud.ShowMainPanel(true);
        Assert.False(daily.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void ToggleButtonSendsAToggleToTheLookEvents()
    {
        using var game = new GameFixture();
        game.Hud.EnableToggle(true);
        Assert.True(game.Hud.btn_Toggle!.ActiveSelf);
        // Turned off before the click, so that the check reads what the button itself left on the
        // sender.
        Engine.SendCameraLookEvents = false;
        game.Hud.OnClickToggle();
        Assert.Equal(ButtonTypes.toggle, game.Player.cameraEventsSender!.lastClickedButton);
    }

    [Fact]
    public void OnAComputerTheKeysWorkAndTheTouchControlsAreHidden()
    {
        using var game = new GameFixture();
        Assert.True(Global.bEditorTest);
        // Without touch mode the keyboard and mouse do the work of these buttons, and the pointer
        // is locked to the game.
        Assert.All(game.Hud.m_ButtonsToHideOnWSA, b => Assert.False(b.ActiveSelf));
        Assert.True(game.Input.CursorLocked);

        game.Key(Key.F);
        Assert.True(game.Player.bCanFly);

        Engine.SendCameraLookEvents = false;
        // The key is pressed by hand rather than through game.Key, which would run the release
        // frame too before the result could be read.
        game.Input.PressKey(Key.E);
        game.Host.Step();
        Assert.Equal(ButtonTypes.toggle, game.Player.cameraEventsSender!.lastClickedButton);
        game.Input.ReleaseKey(Key.E);

        game.Key(Key.I);
        var shop = ShopController.m_Instance!;
        Assert.True(shop.m_MenuPanel!.ActiveInHierarchy);
        Assert.False(game.Hud.mainPanel!.ActiveSelf);
        // The shop needs the pointer.
        Assert.False(game.Input.CursorLocked);
        Assert.True(game.Input.CursorVisible);

        // Escape closes the shop instead of opening the pause panel, and the pointer is locked
        // again with it.
        game.Key(Key.Escape);
        Assert.False(shop.m_MenuPanel.ActiveInHierarchy);
        Assert.True(game.Hud.mainPanel.ActiveSelf);
        Assert.True(game.Input.CursorLocked);
    }

    /// <summary>
    /// The counterpart of the desktop test: the same keys must change nothing, while pressing the
    /// buttons on the screen drives the player.
    /// </summary>
    [Fact]
    public void InTouchModeKeysDoNothingAndTheButtonsDriveThePlayer()
    {
        using var game = new GameFixture(touch: true);
        Assert.False(Global.IsAndroidOnPC());
        Assert.False(Global.bEditorTest);
        Assert.All(game.Hud.m_ButtonsToHideOnWSA, b => Assert.True(b.ActiveInHierarchy));

        game.Key(Key.F);
        game.Key(Key.I);
        Assert.False(game.Player.bCanFly);
        Assert.False(ShopController.m_Instance!.m_MenuPanel!.ActiveInHierarchy);

        bool held = false;
        // The flag is true only while the finger is down, so it is sampled in the callback that
        // runs between press and release.
        game.PressElement("HUD/SafeArea/MainPanel/Btn_Up", 3, () => held = game.Player.bMoveArrowUp);
        Assert.True(held);
        Assert.False(game.Player.bMoveArrowUp);

        // Starts at -1, which is no event number, so a callback that never ran cannot pass for a
        // result.
        int during = -1;
        game.PressElement("HUD/SafeArea/MainPanel/Btn_Remove", 3, () => during = game.Player.CurrentBlockEvent);
        Assert.Equal(2, during);
        Assert.Equal(0, game.Player.CurrentBlockEvent);
    }

    /// <summary>
    /// Passed to the fixture as its prefs action, so that the scene starts with hold-to-place
    /// switched on.
    /// </summary>
    static void HoldToPlace() => Prefs.SetInt(DesktopSettings.HoldKey, 1);

    [Fact]
    public void AClickPlacesOneBlockAndAHoldRepeatsAtTheSwingsPace()
    {
        using var game = new GameFixture();
        game.CrosshairOnBlock(true);
        // AddSwings is static and keeps counting across games, so only the difference from a
        // starting value means anything.
        int start = PlayerAnimationController.AddSwings;
        game.Input.PressMouse(0);
        game.Host.Step();
        game.Input.ReleaseMouse(0);
        game.Host.RunFor(0.6f);
        // The press lasted one frame, and the 0.6 s afterwards would have room for a second swing
        // if the click repeated.
        Assert.Equal(1, PlayerAnimationController.AddSwings - start);
        Assert.Equal(0, game.Player.CurrentBlockEvent);

        start = PlayerAnimationController.AddSwings;
        game.Input.PressMouse(0);
        game.Host.RunFor(1f);
        // The filler belongs to hold-to-place and stays hidden in this mode.
        Assert.False(game.Hud.m_AddBlockFiller!.SceneObject.ActiveSelf);
        // One second has room for three full swings of 0.3 s and the beginning of a fourth, so
        // either count is accepted.
        Assert.InRange(PlayerAnimationController.AddSwings - start, 3, 4); // one per 0.3 s swing
        game.Input.ReleaseMouse(0);
        game.Host.Step();
        Assert.Equal(0, game.Player.CurrentBlockEvent);
        int after = PlayerAnimationController.AddSwings;
        game.Host.RunFor(0.6f);
        // A swing still due after the release would show up here as a higher count.
        Assert.Equal(after, PlayerAnimationController.AddSwings);
    }

    /// <summary>
    /// The two times lie on either side of the 0.5 s that the button must be held, so the event is
    /// still 0 after 0.4 s and has become 1 after 0.6 s.
    /// </summary>
    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(0.6f, true)]
    public void WithHoldToPlaceTheLeftButtonPlacesAfterHalfASecond(float seconds, bool places)
    {
        using var game = new GameFixture(prefs: HoldToPlace);
        game.CrosshairOnBlock(true);
        game.Input.PressMouse(0);
        game.Host.RunFor(seconds);
        Assert.Equal(places ? 1 : 0, game.Player.CurrentBlockEvent);
        // The filler shows the share of the wait that has passed: 0.4 s of 0.5 s is about 0.8,
        // with some room for frame steps.
        if (!places) Assert.InRange(game.Hud.m_AddBlockFiller!.FillAmount, 0.7f, 0.85f);
        game.Input.ReleaseMouse(0);
        game.Host.Step();
        Assert.Equal(0, game.Player.CurrentBlockEvent);
        Assert.False(game.Hud.m_AddBlockFiller!.SceneObject.ActiveSelf);
        // The release clears the timer, so the next press has to wait the full time again.
        Assert.Equal(0, game.Hud.m_ClickTime);
    }

    /// <summary>
    /// The wait must be spent on a block without a break. Leaving it sets the timer to 0 and hides
    /// the filler, even though the button stays down.
    /// </summary>
    [Fact]
    public void LookingAwayDuringAHoldResetsTheTimer()
    {
        using var game = new GameFixture(prefs: HoldToPlace);
        game.CrosshairOnBlock(true);
        game.Input.PressMouse(0);
        game.Host.RunFor(0.3f);
        Assert.True(game.Hud.m_ClickTime > 0.2f);
        game.CrosshairOnBlock(false);
        game.Host.Step();
        Assert.Equal(0, game.Hud.m_ClickTime);
        Assert.False(game.Hud.m_AddBlockFiller!.SceneObject.ActiveSelf);
        // Still held, but the hold was not armed over a block: nothing more happens.
        game.CrosshairOnBlock(true);
        // The button is still down from the first press, and the timer runs again from 0 once the
        // crosshair is back on a block. After this 0.3 s the event has not been checked yet; the
        // next 0.3 s makes 0.6 s in all, past the limit, and the block is placed.
        game.Host.RunFor(0.3f);
        Assert.True(game.Hud.m_ClickTime > 0.2f);
        game.Host.RunFor(0.3f);
        Assert.Equal(1, game.Player.CurrentBlockEvent);
    }

    /// <summary>
    /// Whether a press may place blocks is decided when it begins. Moving the crosshair onto a
    /// block later does not arm it, however long the button is held.
    /// </summary>
    [Fact]
    public void APressThatBeganOffBlocksIsNotArmed()
    {
        using var game = new GameFixture();
        game.CrosshairOnBlock(false);
        game.Input.PressMouse(0);
        game.Host.Step();
        game.CrosshairOnBlock(true);
        game.Host.RunFor(0.8f);
        Assert.Equal(0, game.Player.CurrentBlockEvent);
        // m_CanCheckAddBlock is the arming flag, which stays false for the whole press.
        Assert.False(game.Hud.m_CanCheckAddBlock);
    }

    [Fact]
    public void TheRightButtonRemovesWhileHeld()
    {
        // Hold-to-place is not involved: removal starts in the first frame of the press and ends
        // with the release.
        using var game = new GameFixture();
        game.Input.PressMouse(1);
        game.Host.Step();
        Assert.Equal(2, game.Player.CurrentBlockEvent);
        game.Input.ReleaseMouse(1);
        game.Host.Step();
        Assert.Equal(0, game.Player.CurrentBlockEvent);
    }

    [Fact]
    public void EscapeReleasesTheMouseAndAClickInTheWorldCapturesItAgain()
    {
        using var game = new GameFixture();
        var leave = game.Hud.m_LeavePanel!;
        game.Key(Key.Escape);
        Assert.True(leave.ActiveSelf);
        Assert.False(game.Input.CursorLocked);
        Assert.True(game.Input.CursorVisible);

        // A click on the panel itself keeps it.
        game.PressElement("HUD/SafeArea/LeavePanel/Title", 1);
        Assert.True(leave.ActiveSelf);

        // The click that captures the mouse does not edit the world.
        game.CrosshairOnBlock(true);
        // A point outside the pause panel, so the click counts as one into the world.
        game.Input.MoveMouseTo(new Vector2(20, 300));
        game.Input.PressMouse(0);
        // The button is held well beyond one swing, so the whole press is shown to place nothing,
        // not only its first frame.
        game.Host.RunFor(0.8f);
        Assert.False(leave.ActiveSelf);
        Assert.True(game.Input.CursorLocked);
        Assert.Equal(0, game.Player.CurrentBlockEvent);
        game.Input.ReleaseMouse(0);
        game.Host.Step();
    }

    /// <summary>
    /// Follows the way out of a world: the player's file is written, the loading bar appears, and
    /// the menu scene replaces the game. The fixture registers an empty menu at index 0, so only
    /// the game's side is tested.
    /// </summary>
    [Fact]
    public void TheLeavePanelGoesBackToTheMenuAfterSaving()
    {
        using var game = new GameFixture(world: "Meadow");
        // Until the stored place is read the player is not saved, so wait for it.
        Assert.True(game.Host.RunUntil(() => game.Player.RecordRead, 120));
        game.Key(Key.Escape);
        game.PressElement("HUD/SafeArea/LeavePanel/Btn_MainMenu", 1);
        // Read before the scene change is awaited, so the file must already be there when the
        // press has ended.
        Assert.True(File.Exists(Path.Combine(WorldFiles.DataPath, "Meadow", PlayerController.PlayerDataFile)));
        Assert.True(game.Hud.m_LoadingBar!.IsVisible);
        Assert.True(game.Host.RunUntil(() => SceneManager.ActiveSceneIndex == 0, 60));
        Assert.Null(Global.uiController);
        Assert.False(game.Input.CursorLocked);
        // The fixture opened the world as New. Leaving marks it as Existed.
        Assert.Equal(Global.LoadType.Existed, Global.loadType);
    }

    [Fact]
    public void F3ShowsTheDebugOverlayWithItsFields()
    {
        using var game = new GameFixture();
        Assert.True(game.Host.RunUntil(() => game.Player.bLoaded, 60 * 10));
        game.Hud.DisablePlayerMovement(); // stays where it is put
        // The negative x covers chunk and region numbers below zero, and the yaw of 90 degrees is
        // the one reported as east.
        game.Player.Transform.Position = new Vector3(-20.25f, 30, 170);
        game.Player.Transform.EulerAngles = new Vector3(0, 90, 0);
        var overlay = game.Hud.m_DebugOverlay!;
        Assert.False(overlay.SceneObject.ActiveSelf);
        game.Key(Key.F3);
        Assert.True(overlay.SceneObject.ActiveSelf);
        string[] lines = overlay.m_Text!.Value.Split('\n');
        Assert.Matches(@"^FPS [0-9]+   frame [0-9.]+ ms   main thread [0-9.]+ ms$", lines[0]);
        // -20.25 lies halfway between -20.2 and -20.3, so the replacement accepts either rounding.
        Assert.StartsWith("position -20.2 30.0 170.0   facing E 90°", lines[1].Replace("-20.3", "-20.2"));
        Assert.Equal("chunk -1 1 10   region -1 0 1", lines[2]);
        // At least one chunk must be loaded, since the first digit cannot be 0, while an empty
        // queue is allowed.
        Assert.Matches(@"^chunks [1-9][0-9]* loaded, [0-9]+ queued$", lines[3]);
        Assert.Equal($"seed {Engine.WorldSeed}   hills, 128 wide (small)", lines[4]);
        game.Key(Key.F3);
        Assert.False(overlay.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AScreenshotHidesTheHudForASecondAndAHalf()
    {
        using var game = new GameFixture();
        Assert.True(game.Host.RunUntil(() => game.Player.bLoaded, 60 * 10));
        // The recording sharer only notes the delay it is given, so no picture is taken or shared.
        var sharer = new SceneObject("Sharer").AddComponent<RecordingSharer>();
        game.Hud.TakeScreenShot();
        // The HUD asks for the picture 1 s ahead, which falls within the 1.5 s it stays hidden.
        Assert.Equal(1f, sharer.SharedAfter);
        Assert.True(Global.bIsTakingScreenshot);
        Assert.False(game.Hud.mainPanel!.ActiveSelf);
        Assert.False(game.Player.Controller!.Enabled);
        // The two waits surround the moment of return: still hidden at 1.4 s, back at 1.55 s.
        game.Host.RunFor(1.4f);
        Assert.False(game.Hud.mainPanel.ActiveSelf);
        game.Host.RunFor(0.15f);
        Assert.True(game.Hud.mainPanel.ActiveSelf);
        Assert.True(game.Player.Controller.Enabled);
    }

    /// <summary>
    /// After a screenshot the HUD must return to the state it was in, not simply show the main
    /// panel and free the player. Here that state is an open catalogue with movement off.
    /// </summary>
    [Fact]
    public void AScreenshotWithTheCatalogueOpenLeavesItOpenAndThePlayerStill()
    {
        using var game = new GameFixture();
        Assert.True(game.Host.RunUntil(() => game.Player.bLoaded, 60 * 10));
        game.Key(Key.I);
        var catalogue = ShopController.m_Instance!.m_MenuPanel!;
        Assert.True(catalogue.ActiveSelf);
        game.Key(Key.F2);
        // Past the 1.5 s after which the main panel would come back in ordinary play.
        game.Host.RunFor(1.6f);
        Assert.True(catalogue.ActiveSelf);
        Assert.False(game.Hud.mainPanel!.ActiveSelf);
        Assert.False(game.Player.Controller!.Enabled);

        game.Key(Key.Escape);
        Assert.False(catalogue.ActiveSelf);
        Assert.True(game.Hud.mainPanel.ActiveSelf);
        // Closing the catalogue is what gives movement back, so the screenshot must not have upset
        // that path.
        Assert.True(game.Player.Controller.Enabled);
    }

    [Fact]
    public void ThePausePanelHoldsThePlayerStillUntilTheGameResumes()
    {
        using var game = new GameFixture();
        // The player has to stand on the ground first, since a fall would count as movement in the
        // distance below.
        Assert.True(game.Host.RunUntil(() => game.Player.bLoaded && game.Player.Controller!.IsGrounded, 60 * 10));
        game.Key(Key.Escape);
        Assert.True(game.Hud.m_LeavePanel!.ActiveSelf);
        var before = game.Player.Transform.Position;
        game.Input.PressKey(Key.W);
        game.Input.PressKey(Key.Space);
        game.Host.RunFor(1f);
        Assert.True(Vector3.Distance(before, game.Player.Transform.Position) < 0.01f, $"moved to {game.Player.Transform.Position} from {before}");

        // Space is released so that only walking is left. W stays down through the resume, so the
        // player must set off without a new press.
        game.Input.ReleaseKey(Key.Space);
        game.Key(Key.Escape);
        Assert.False(game.Hud.m_LeavePanel.ActiveSelf);
        game.Host.RunFor(0.5f);
        Assert.True(Vector3.Distance(before, game.Player.Transform.Position) > 0.5f, "W does not walk after the game resumed");
        game.Input.ReleaseKey(Key.W);
    }

    [Fact]
    public void KeysWaitWhileTheBannerEditorHasTheKeyboard()
    {
        using var game = new GameFixture();
        var chunk = ChunkManager.Chunks.Values.FirstOrDefault() ?? throw new InvalidOperationException("no chunk yet");
        var info = new VoxelInfo(new Brickwild.World.Index(1, 1, 1), chunk);
        // Reads the text the engine has recorded for this voxel, which is separate from what the
        // input field shows.
        string Recorded() => Engine.EngineInstance!.m_BannerInfo.GetBannerText(chunk.ChunkIndex, info.index);

        game.Hud.inputField_Banner!.Value = "previous";
        game.Hud.ShowBannerText(info);
        game.Host.Step();
        Assert.True(game.Hud.bannerPanel!.ActiveSelf);
        // Opening the editor leaves the field's content as it was.
        Assert.Equal("previous", game.Hud.inputField_Banner.Value);
        Assert.False(game.Input.CursorLocked);

        // A typed F arrives both as text and as a key. The key would switch flying on if the HUD
        // still listened to it.
        game.Input.AddText("f");
        game.Key(Key.F);
        Assert.False(game.Player.bCanFly);

        game.Hud.inputField_Banner.Value = "the quick brown fox jumps";
        game.Hud.EnterBannerText();
        Assert.False(game.Hud.bannerPanel.ActiveSelf);
        Assert.Null(game.Hud.m_CurrentBannerVoxelInfo);
        // Entering the text wraps it to lines of fifteen characters: the first three words fill
        // exactly fifteen, so the break comes after them.
        Assert.Equal("the quick brown\nfox jumps", Recorded());
        game.Host.Step();
        Assert.True(game.Input.CursorLocked);

        // Escape leaves the editor without touching the banner.
        game.Hud.ShowBannerText(info);
        game.Host.Step();
        game.Key(Key.Escape);
        Assert.False(game.Hud.bannerPanel.ActiveSelf);
        Assert.Equal("the quick brown\nfox jumps", Recorded());
        // One Escape closes the editor only and does not go on to open the pause panel.
        Assert.False(game.Hud.m_LeavePanel!.ActiveSelf);
    }

    [Fact]
    public void ThePointerTestSkipsTextLabelsAndIgnoredElements()
    {
        using var game = new GameFixture(touch: true);
        var hud = game.Hud;
        Vector2 Centre(string path) => UISystem.ScreenCenterOf(path)!.Value;
        Assert.True(Global.IsPointerOverUIObject(Centre("HUD/SafeArea/MainPanel/Btn_Jump")));
        // A point in the open middle of the screen with no control under it.
        Assert.False(Global.IsPointerOverUIObject(new Vector2(640, 420)));
        game.Find("HUD/SafeArea/MainPanel/Btn_Menu").Tag = Global.IgnoreUIRayCastTag;
        // The tested point is on the button's label. The label does not count by itself and the
        // button below it now has the ignored tag, so nothing is hit.
        Assert.False(Global.IsPointerOverUIObject(Centre("HUD/SafeArea/MainPanel/Btn_Menu/Text")));
    }
}

/// <summary>
/// Checks how the HUD reacts to its window, both when the size changes and when the focus is lost.
/// </summary>
public class HudLayoutTests
{
    [Fact]
    public void AResizedWindowKeepsTheControlsInTheirCorners()
    {
        // The screen size is static, so it is saved here and restored in the finally block even
        // when a check fails.
        var size = (Screen.Width, Screen.Height);
        try
        {
            using var game = new GameFixture(touch: true);
            foreach (var (w, h) in new[] { (1280, 720), (800, 600), (1920, 1080) })
            {
                (Screen.Width, Screen.Height) = (w, h);
                // The positions are read after one frame at the new size.
                game.Host.Step();
                var jump = UISystem.ScreenCenterOf("HUD/SafeArea/MainPanel/Btn_Jump")!.Value;
                var menu = UISystem.ScreenCenterOf("HUD/SafeArea/MainPanel/Btn_Menu")!.Value;
                var cross = UISystem.ScreenCenterOf("HUD/SafeArea/MainPanel/Crosshair H")!.Value;
                // Screen positions have y growing upwards, so the jump button is at the bottom
                // right and the menu at the top left. At 800x600 jump needs x above 640 and y
                // below 120.
                Assert.True(jump.X > w * 0.8f && jump.Y < h * 0.2f, $"jump at {jump} in {w}x{h}");
                Assert.True(menu.X < w * 0.2f && menu.Y > h * 0.8f, $"menu at {menu} in {w}x{h}");
                // The crosshair must be at the exact centre, with no tolerance.
                Assert.Equal(new Vector2(w / 2f, h / 2f), cross);
            }
        }
        finally
        {
            (Screen.Width, Screen.Height) = size;
        }
    }

    [Fact]
    public void LosingTheWindowFocusPausesAndReleasesTheMouse()
    {
        using var game = new GameFixture();
        Assert.True(game.Input.CursorLocked);
        // Neither Escape nor a click follows, so the pause panel and the freed pointer come from
        // the loss of focus alone.
        game.Host.App.SetFocus(false);
        game.Host.Step();
        Assert.True(game.Hud.m_LeavePanel!.ActiveSelf);
        Assert.False(game.Input.CursorLocked);
    }
}

/// <summary>The screenshot sharer, remembering when it was asked to share.</summary>
sealed class RecordingSharer : NativeScreenshotSharing
{
    /// <summary>
    /// Null until the HUD asks for a share, so a missing request differs from a delay of 0.
    /// </summary>
    public float? SharedAfter;
    public override void OnShareButtonClick(float time) => SharedAfter = time;
}

/// <summary>The daily rewards, counting how often their screen was opened.</summary>
sealed class RecordingDailyQuests : DailyQuests
{
    public int Opened;
    /// <summary>
    /// Only counts and opens no screen, so the test sees the HUD's own reaction.
    /// </summary>
    public override void OpenDailyQuest() => Opened++;
}
