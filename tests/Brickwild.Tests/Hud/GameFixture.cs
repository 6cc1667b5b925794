using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Input;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.Player;
using Brickwild.Scenes;
using Brickwild.Shell;
using Brickwild.World;

namespace Brickwild.Tests.Hud;

/// <summary>The game scene on a headless host with a fresh data folder, one frame after it was built.</summary>
sealed class GameFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly LogCapture Logs = new();
    public UI_Controller Hud { get; private set; } = null!;
    public PlayerController Player { get; private set; } = null!;

    /// <param name="prefs">Writes preference keys before the scene is built; "Quality" is 0 unless it sets one.</param>
    /// <param name="hideLoading">Takes the loading screen away at once, so the HUD under it can be clicked.</param>
    public GameFixture(bool touch = false, Action? prefs = null, string world = "Test", bool hideLoading = true)
    {
        GameState.Reset();
        // A fixed seed keeps the land under the player the same from run to run.
        Engine.GivenSeed = 1234;
        Engine.ChunkStorage = RegionChunkStorage.Instance;
        Engine.TerrainType = 0;
        Engine.ChunkScale = Vector3.One;
        Engine.SendCameraLookEvents = true;
        WorldFiles.DataPath = null!;
        Host = new HeadlessHost();
        Host.App.RethrowExceptions = true;
        Global.TouchMode = touch;
        Host.Input.TouchMode = touch;
        Global.WorldName = world;
        Global.loadType = Global.LoadType.New;
        Prefs.SetInt(Global.Keys.Quality, 0);
        ClaimedToday();
        prefs?.Invoke();
        SceneManager.Register(0, () => new SceneObject("Menu"));
        SceneManager.Register(GameScene.Index, GameScene.Build);
        SceneManager.LoadSceneNow(GameScene.Index);
        Refresh();
        Host.Step();
        if (hideLoading) Hud.m_LoadingBar!.SceneObject.SetActive(false);
    }

    /// <summary>Today's daily reward taken, so no claim box covers the HUD of a first world.</summary>
    public static void ClaimedToday()
    {
        Prefs.SetInt(Global.Keys.DailyBonusCount, 0);
        Global.WriteDate(Global.Keys.LastPlayedDate, Clock.Now);
    }

    public void Refresh()
    {
        Hud = UI_Controller.Current!;
        Player = PlayerController.Current!;
    }

    public InputState Input => Host.Input;

    public SceneObject Find(string path) => SceneObject.FindInScene(path) ?? throw new InvalidOperationException("no " + path);

    public void Key(Key k)
    {
        Input.PressKey(k);
        Host.Step();
        Input.ReleaseKey(k);
        Host.Step();
    }

    /// <summary>The look events' selection as if the crosshair rested on a block (or on none).</summary>
    public void CrosshairOnBlock(bool onBlock)
    {
        Engine.SendCameraLookEvents = false;
        Player.cameraEventsSender!.SelectedBlockGraphics!.SetActive(onBlock);
    }

    /// <summary>Presses the left button on an interface element (touch mode: finger 0), for a number of frames.</summary>
    public void PressElement(string path, int frames, Action? whileHeld = null)
    {
        var centre = UISystem.ScreenCenterOf(path) ?? throw new InvalidOperationException(path + " is not shown");
        Input.MoveMouseTo(centre);
        Host.Step();
        Input.PressMouse(0);
        Host.Step(frames);
        whileHeld?.Invoke();
        Input.ReleaseMouse(0);
        Host.Step();
    }

    public void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
        GameState.Reset();
    }
}
