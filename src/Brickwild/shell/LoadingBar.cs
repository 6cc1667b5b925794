using System.Collections;
using Brickwild.Platform;
using Brickwild.Platform.UI;

namespace Brickwild.Shell;

/// <summary>The progress bar shown while a scene loads; the menu's and the HUD's bar continue one another.</summary>
public sealed class LoadingBar : Component
{
    /// <summary>The image whose fill amount shows the progress.</summary>
    public Image? m_Filler;

    /// <summary>
    /// While this answers false the bar does not finish: it stops at <see cref="HoldFill"/> and stays on the
    /// screen, so the game is not shown before what it needs is there. None: the bar runs on its time alone.
    /// </summary>
    public Func<bool>? FinishWhen;
    public const float HoldFill = 0.95f;
    /// <summary>How long the bar waits for <see cref="FinishWhen"/> before it gives up and finishes anyway.</summary>
    public float MaxHoldSeconds = 60f;

    float _fill;
    float _held;
    FrameRoutine? _routine;

    public float FillAmount
    {
        get => m_Filler?.FillAmount ?? _fill;
        set
        {
            _fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            if (m_Filler != null) m_Filler.FillAmount = _fill;
            Global.m_LoadingFillAmount = _fill;
        }
    }

    public bool IsVisible => SceneObject.ActiveInHierarchy;

    /// <summary>The fill and the duration of the last run that was started.</summary>
    public float StartFill { get; private set; } = -1;
    public float Duration { get; private set; } = -1;

    public void StartLoading(float startFill, float duration)
    {
        if (startFill >= 1 || duration <= 0 || float.IsNaN(startFill) || float.IsNaN(duration)) return;
        (StartFill, Duration) = (startFill, duration);
        startFill = Math.Max(0, startFill);
        SceneObject.SetActive(true);
        FillAmount = startFill;
        StopRoutine(_routine);
        _routine = StartRoutine(Fill(duration / (1 - startFill)));
    }

    /// <summary>Whether the bar may finish; after waiting too long it stops asking, with a warning.</summary>
    bool ReadyToFinish(bool holding)
    {
        if (FinishWhen == null || FinishWhen()) return true;
        if (!holding) return false;
        _held += Time.FixedDeltaTime;
        if (_held < MaxHoldSeconds) return false;
        Log.Warning($"The loading screen waited {MaxHoldSeconds:0} s for the world and goes anyway");
        FinishWhen = null;
        return true;
    }

    IEnumerator Fill(float total)
    {
        double elapsed = total * (double)FillAmount;
        while (true)
        {
            // The tolerance keeps the float step from adding one step too many at the end.
            bool timeUp = elapsed >= total - 1e-4;
            bool ready = ReadyToFinish(holding: FillAmount >= HoldFill);
            if (timeUp && ready) break;
            yield return Wait.FixedStep;
            elapsed += Time.FixedDeltaTime;
            float fill = (float)Math.Min(elapsed / total, 1);
            FillAmount = ready ? fill : Math.Min(fill, Math.Max(HoldFill, FillAmount));
        }
        FillAmount = 1;
        _routine = null;
        SceneObject.SetActive(false);
    }
}
