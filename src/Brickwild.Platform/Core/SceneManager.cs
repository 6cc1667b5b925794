namespace Brickwild.Platform;

/// <summary>Scenes are builders registered by index (0 the main menu, 1 the game world).</summary>
public static class SceneManager
{
    static SceneManagerState S => Application.Current.Scenes;

    public static void Register(int index, Action builder) => S.Builders[index] = builder;

    /// <summary>Loads a scene at the end of this frame: every object not kept across loads is destroyed, then the scene is built.</summary>
    public static void LoadScene(int index) => S.Request(index);

    /// <summary>Loads a scene at once; hosts use it for the first scene.</summary>
    public static void LoadSceneNow(int index) => S.Load(index);

    public static int ActiveSceneIndex => S.Active;

    public static bool IsLoadPending => S.Pending.HasValue;

    public static event Action<int>? SceneLoaded
    {
        add => S.Loaded += value;
        remove => S.Loaded -= value;
    }
}

internal sealed class SceneManagerState(Application app)
{
    public readonly Dictionary<int, Action> Builders = new();
    public int Active = -1;
    public int? Pending;
    public event Action<int>? Loaded;

    public void Request(int index)
    {
        if (!Builders.ContainsKey(index))
        {
            Log.Error($"Scene {index} is not registered");
            return;
        }
        Pending = index;
    }

    public void ProcessPendingLoad()
    {
        if (Pending is not int index) return;
        Pending = null;
        Load(index);
    }

    public void Load(int index)
    {
        if (!Builders.TryGetValue(index, out var build))
        {
            Log.Error($"Scene {index} is not registered");
            return;
        }
        app.DestroyScene(keepKept: true);
        Active = index;
        app.Guard(build, $"Building scene {index}");
        Loaded?.Invoke(index);
    }
}
