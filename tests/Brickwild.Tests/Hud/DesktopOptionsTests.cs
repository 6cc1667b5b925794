/*
 * Tests the desktop options page and the preferences behind it in a running game scene. Values set
 * on the page must reach the camera, mixer, window settings and Prefs at once, and values stored
 * beforehand must be applied, or replaced by defaults, once the scene is built. Tests of the page
 * start from OpenOptions, which gets there through the pause panel, while tests of stored values
 * write them through the fixture's prefs callback. The settings are static, so they outlive a game
 * and Dispose puts them back.
 */
using Brickwild.Platform;
using Brickwild.Platform.Audio;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Input;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.Shell;

namespace Brickwild.Tests.Hud;

public sealed class DesktopOptionsTests : IDisposable
{
    const string Page = "HUD/SafeArea/DesktopOptions/Main/";

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs after each one. Without it a
    /// switched-off VSync or an inverted look would carry over into the next test.
    /// </summary>
    public void Dispose()
    {
        WindowSettings.VSync = true;
        WindowSettings.TargetFrameRate = -1;
        WindowSettings.FullscreenKey = Key.F11;
        Global.bInverseRotation = false;
    }

    /// <summary>
    /// Opens the options the way a player does and hands over a fixture that the caller must
    /// dispose. Pass landed when the test measures movement, since a player still falling would
    /// change position without any key.
    /// </summary>
    static GameFixture OpenOptions(bool landed = false)
    {
        var game = new GameFixture();
        if (landed)
        {
            Assert.True(game.Host.RunUntil(() => game.Player.bLoaded && game.Player.Controller!.IsGrounded, 60 * 10));
            game.Hud.m_LoadingBar!.SceneObject.SetActive(false); // the player's arrival shows it once more
        }
        game.Key(Key.Escape);
        game.PressElement("HUD/SafeArea/LeavePanel/Btn_Options", 1);
        // Opening the options hides the pause panel, and closing them is expected to bring it
        // back.
        Assert.True(game.Hud.m_Options!.IsOpen);
        Assert.False(game.Hud.m_LeavePanel!.ActiveSelf);
        return game;
    }

    float CameraFov(GameFixture game) => game.Player.firstPerson.camera!.GetComponent<Camera>()!.FieldOfView;

    [Fact]
    public void TheOptionsFromThePausePanelTakeEffectAtOnceAndAreStored()
    {
        using var game = OpenOptions();
        var options = game.Hud.m_Options!;
        options.m_Fov!.Value = 90;
        options.m_Volume!.Value = 40;
        // The value is an index into the choices, not a rate: index 2 gives 60 frames per second.
        options.m_FrameCap!.Value = 2;
        game.PressElement(Page + "Btn_Invert", 1);
        // VSync is on beforehand, so one press turns it off and stores 0, while the same press on
        // the invert button stores 1.
        game.PressElement(Page + "Btn_VSync", 1);

        Assert.Equal(90, CameraFov(game));
        Assert.Equal(0.4f, game.Host.App.Get<AudioMixer>().MasterVolume, 3);
        Assert.Equal(60, WindowSettings.TargetFrameRate);
        Assert.True(Global.bInverseRotation);
        Assert.False(WindowSettings.VSync);
        // The volume is stored as the mixer's fraction, not as the slider's number: 40 becomes
        // 0.4.
        Assert.Equal((90f, 0.4f, 2, 1, 0), (Prefs.GetFloat(DesktopSettings.FovKey), Prefs.GetFloat(DesktopSettings.VolumeKey),
            Prefs.GetInt(DesktopSettings.FrameCapKey), Prefs.GetInt(DesktopSettings.InvertKey), Prefs.GetInt(DesktopSettings.VSyncKey)));
        Assert.Equal("90°", options.m_FovText!.Value);

        game.Key(Key.Escape);
        Assert.False(options.IsOpen);
        Assert.True(game.Hud.m_LeavePanel!.ActiveSelf);
    }

