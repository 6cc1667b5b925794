using System.Numerics;
using Brickwild.Ambience;
using Brickwild.Blocks;
using Brickwild.Content;
using Brickwild.Platform;
using Brickwild.Platform.Animation;
using Brickwild.Platform.Audio;
using Brickwild.Platform.Physics;
using Brickwild.Platform.Rendering;
using Brickwild.Shell;
using Brickwild.World;

namespace Brickwild.Player;

/// <summary>
/// Builds the player of the game scene: body with its character controller, rotators and contact probe; the
/// first-person camera with the look events; the hands with their animations, the held block and its count;
/// sounds and effect templates; and the selection outline.
/// </summary>
public static partial class PlayerRig
{
    public const float BodyHeight = 1.8f;
    public const float BodyRadius = 0.35f;
    public const float EyeHeight = 0.72f;

    /// <summary>
    /// Gravity of the game world. Every frame's move adds the whole gravity vector, so a jump rises only while
    /// the jump speed (8) beats it; -4.5 gives a jump of about 1.4 blocks.
    /// </summary>
    public static readonly Vector3 WorldGravity = new(0, -4.5f, 0);

    public static PlayerController Build(Vector3 position, float yaw = 0)
    {
        Physics.Gravity = WorldGravity;
        if (SceneObject.FindInScene(SelectionOutline.ObjectName) == null) SelectionOutline.Create();

        var body = new SceneObject("Player") { Tag = "Player" };
        body.SetActive(false);
        // Look rays start inside the body and must pass through it.
        body.Layer = Layers.IgnoreRaycast;
        body.Transform.Position = position;
        body.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);

        var controller = body.AddComponent<CharacterController>();
        controller.Height = BodyHeight;
        controller.Radius = BodyRadius;
        controller.StepOffset = 0.3f;
        body.AddComponent<SimpleMouseRotator>();
        // The probe sits at the knees: wading counts as swimming, a block placed into the legs lifts the player.
        body.AddComponent<ColliderEventsSender>().height = -0.45f;

        var cameraObject = new SceneObject("FPSCamera", body.Transform) { Tag = "MainCamera" };
        cameraObject.Transform.LocalPosition = new Vector3(0, EyeHeight, 0);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 70;
        camera.NearClipPlane = 0.05f;
        var cameraRotator = cameraObject.AddComponent<SimpleMouseRotator>();
        cameraRotator.rotationType = SimpleMouseRotator.RotationType.Vertical;
        var look = cameraObject.AddComponent<CameraEventsSender>();
        look.Range = 6;

        var character = new SceneObject("Character", body.Transform);
        var skinned = AddBox(character, "Torso", new Vector3(0, -0.2f, -0.05f), new Vector3(0.5f, 0.8f, 0.28f), Shirt);
        // The camera sits inside the body: drawn, the torso would fill the view whenever the player looks down.
        skinned.GetComponent<MeshRenderer>()!.Visible = false;

        var hands = new SceneObject("Hands", cameraObject.Transform);
        var animator = hands.AddComponent<Animator>();
        animator.Controller = HandsController();
        hands.AddComponent<PlayerAnimationController>();
        // The arm moves unscaled so the held block hanging from it keeps its own size.
        var arm = new SceneObject(ArmPath, hands.Transform);
        arm.Transform.LocalPosition = ArmRest;
        arm.Transform.LocalEulerAngles = ArmRestAngles;
        AddBox(arm, "ArmMesh", Vector3.Zero, new Vector3(0.12f, 0.12f, 0.5f), Skin);
        var inventoryPoint = new SceneObject("InventoryPoint", arm.Transform);
        inventoryPoint.Transform.LocalPosition = new Vector3(-0.03f, 0.14f, 0.24f);

        var inventory = new SceneObject("BlockInventory", body.Transform);
        new SceneObject("Blocks", inventory.Transform);
        new SceneObject("Characters", inventory.Transform);
        var count = new SceneObject("Count", inventory.Transform);
        count.Transform.LocalPosition = new Vector3(0.12f, 0.14f, 0);
        var label = count.AddComponent<TextLabel3D>();
        label.Text = PlayerController.Infinity;
        label.Size = 1;
        count.Transform.LocalScale = new Vector3(0.1f);
        var countOutline = count.AddComponent<TextOutline>();

