using Brickwild.Ambience;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.Player;
using Brickwild.World;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Shell;

/// <summary>
/// The heads-up display of the game scene: the touch buttons that drive the player, the entry buttons, the
/// banner-text editor, the screenshot button and the scene's loading bar. On a computer it also maps keys and
/// the mouse onto the same actions. Set its fields on an inactive object, then activate it.
/// </summary>
public sealed partial class UI_Controller : Component
{
    public SceneObject? mainPanel;
    public LoadingBar? m_LoadingBar;
    public SceneObject? waterEffect;
    public SceneObject? btn_Toggle;
    /// <summary>The flying button; its child "Icon_Fly" is the icon.</summary>
    public Transform? m_BtnFlying;
    public SceneObject? m_FlyModeON;
    /// <summary>The tint that greys the flying icon while flying is off.</summary>
    public Color m_DesaturatedMaterial = new(0.72f, 0.72f, 0.72f, 1f);
    public Image? m_AddBlockFiller;
    public float m_FillingTime = 0.5f;
    /// <summary>The shop button; its child "Hint" is the season badge.</summary>
    public SceneObject? m_BtnShop;
    public SceneObject? bannerPanel;
    public InputField? inputField_Banner;
    /// <summary>Touch controls that a computer does without.</summary>
    public SceneObject[] m_ButtonsToHideOnWSA = [];
    /// <summary>The season's level-up pop-up, started by <see cref="Global.AddXP"/>.</summary>
    public SeasonXPGainController? m_SeasonXPGainController;
    /// <summary>The HUD's sounds; sound 0 is the click.</summary>
    public SoundController? m_SoundController;

    public bool bToggleTurnedOn;
    public VoxelInfo? m_CurrentBannerVoxelInfo;
    public float m_ClickTime;
    public bool m_IsLMouseButtonDown;
    public bool m_CanCheckAddBlock;

    /// <summary>The HUD of the running game scene, or none.</summary>
    public static UI_Controller? Current => Global.uiController;

    protected override void OnCreated()
    {
        // A desktop screen does not go to sleep under a running game; nothing to switch off.
        Global.uiController = this;
        m_SoundController ??= GetComponent<SoundController>();
        if (!Prefs.HasKey(Global.Keys.GiftTakeTime)) Global.WriteDate(Global.Keys.GiftTakeTime, Clock.Now);
        Global.bAudioOn = Global.ReadInt(Global.Keys.AudioOn, 1) == 1;
        Global.m_PrevXP = (int)MathF.Truncate(Global.XP);
        m_LoadingBar?.StartLoading(Global.m_LoadingFillAmount, UniformRandom.Range(4f, 7f));
    }

    protected override void OnFirstFrame() => Initialize();

    public void Initialize()
    {
        if (Global.IsAndroidOnPC())
        {
            Global.bEditorTest = true;
            foreach (var o in m_ButtonsToHideOnWSA) o?.SetActive(false);
            CaptureCursor(true);
        }
        var player = PlayerController.Current;
        bool flying = Global.ReadInt(Global.Keys.Flying, 0) == 1;
        if (player != null) player.bCanFly = flying;
        ShowFlyingState(flying);

        DesktopSettings.ApplyAll();
        ShowKeyHints();
        ApplyQuality(DisplaySettings.StoredQuality());
        player?.MultiplySensitivity(Global.ReadFloat(Global.Keys.Sensitivity, 1, Global.MinSensitivity, Global.MaxSensitivity));
        EnableToggle(false);
        ShopController.m_Instance?.SelectBlockTab(0);
        SavePointController.m_Instance?.LoadCheckPoints();
    }

    /// <summary>The view distance of a quality level: the chunks loaded around the player.</summary>
    public static void ApplyQuality(int quality)
    {
        int distance = DisplaySettings.SpawnDistanceForQuality(quality);
        if (Engine.EngineInstance != null) Engine.EngineInstance.lChunkSpawnDistance = distance;
        Engine.ChunkSpawnDistance = distance;
    }

    protected override void OnDestroyed()
    {
        if (Global.uiController == this) Global.uiController = null;
        if (Application.HasCurrent && !Application.Current.QuitRequested)
        {
            var input = Application.Current.TryGet<Platform.Input.InputState>();
            if (input != null)
            {
                input.CursorLocked = false;
                input.CursorVisible = true;
            }
        }
    }

    public void PlayClick() => m_SoundController?.PlaySound(0);
}