    [Fact]
    public void StoredOptionsAreAppliedWhenTheWorldOpens()
    {
        // The callback runs before the scene is built, so the values can only arrive by being read
        // from storage.
        using var game = new GameFixture(prefs: () =>
        {
            Prefs.SetFloat(DesktopSettings.FovKey, 95);
            Prefs.SetFloat(DesktopSettings.VolumeKey, 0.3f);
            Prefs.SetInt(DesktopSettings.InvertKey, 1);
            Prefs.SetInt(DesktopSettings.VSyncKey, 0);
        });
        game.Host.Step();
        Assert.Equal(95, CameraFov(game));
        Assert.Equal(0.3f, game.Host.App.Get<AudioMixer>().MasterVolume, 3);
        Assert.True(Global.bInverseRotation);
        Assert.False(WindowSettings.VSync);
    }

    [Theory]
    [InlineData(DesktopSettings.FovKey, float.NaN)]
    [InlineData(DesktopSettings.FovKey, 500f)]
    [InlineData(DesktopSettings.VolumeKey, -2f)]
    public void AStoredValueOutsideItsRangeFallsBackToTheDefault(string key, float stored)
    {
        using var game = new GameFixture(prefs: () => Prefs.Store.SetFloat(key, stored));
        game.Host.Step();
        // Both settings are checked in each case: the damaged one must return to its default and
        // the untouched one must already be there.
        Assert.Equal(DesktopSettings.DefaultFov, CameraFov(game));
        Assert.Equal(1f, game.Host.App.Get<AudioMixer>().MasterVolume);
    }

    [Fact]
    public void AReboundKeyMovesThePlayerAndTheOldOneNoLonger()
    {
        using var game = OpenOptions(landed: true);
        game.PressElement(Page + "Btn_Keys", 1);
        game.PressElement("HUD/SafeArea/DesktopOptions/Keys/Btn_KeyForward", 1);
        // Label 0 belongs to the forward key. While it shows this prompt, the next key pressed
        // becomes the binding.
        Assert.Equal("press a key...", game.Hud.m_Options!.m_KeyLabels[0]!.Value);
        game.Key(Key.K);
        Assert.Equal(Key.K, KeyBindings.Forward);
        Assert.Equal("K", game.Hud.m_Options.m_KeyLabels[0]!.Value);
        Assert.Equal("K", Prefs.GetString("PC_Key_Forward"));

        // A key another action had swaps with it.
        game.PressElement("HUD/SafeArea/DesktopOptions/Keys/Btn_KeyJump", 1);
        // F belonged to flying and Space to jumping, so giving F to jumping leaves flying with
        // Space.
        game.Key(Key.F);
        Assert.Equal((Key.F, Key.Space), (KeyBindings.Jump, KeyBindings.Get(KeyBindings.Action.Fly)));

        // Each Escape closes one layer only, so it takes three to get back to the game, where
        // movement keys count again.
        game.Key(Key.Escape); // the key page
        game.Key(Key.Escape); // the options
        game.Key(Key.Escape); // the pause panel
        Assert.False(game.Hud.m_LeavePanel!.ActiveSelf);

        var start = game.Player.Transform.Position;
        game.Input.PressKey(Key.W);
        game.Host.RunFor(0.5f);
        game.Input.ReleaseKey(Key.W);
        // Both distances are taken from the same start: half a second of W may shift the player by
        // less than 0.05, while half a second of K must carry them beyond 0.5.
        Assert.True(System.Numerics.Vector3.Distance(start, game.Player.Transform.Position) < 0.05f, "W still walks");
        game.Input.PressKey(Key.K);
        game.Host.RunFor(0.5f);
        game.Input.ReleaseKey(Key.K);
        Assert.True(System.Numerics.Vector3.Distance(start, game.Player.Transform.Position) > 0.5f, "K does not walk");
    }

    /// <summary>
    /// Banana names no key, Escape and Alpha3 are real keys that may not be bound, and 97 is a bare
    /// number, a form that .NET enum parsing accepts.
    /// </summary>
    [Theory]
    [InlineData("Banana")]
    [InlineData("Escape")]
    [InlineData("Alpha3")]
    [InlineData("97")]
    public void AStoredKeyThatCannotBeBoundFallsBackToTheDefault(string stored)
    {
        using var game = new GameFixture(prefs: () => Prefs.SetString("PC_Key_Forward", stored));
        game.Host.Step();
        Assert.Equal(Key.W, KeyBindings.Forward);
        // The fallback is not silent: the warning has to name the preference key that was refused.
        Assert.Contains(game.Logs.Warnings, w => w.Contains("PC_Key_Forward"));
    }
}
