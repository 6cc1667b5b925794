using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.Player;
using Brickwild.Scenes;
using Brickwild.Shell;
using Brickwild.Tests.LiveSettings;

namespace Brickwild.Tests.Economy;

/// <summary>
/// A running season on a headless host: the shipped gift table, the season screen built as the scenes build it,
/// and, when asked for, a shop whose catalogue sells blocks 78 for 300 coins and 817 for 300.
/// </summary>
sealed class SeasonFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly LogCapture Logs = new();
    public readonly ManualTimeProvider Monotonic = new();
    public readonly SeasonGiftsController Screen;
    public readonly ShopController? Shop;
    public static readonly DateTimeOffset Now = new(2027, 3, 1, 12, 0, 0, TimeSpan.Zero);

    /// <param name="later">How far the server's clock has moved on since <see cref="Now"/> (a restart later on).</param>
    public SeasonFixture(int maxLevel = 100, bool shop = true, Action? prefs = null, string? dataDir = null, int videosNeeded = 3, TimeSpan later = default)
    {
        GameState.Reset();
        Host = dataDir == null ? new HeadlessHost() : new HeadlessHost(1f / 60f, dataDir);
        Host.App.RethrowExceptions = true;
        EconomyClock.Monotonic = Monotonic;
        EconomyClock.SetServerTime(Now + later);
        prefs?.Invoke();
        var controller = MainController.Ensure();
        controller.m_GameData.m_VideosNeededToSkipLevel = videosNeeded;
        controller.m_GameData.m_Season_ID = 2;
        controller.m_GameData.m_Season_ExpireDate = "2027-03-20T12:00:00Z";
        controller.m_GameData.m_Season_XPPerLevel = 100;
        controller.m_GameData.m_Season_MaxLevelPerSeason = maxLevel;
        controller.m_GameData.m_Season_XPDelta = 1;
        Global.CreateSeasonParams();
        Global.m_SeasonIsAvailable = true;
        if (shop)
        {
            var loader = new SceneObject("Loader").AddComponent<BlockLoader>();
            loader.m_BlocksDataText = "78,300,0\n817,300,3\n784,0,3";
            loader.ReadBlockData();
            Shop = new SceneObject("Shop").AddComponent<ShopController>();
        }
        Screen = SeasonScreenLayout.Build(UIFactory.Canvas().Transform);
        Host.Step();
    }

    public SkipSeasonLevelesWithVideosManager Skip => SkipSeasonLevelesWithVideosManager.m_Instance!;

    public void Open()
    {
        Screen.ReInit();
        Host.Step(3);
    }

    public SeasonGiftItem Item(int level) => Screen.m_GiftsScrollView!.Item(level)!;

    public static int Coins => Prefs.GetInt(Global.Keys.Coins);
    public static int Gems => Prefs.GetInt(Global.Keys.Gems);

    /// <summary>What a fresh start would read from the file.</summary>
    public Preferences Reopened() => Preferences.InFolder(Host.DataDir);

    public void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
        GameState.Reset();
    }
}
