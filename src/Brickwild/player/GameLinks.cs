using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Storage;

namespace Brickwild.Player;

/// <summary>
/// What the player needs from the rest of the game scene: the HUD,
/// the world folder and the world save. The game scene fills these; each has a harmless default so the
/// player also runs in a bare test scene. They move to Global as it lands.
/// </summary>
public static class GameLinks
{
    /// <summary>The HUD of the running game scene; none outside it.</summary>
    public static IPlayerHud? uiController;
    public static PlayerController? playerController;

    /// <summary>Fill amount the loading bar continues from.</summary>
    public static float m_LoadingFillAmount;
    public static Func<bool> IsNewWorld = () => false;
    public static Action? SaveWorldInstant;
    public static Action? LoadCharacters;

    /// <summary>Folder of the current world, ending with "/".</summary>
    public static Func<string> WorldPath = () => Path.Combine(Paths.PersistentDataPath, "Tumbleford", "Worlds", "World") + "/";

    /// <summary>Writes a world file; a crash mid-write leaves the old or the new file.</summary>
    public static Action<string, string> WriteFile = (path, text) => AtomicFile.WriteAllText(path, text);
    public static Func<string, string> ReadFile = path => File.ReadAllText(path, AtomicFile.Utf8NoBom);

    /// <summary>Desktop mode: the mouse turns the view (set by the HUD on a computer).</summary>
    public static bool bEditorTest;
    /// <summary>Reverses vertical orbit movement.</summary>
    public static bool bInverseRotation;
    /// <summary>The HUD's user-interface hit test at a screen point (y up).</summary>
    public static Func<Vector2, bool> IsPointerOverUI = _ => false;

    public static void Reset()
    {
        bEditorTest = false;
        bInverseRotation = false;
        IsPointerOverUI = _ => false;
        uiController = null;
        playerController = null;
        m_LoadingFillAmount = 0;
        IsNewWorld = () => false;
        SaveWorldInstant = null;
        LoadCharacters = null;
        WorldPath = () => Path.Combine(Paths.PersistentDataPath, "Tumbleford", "Worlds", "World") + "/";
        WriteFile = (path, text) => AtomicFile.WriteAllText(path, text);
        ReadFile = path => File.ReadAllText(path, AtomicFile.Utf8NoBom);
    }
}

/// <summary>The HUD operations the player, the look events and the catalogue call.</summary>
public interface IPlayerHud
{
    SceneObject? waterEffect { get; }
    void StartLoading(float fromFillAmount, float duration);
    void DisablePlayerMovement();
    void EnablePlayerMovement();
    void EnableToggle(bool enable);
    void TurnOnToggle(bool value);
    /// <summary>Shows or hides the HUD's main panel (the shop hides it while open).</summary>
    void ShowMainPanel(bool show);
}

/// <summary>A sound player with one clip at a time.</summary>
public interface ISoundSource
{
    bool IsPlaying { get; }
    void Play(SoundClip clip);
}

public sealed record SoundClip(string Name, float Length);

/// <summary>Named states on layers; the first-person hands use layer 1.</summary>
public interface IHandAnimator
{
    void Play(string state, int layer);
}
