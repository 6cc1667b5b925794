using System.Collections;
using System.Numerics;
using Brickwild.Ambience;
using Brickwild.Blocks;
using Brickwild.Platform;
using Brickwild.Platform.Audio;
using Brickwild.Platform.Physics;
using Brickwild.Shell;
using Brickwild.World;

namespace Brickwild.Player;

/// <summary>The first-person player: movement, postures, loading into the world and the held block.</summary>
public partial class PlayerController : Component
{
    public enum Condition { Stand = 0, Lie = 1, Sit = 2 }

    // Settings.
    public float forwardSpeed = 4;
    public float backwardSpeed = 1;
    public float sidestepSpeed = 1;
    public float m_FlyingSpeed = 1;
    public float jumpSpeed = 8;
    public float inAirMultiplier = 0.25f;
    public int eventRange;
    public CustomPerson firstPerson = new();
    public CameraEventsSender? cameraEventsSender;
    public Joystick? moveTouchPad;
    public SceneObject? m_BlockInventory;
    public Template? ps_WaterSplash;
    public Template? ps_DeleteBlock;
    public Template? audioSrc_AddBlock;
    public AudioClip[] m_WalkSoundClips = [];
    public SoundController? m_WalkSoundController;
    public AudioClip[] m_JumpSoundClips = [];
    public SoundController? m_JumpSoundController;
    public AudioClip[] m_SwimSoundClips = [];
    public SoundController? m_SwimSoundController;

    // State.
    public Vector3 velocity;
    public bool canJump;
    public bool bLoaded;
    public bool bCanFly;
    public bool bSwim;
    public bool bStartSwim;
    public int ladderCount;
    public Condition currentCondition = Condition.Stand;
    public bool bMoveArrowUp, bMoveArrowDown, bMoveArrowRight, bMoveArrowLeft;
    public Vector3 standPos, standRot, standFPSCameraRot;
    public Vector3 noneStandConditionPos, noneStandConditionRot;

    CharacterController? m_CharacterController;
    SimpleMouseRotator? m_MouseRotator;
    ColliderEventsSender? m_ColliderEventsSender;

    public CharacterController? Controller => m_CharacterController;
    public SimpleMouseRotator? MouseRotator => m_MouseRotator;
    public ColliderEventsSender? ColliderEvents => m_ColliderEventsSender;

    /// <summary>Flight chosen and the player brought into the world.</summary>
    public bool IsFlying => bCanFly && bLoaded;

    bool ColliderEnabled => m_CharacterController is { Enabled: true };

    /// <summary>The player of the running game scene.</summary>
    public static PlayerController? Current => Global.playerController;

    protected override void OnCreated()
    {
        Global.playerController = this;
        m_CharacterController = GetComponent<CharacterController>();
        m_MouseRotator = GetComponent<SimpleMouseRotator>();
        m_ColliderEventsSender = GetComponent<ColliderEventsSender>();
        StartRoutine(LoadingRoutine());
    }

    protected override void OnFirstFrame()
    {
        SetCameraMode();
        // A block chosen before the player existed (the catalogue picks its first one while the scene builds).
        if (Inventory.HeldBlock != 0) SetCurrentBlock(Inventory.HeldBlock);
    }

    protected override void OnDestroyed()
    {
        if (Global.playerController == this) Global.playerController = null;
    }

    /// <summary>Switches the body's collider and its contact events together.</summary>
    public void SetPhysicalPresence(bool enable)
    {
        if (m_CharacterController != null) m_CharacterController.Enabled = enable;
        if (m_ColliderEventsSender != null) m_ColliderEventsSender.Enabled = enable;
    }

    IEnumerator LoadingRoutine()
    {
        SetPhysicalPresence(false);
        while (Global.uiController == null) yield return Wait.FixedStep;
        yield return Wait.Seconds(0.5f);
        LoadPlayerData();
        yield return Wait.Seconds(2f);
        SetPhysicalPresence(true);
        yield return Wait.Seconds(UniformRandom.Range(2.3f, 4.5f));
        UI_Controller.Current?.StartLoading(Global.m_LoadingFillAmount, UniformRandom.Range(0.5f, 1f));
        if (Global.loadType == Global.LoadType.New) Engine.SaveWorldInstant();
        Global.characterData?.LoadData();
        bLoaded = true;
    }

    /// <summary>Where a traveller to a checkpoint stands: on top of its block, feet just clear of the pad.</summary>
    public static readonly Vector3 CheckPointStandOffset = new(0, 0.375f + PlayerRig.BodyHeight / 2 + 0.05f, 0);

    /// <summary>Longest a traveller waits for the land round a checkpoint before walking on anyway.</summary>
    public const float CheckPointMaxWaitSeconds = 60f;

