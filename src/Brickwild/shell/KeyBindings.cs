using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Input;
using Brickwild.Platform.Storage;

namespace Brickwild.Shell;

/// <summary>The keys a computer player can move to others: movement, jump, fly, catalogue, use and the function keys.</summary>
public static class KeyBindings
{
    public enum Action { Forward, Back, Left, Right, Jump, Fly, Catalogue, Use, Screenshot, DebugOverlay, Fullscreen, Checkpoints, Season }

    public static readonly (Action Action, string Name, Key Default)[] All =
    [
        (Action.Forward, "Forward", Key.W), (Action.Back, "Back", Key.S), (Action.Left, "Left", Key.A), (Action.Right, "Right", Key.D),
        (Action.Jump, "Jump", Key.Space), (Action.Fly, "Fly", Key.F), (Action.Catalogue, "Blocks", Key.I), (Action.Use, "Use", Key.E),
        (Action.Screenshot, "Photo", Key.F2), (Action.DebugOverlay, "Debug", Key.F3), (Action.Fullscreen, "Fullscreen", Key.F11),
        (Action.Checkpoints, "Checkpoints", Key.C), (Action.Season, "Season", Key.P),
    ];

    static readonly Key[] s_keys = All.Select(a => a.Default).ToArray();

    static string PrefKey(Action a) => "PC_Key_" + a;

    public static Key Get(Action a) => s_keys[(int)a];

    public static Key Forward => s_keys[(int)Action.Forward];
    public static Key Back => s_keys[(int)Action.Back];
    public static Key Left => s_keys[(int)Action.Left];
    public static Key Right => s_keys[(int)Action.Right];
    public static Key Jump => s_keys[(int)Action.Jump];

    /// <summary>Keys that stay fixed: Escape opens the pause panel, 1-9 choose hotbar slots.</summary>
    public static bool CanBind(Key key) => key != Key.None && key != Key.Escape && key is not (>= Key.Alpha1 and <= Key.Alpha9);

    /// <summary>Binds <paramref name="key"/> to the action; an action that had it before gets this action's old key.</summary>
    public static bool Bind(Action a, Key key)
    {
        if (!CanBind(key)) return false;
        Key old = s_keys[(int)a];
        for (int i = 0; i < s_keys.Length; i++)
            if (i != (int)a && s_keys[i] == key) Store((Action)i, old);
        Store(a, key);
        return true;
    }

    static void Store(Action a, Key key)
    {
        s_keys[(int)a] = key;
        Prefs.SetString(PrefKey(a), key.ToString());
        if (a == Action.Fullscreen) WindowSettings.FullscreenKey = key;
    }

    /// <summary>Reads the stored keys; an unknown or doubled one falls back to the default with a log line.</summary>
    public static void Load()
    {
        foreach (var (a, _, fallback) in All)
        {
            s_keys[(int)a] = fallback;
            string stored = Prefs.GetString(PrefKey(a), "");
            if (stored.Length == 0) continue;
            if (Enum.TryParse<Key>(stored, out var key) && Enum.IsDefined(key) && CanBind(key) && !char.IsDigit(stored[0])) s_keys[(int)a] = key;
            else Log.Warning($"Preference '{PrefKey(a)}' holds '{stored}', which is no key to bind; using {fallback}");
        }
        for (int i = 0; i < s_keys.Length; i++)
            for (int j = 0; j < i; j++)
                if (s_keys[i] == s_keys[j])
                {
                    Log.Warning($"Keys for {All[i].Name} and {All[j].Name} are the same; both go back to their defaults");
                    s_keys[i] = All[i].Default;
                    s_keys[j] = All[j].Default;
                }
        WindowSettings.FullscreenKey = s_keys[(int)Action.Fullscreen];
    }

    /// <summary>Back to the keys the game ships with.</summary>
    public static void Reset()
    {
        foreach (var (a, _, fallback) in All) Store(a, fallback);
    }

    /// <summary>The name a player reads for a key.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.Space => "Space",
        Key.UpArrow => "Up", Key.DownArrow => "Down", Key.LeftArrow => "Left", Key.RightArrow => "Right",
        >= Key.A and <= Key.Z => ((char)('A' + (key - Key.A))).ToString(),
        _ => key.ToString(),
    };
}
