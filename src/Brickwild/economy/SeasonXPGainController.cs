using System.Collections;
using System.Globalization;
using Brickwild.Ambience;
using Brickwild.Platform;
using Brickwild.Platform.Animation;
using Brickwild.Platform.UI;
using Brickwild.Shell;

namespace Brickwild.Economy;

/// <summary>
/// The HUD's level-up pop-up: the experience bar counts up to the full level with a ticking sound, then the
/// new level pops in with a chime and OK closes it. It sits on an object that stays shown and shows <see cref="m_Panel"/>.
/// </summary>
public sealed class SeasonXPGainController : Component
{
    /// <summary>The looping tick while the bar counts, and the chime when the level is reached.</summary>
    public const int CounterSound = Content.GameSounds.CounterTick, LevelSound = Content.GameSounds.Gain;

    public Text? m_XPText, m_CurrentLevelText, m_NextLevelText;
    public SoundController? m_SoundController;
    public Button? m_Btn_OK;
    public Animator? m_XPAnimator;
    public SceneObject? m_Panel;
    public int m_CurrNumber;

    FrameRoutine? _counting;

    public bool IsShown => m_Panel is { ActiveInHierarchy: true };

    public void Init()
    {
        var season = Global.m_SeasonParams;
        if (season == null || !IsActiveAndEnabled) return;
        UI_Controller.Current?.DisablePlayerMovement();
        _counting?.Stop();
        CancelInvoke(nameof(StartCounting));
        m_SoundController?.Stop();
        m_CurrNumber = Global.m_PrevXP;
        if (m_Btn_OK != null) m_Btn_OK.Interactable = false;
        SetText(m_XPText, "0/" + Number(season.XPPerLevel));
        SetText(m_NextLevelText, Number(Global.XPLevel));
        SetText(m_CurrentLevelText, Number(Global.XPLevel - 1));
        m_Panel?.SetActive(true);
        m_XPAnimator?.Play("Idle");
        Invoke(nameof(StartCounting), 0.6f);
    }

    public void StartCounting()
    {
        m_SoundController?.PlayCounterSound(CounterSound);
        _counting = StartRoutine(Counting());
    }

    IEnumerator Counting()
    {
        int perLevel = Global.m_SeasonParams?.XPPerLevel ?? 0;
        int step = perLevel - Global.m_PrevXP > 100 ? 10 : 1;
        while (m_CurrNumber < perLevel)
        {
            m_CurrNumber = Math.Min(perLevel, m_CurrNumber + step);
            SetText(m_XPText, Number(m_CurrNumber) + "/" + Number(perLevel));
            yield return Wait.Seconds(Time.DeltaTime);
        }
        SetText(m_XPText, Number(perLevel) + "/" + Number(perLevel));
        m_SoundController?.StopCounterSound(LevelSound, false);
        SetText(m_CurrentLevelText, Number(Global.XPLevel));
        m_XPAnimator?.Play("XP_Level_Gained_Anim");
        if (m_Btn_OK != null) m_Btn_OK.Interactable = true;
        Log.Info("Level-up pop-up counted to " + Number(perLevel));
    }

    public void OnCloseXPGainController()
    {
        UI_Controller.Current?.EnablePlayerMovement();
        m_Panel?.SetActive(false);
    }

    // Enter closes the pop-up once it can be closed, as OK does.
    protected override void OnUpdate()
    {
        if (IsShown && m_Btn_OK is { Interactable: true } && Platform.Input.Input.GetKeyDown(Platform.Input.Key.Return)) OnCloseXPGainController();
    }

    static void SetText(Text? label, string value)
    {
        if (label != null) label.Value = value;
    }

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
