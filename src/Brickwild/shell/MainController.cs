using System.Collections;
using Brickwild.Platform;
using Brickwild.Platform.Net;

namespace Brickwild.Shell;

/// <summary>
/// Holds the live settings in force and the server's clock: the cached (or default) settings when the menu
/// opens, then fresh ones from the live server, then its time, which lets the menu check the season. One per
/// run; it outlives scene changes.
/// </summary>
public sealed class MainController : Component
{
    /// <summary>The surviving controller: set when it is created, cleared when it is destroyed.</summary>
    public static MainController? Instance;

    public const string ApiPath = "/Games/Distribution/Brickwild";
    public const string GameDataPath = "/GetGameData.php";
    public const string GetTimePath = "/GetTime.php";
    public const float checkInterval = 5;

    /// <summary>The game's web service: the live server's address followed by the game's path; empty without a server.</summary>
    public static string API_URL => LiveServer.Address is { } server ? server + ApiPath : "";

    /// <summary>The settings in force, or the defaults where no controller runs.</summary>
    public static GameData CurrentGameData => Instance?.m_GameData ?? s_defaults;

    static readonly GameData s_defaults = GameData.Default;

    public GameData m_GameData = GameData.Default;

    /// <summary>The server's clock now (device-local time), or the minimum date until a time has arrived.</summary>
    public DateTime m_ServerTime => EconomyClock.HasServerTime ? EconomyClock.Now : DateTime.MinValue;

    /// <summary>The device reported a network at the last check; false until the first check.</summary>
    public bool isConnected;

    FrameRoutine? _reachability;

    /// <summary>The running controller, made with its web service on first use.</summary>
    public static MainController Ensure()
    {
        if (Instance is { } existing) return existing;
        var o = new SceneObject("MainController");
        o.AddComponent<WebService>();
        return o.AddComponent<MainController>();
    }

    protected override void OnCreated()
    {
        if (Instance != null && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
        SceneObject.KeepAcrossLoads();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The menu opened: the cached settings (or the defaults, stored at once), then a request for fresh ones.</summary>
    public void SetupGameData()
    {
        LiveServer.EnsureRunning();
        var cached = GameDataManager.LoadGameData();
        if (cached != null) m_GameData = cached;
        else
        {
            m_GameData = GameData.Default;
            SaveGameData();
        }
        RequestGameData(RequestGameDataSuccess, null);
    }

    public void RequestGameData(Action<GameData> responseCallback, Action<string>? failureCallback) =>
        StartRoutine(RequestWhenServerKnown(responseCallback, failureCallback));

    IEnumerator RequestWhenServerKnown(Action<GameData> responseCallback, Action<string>? failureCallback)
    {
        // An embedded server may still be starting; it says where it listens within moments.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        yield return Wait.Until(() => LiveServer.IsSettled || waited.Elapsed > WebRequest.Timeout);
        if (LiveServer.Address == null)
        {
            Log.Info("No live server: the cached live settings stay in force");
            yield break;
        }
        var service = GetComponent<WebService>() ?? SceneObject.AddComponent<WebService>();
        yield return service.Request(new GameDataRequest(), API_URL + GameDataPath, responseCallback, failureCallback);
    }

    /// <summary>Fresh settings arrived: checked, stored, turned into the season, then the server's time is asked for.</summary>
    public void RequestGameDataSuccess(GameData response)
    {
        if (GameDataRules.FindProblem(response) is { } problem)
        {
            Log.Warning($"The live settings were refused ({problem}); the settings in force stay");
            return;
        }
        Log.Info("RequestGameDataSuccess");
        m_GameData = response;
        SaveGameData();
        Global.CreateSeasonParams();
        RequestTime();
        if (Global.GetVersion() > Global.m_AppVersion && SceneManager.ActiveSceneIndex == 0)
            Start_Menu.m_Instance?.m_ForceUpdate?.SetActive(true);
    }

    public void SaveGameData() => GameDataManager.SaveGameData(m_GameData);

    public void RequestTime() => StartRoutine(GetTime());

    public IEnumerator GetTime()
    {
        if (LiveServer.Address == null) yield break;
        var www = WebRequest.Get(API_URL + GetTimePath).Send();
        yield return www;
        www.Dispose();
        if (www.Error != null)
        {
            Log.Warning($"Server time request failed: {www.Error}");
            yield break;
        }
        string text = www.Text;
        Log.Info("Server Time request success: " + text);
        // An unreadable time must not stand for "long ago": that would make an ended season look running.
        if (!ServerDate.TryParseTimeResponse(text, out var serverNow))
        {
            Log.Warning($"The server time '{text}' is not a date; the clock and the season stay as they were");
            yield break;
        }
        EconomyClock.SetServerTime(serverNow);
        if (SceneManager.ActiveSceneIndex == 0) Start_Menu.m_Instance?.CheckSeasonAvailability();
        // One loop is enough: every loop would write the same flag.
        if (_reachability is not { IsDone: false }) _reachability = StartRoutine(CheckConnectionPeriodically());
    }

    public IEnumerator CheckConnectionPeriodically()
    {
        while (true)
        {
            // Asking the system walks its network interfaces (tens of milliseconds the first time): not on the frame.
            var check = Task.Run(() => Network.Reachability);
            yield return Wait.Until(() => check.IsCompleted);
            isConnected = check.IsCompletedSuccessfully && check.Result != NetworkReachability.NotReachable;
            yield return Wait.RealSeconds(checkInterval);
        }
    }

    public bool IsLoggingEnabled() => isConnected;
}