        var player = body.AddComponent<PlayerController>();
        player.firstPerson.camera = cameraObject;
        player.firstPerson.character = character;
        player.firstPerson.skinnedMesh = skinned;
        player.firstPerson.inventoryPoint = inventoryPoint.Transform;
        player.firstPerson.animator = animator;
        player.firstPerson.cameraRotator = cameraRotator;
        player.cameraEventsSender = look;
        player.m_BlockInventory = inventory;
        player.m_TextInvCount = label;
        player.m_TextOutline = countOutline;
        player.m_CreateInventoryModel = HeldBlockModel;

        player.m_WalkSoundClips = PlayerSounds.Footsteps;
        player.m_JumpSoundClips = PlayerSounds.Jumps;
        player.m_SwimSoundClips = PlayerSounds.Swims;
        // One object each: a sound controller takes the audio source of its own object.
        player.m_WalkSoundController = Sounds(body, "WalkSound", player.m_WalkSoundClips, 0.45f);
        player.m_JumpSoundController = Sounds(body, "JumpSound", player.m_JumpSoundClips, 0.5f);
        player.m_SwimSoundController = Sounds(body, "SwimSound", player.m_SwimSoundClips, 0.5f);
        player.ps_WaterSplash = Effect("WaterSplash", PlayerSounds.Splash, WaterDrops);
        player.ps_DeleteBlock = Effect("DeleteBlock", PlayerSounds.Remove, null);
        player.audioSrc_AddBlock = Effect("AddBlockSound", PlayerSounds.Place, null);

        body.SetActive(true);
        return player;
    }

    static SoundController Sounds(SceneObject body, string name, AudioClip[] clips, float volume)
    {
        var o = new SceneObject(name, body.Transform);
        o.AddComponent<AudioSource>().Volume = volume;
        var s = o.AddComponent<SoundController>();
        s.playOnAwake = false;
        s.clips.AddRange(clips);
        return s;
    }

    /// <summary>A one-shot effect: its sound plays on creation and follows the sound option; particles fly either way.</summary>
    static Template Effect(string name, AudioClip sound, Material? particles)
    {
        var t = new Template(name);
        t.AddComponent<AudioSource>().Volume = 0.8f;
        var s = t.AddComponent<SoundController>();
        s.clips.Add(sound);
        s.randomPitch = true;
        s.pitch = new Vector2(0.92f, 1.08f);
        s.destroyOnEnd = true;
        var e = t.AddComponent<OneShotEffect>();
        e.particleMaterial = particles;
        return t;
    }


    static readonly Material WaterDrops = new("water drops", MaterialKind.Transparent) { Tint = new Color(0.35f, 0.55f, 0.95f, 0.7f), Unlit = true };
    static readonly Material Skin = new("skin") { Tint = new Color(0.93f, 0.74f, 0.6f) };
    static readonly Material Shirt = new("shirt") { Tint = new Color(0.2f, 0.45f, 0.75f) };

    static SceneObject AddBox(SceneObject parent, string name, Vector3 position, Vector3 size, Material material)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshShapes.Cube(1);
        r.Material = material;
        return o;
    }

    /// <summary>The held-block model of a block id: the block's own mesh in its chunk material, small enough for the hand.</summary>
    public static SceneObject? HeldBlockModel(int id, bool character)
    {
        if ((uint)id >= (uint)Engine.Blocks.Length || Engine.Blocks[id] is not { VMesh: { } mesh } type) return null;
        var materials = Engine.ChunkManagerInstance?.ChunkObject?.GetComponent<MeshRenderer>()?.Materials;
        var o = new SceneObject("Block_" + id);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        if (materials != null && (uint)type.VSubmeshIndex < (uint)materials.Length) r.Material = materials[type.VSubmeshIndex];
        o.Transform.LocalScale = new Vector3(0.16f);
        return o;
    }
}
