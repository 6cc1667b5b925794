using Brickwild.Platform;
using Brickwild.Platform.Services;
using Brickwild.Shell;

namespace Brickwild.Economy;

/// <summary>Signs in to the game services, reports achievements and scores, and opens their screens.</summary>
public class GameServicesController : Component
{
    public static GameServicesController? instance;

    /// <summary>The last sign-in attempt failed.</summary>
    public bool m_GooglePlayAuthFailed;

    IGameServices? _client;
    GameServicesScreens? _screens;

    /// <summary>The platform's game services; the local ones of this data folder unless set before the first frame.</summary>
    public IGameServices Client
    {
        get => _client ??= LocalGameServices.ForDataFolder();
        set => _client = value;
    }

    /// <summary>The controller of this run, made when missing.</summary>
    public static GameServicesController Ensure() =>
        instance ?? new SceneObject("GameServicesController").AddComponent<GameServicesController>();

    protected override void OnCreated()
    {
        instance = this;
        SceneObject.KeepAcrossLoads();
    }

    protected override void OnFirstFrame() => InitGPG();

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    // Unlocks refused while signed out. A counter meets its threshold only once, so without this a failed
    // sign-in would cost the player that achievement for good.
    readonly List<string> _refusedUnlocks = new();

    public void InitGPG() => Client.SignIn(ok =>
    {
        m_GooglePlayAuthFailed = !ok;
        if (!ok) return;
        var refused = _refusedUnlocks.ToList();
        _refusedUnlocks.Clear();
        foreach (string id in refused) ReportAchievment(id, 100);
        // Counters posted while signed out were dropped.
        AchievementData.m_Instance?.SubmetLeaderboards();
    });

    /// <summary>True when signed in; after a failed attempt it tries once more and answers how that went.</summary>
    public bool CheckInitialization()
    {
        if (!m_GooglePlayAuthFailed) return true;
        m_GooglePlayAuthFailed = false;
        InitGPG();
        return !m_GooglePlayAuthFailed;
    }

    /// <summary>
    /// Unlocks the achievement whose threshold equals the counter. Only an exact hit counts: a coin total that
    /// jumps over a threshold does not unlock it.
    /// </summary>
    public virtual void CheckForAchievments(AchievementType aType, int _CurrentValue)
    {
        Global.SetAchievements();
        var hit = Global.m_CustomAchievement!.FirstOrDefault(a => a.m_Type == aType && a.m_CompletionValue == _CurrentValue);
        if (hit != null) ReportAchievment(hit.m_ID, 100);
    }

    public virtual void ReportAchievment(string id, double progress)
    {
        bool wasUnlocked = Client.UnlockedAt(id) != null;
        bool ok = Client.ReportProgress(id, progress);
        Log.Info(ok ? $"OnAchievmentSuccess !!! {id}" : $"OnAchievmentFailure !!! {id}");
        if (!ok && progress >= 100 && !_refusedUnlocks.Contains(id)) _refusedUnlocks.Add(id);
        if (ok && progress >= 100 && !wasUnlocked) Screens.Toast("Achievement unlocked: " + GPGSIds.Title(id));
    }

    /// <summary>Posts a score while signed in: board 0 coins, 1 removed blocks, anything else placed blocks.</summary>
    public virtual void SubmitScoreToLeaderBoard(long Score, int _ID)
    {
        if (!Client.IsSignedIn) return;
        string board = _ID switch
        {
            0 => GPGSIds.leaderboard_crafted_coins,
            1 => GPGSIds.leaderboard_destroyed_blocks,
            _ => GPGSIds.leaderboard_placed_blocks,
        };
        bool ok = Client.ReportScore(board, Score);
        Log.Info("ReportScore - " + (ok ? "True" : "False"));
    }

    public virtual void ShowAchievementsUI() => Screens.ShowAchievements();

    public virtual void ShowLeaderBoard() => Screens.ShowLeaderboards();

    GameServicesScreens Screens => _screens ??= GameServicesScreens.Build();
}
