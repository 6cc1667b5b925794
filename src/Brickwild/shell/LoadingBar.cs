using System.Collections;
using Brickwild.Platform;
using Brickwild.Platform.UI;

namespace Brickwild.Shell;

/// <summary>The progress bar shown while a scene loads; the menu's and the HUD's bar continue one another.</summary>
public sealed class LoadingBar : Component
{
    /// <summary>The image whose fill amount shows the progress.</summary>
    public Image? m_Filler;

    float _fill;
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

    public void StartLoading(float startFill, float duration)
    {
        if (startFill >= 1 || duration <= 0 || float.IsNaN(startFill) || float.IsNaN(duration)) return;
        startFill = Math.Max(0, startFill);
        SceneObject.SetActive(true);
        FillAmount = startFill;
        StopRoutine(_routine);
        _routine = StartRoutine(Fill(duration / (1 - startFill)));
    }

    IEnumerator Fill(float total)
    {
        double elapsed = total * (double)FillAmount;
        // The tolerance keeps the float step from adding one step too many at the end.
        while (elapsed < total - 1e-4)
        {
            yield return Wait.FixedStep;
            elapsed += Time.FixedDeltaTime;
            FillAmount = (float)(elapsed / total);
        }
        FillAmount = 1;
        _routine = null;
        SceneObject.SetActive(false);
    }
}