    public void LoadCheckPoint(Vector3 pos) => StartRoutine(CheckPointRoutine(pos + CheckPointStandOffset));

    IEnumerator CheckPointRoutine(Vector3 pos)
    {
        float began = Time.GameTime;
        var hud = UI_Controller.Current;
        // The bar waits for the land the traveller lands on, not for the whole view, which streams in behind it.
        var bar = hud?.m_LoadingBar;
        var finishBefore = bar?.FinishWhen;
        if (bar != null) bar.FinishWhen = () => IsLandMeshedAt(pos);
        if (hud != null)
        {
            hud.DisablePlayerMovement();
            hud.StartLoading(0, UniformRandom.Range(2f, 4f));
        }
        // Each stage ends at a time set from the start, so a slow frame late in one does not lengthen the journey.
        yield return Wait.Until(() => Time.GameTime >= began + 0.5f);
        Transform.Position = pos;
        yield return Wait.Until(() => Time.GameTime >= began + 2.5f);
        // Far away the land may not be there yet: the body comes back only over meshed chunks, as on arrival.
        float waited = 0;
        while (!IsLandMeshedAt(pos) && waited < CheckPointMaxWaitSeconds)
        {
            yield return Wait.FixedStep;
            waited += Time.FixedDeltaTime;
        }
        if (waited >= CheckPointMaxWaitSeconds) Log.Warning($"The land round the checkpoint was not there after {CheckPointMaxWaitSeconds:0} s; walking on");
        UI_Controller.Current?.EnablePlayerMovement();
        float settle = UniformRandom.Range(1.3f, 2.5f);
        float end = waited > 0 ? Time.GameTime + settle : began + 2.5f + settle;
        yield return Wait.Until(() => Time.GameTime >= end);
        UI_Controller.Current?.StartLoading(Global.m_LoadingFillAmount, UniformRandom.Range(0.5f, 1f));
        bLoaded = true;
        var at = Transform.Position;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Arrived at the checkpoint after {Time.GameTime - began:0.00} s: at {at.X:0.00} {at.Y:0.00} {at.Z:0.00}"));
        // The bar's last stretch still waits only for the land here; the view streams in behind it.
        if (bar == null) yield break;
        yield return Wait.Until(() => bar.IsDestroyed || !bar.IsVisible);
        if (!bar.IsDestroyed) bar.FinishWhen = finishBefore;
    }

    /// <summary>The chunks round a point and the ones above and below it are there with their shapes (or hold nothing).</summary>
    public static bool IsLandMeshedAt(Vector3 position)
    {
        // No streamed world (a scene of fixed ground): nothing to wait for.
        if (!ChunkManager.Initialized) return true;
        var centre = Engine.PositionToChunkIndex(position);
        for (int x = centre.x - 1; x <= centre.x + 1; x++)
            for (int y = centre.y - 1; y <= centre.y + 1; y++)
                for (int z = centre.z - 1; z <= centre.z + 1; z++)
                {
                    var chunk = ChunkManager.GetChunkComponent(x, y, z);
                    if (chunk == null || !(chunk.Empty || chunk.MeshCreator?.HasShownMesh == true)) return false;
                }
        return true;
    }

    public void SetCameraMode()
    {
        var condition = currentCondition;
        if (condition != Condition.Stand) ChangeCondition(Condition.Stand, Vector3.Zero, Vector3.Zero);
        if (cameraEventsSender != null) cameraEventsSender.Range -= eventRange;
        if (firstPerson.camera != null) firstPerson.camera.SetActive(true);
        if (m_MouseRotator != null) m_MouseRotator.Enabled = true;
        firstPerson.animator?.Play("FPS_Idle", 1);
        if (firstPerson.camera != null)
        {
            var e = firstPerson.camera.Transform.EulerAngles;
            firstPerson.camera.Transform.EulerAngles = new Vector3(0, e.Y, e.Z);
        }
        if (m_BlockInventory != null && firstPerson.inventoryPoint != null)
        {
            var t = m_BlockInventory.Transform;
            t.SetParent(firstPerson.inventoryPoint, false);
            t.LocalPosition = Vector3.Zero;
            t.LocalEulerAngles = Vector3.Zero;
            t.LocalScale = Vector3.One;
        }
        if (condition != Condition.Stand) ChangeCondition(condition, noneStandConditionPos, noneStandConditionRot);
    }

    public void MultiplySensitivity(float coe)
    {
        if (m_MouseRotator == null) return;
        float sx = m_MouseRotator.lSensitivityX * coe, sy = m_MouseRotator.lSensitivityY * coe;
        m_MouseRotator.SetSensitivityX(sx);
        m_MouseRotator.SetSensitivityY(sy);
        firstPerson.cameraRotator?.SetSensitivityX(sx);
        firstPerson.cameraRotator?.SetSensitivityY(sy);
    }
}
