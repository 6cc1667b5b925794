using System.Numerics;
using Brickwild.Blocks;
using Brickwild.Content;
using Brickwild.Platform;
using Brickwild.Platform.Animation;
using Brickwild.Platform.Physics;
using Brickwild.Platform.Rendering;
using Brickwild.Player;
using Brickwild.Shell;
using Brickwild.World;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Scenes;

/// <summary>
/// Scene 1, the game world: the engine object with its chunk manager, the sun and sky, the first-person player
/// and the HUD. The world to open is read from <see cref="Global"/> (name and load type) and the engine's statics.
/// </summary>
public static class GameScene
{
    public const int Index = 1;

    /// <summary>Where a player appears in a world without a player record: above the highest hills.</summary>
    public static readonly Vector3 NewWorldStart = new(0.5f, 46f, 0.5f);

    public static void Build() => Build(WorldContent.Shipped);

    public static void Build(WorldContent content)
    {
        Start_Menu.HandOverToEngine();
        WorldHooks.WorldName ??= () => Global.WorldName;
        WorldHooks.MarkExisted ??= () => Global.loadType = Global.LoadType.Existed;
        int distance = DisplaySettings.SpawnDistanceForQuality(DisplaySettings.StoredQuality());

        BuildSky(distance);
        content.CreateEngineObject(e => e.lChunkSpawnDistance = distance);
        BuildSelection();
        var player = BuildPlayer(content);
        GameHudLayout.Build(player);
        Log.Info($"Game scene ready: world '{Global.WorldName}' ({Global.loadType})");
    }

    static void BuildSky(int spawnDistance)
    {
        RenderSettings.Reset();
        RenderSettings.SkyColor = new Color(0.55f, 0.76f, 0.96f);
        RenderSettings.AmbientColor = new Color(0.42f, 0.44f, 0.5f);
        // The fog closes in before the edge of the loaded chunks, so the edge is never seen.
        float edge = Math.Max(2, spawnDistance - 1) * Engine.ChunkSideLength;
        RenderSettings.Fog = true;
        RenderSettings.FogEnd = edge;
        RenderSettings.FogStart = edge * 0.55f;

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(52, -35, 0);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.85f;
        RenderSettings.Sun = light;
    }

    /// <summary>
    /// The outline shown around the block under the crosshair. The look events find it by name when they are
    /// created, so it is left active; their first pass hides it when no block is in reach.
    /// </summary>
    static void BuildSelection()
    {
        var o = new SceneObject("selected block graphics");
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = OutlineMesh(1.01f, 0.025f);
        r.Material = new Material("selection", MaterialKind.Opaque) { Tint = new Color(0.08f, 0.08f, 0.08f), Unlit = true };
    }

    /// <summary>The twelve edges of a cube centred on the origin, as thin bars.</summary>
    public static Mesh OutlineMesh(float size, float thickness)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        float h = size / 2;
        for (int axis = 0; axis < 3; axis++)
            for (int a = -1; a <= 1; a += 2)
                for (int b = -1; b <= 1; b += 2)
                {
                    var centre = axis switch
                    {
                        0 => new Vector3(0, a * h, b * h),
                        1 => new Vector3(a * h, 0, b * h),
                        _ => new Vector3(a * h, b * h, 0),
                    };
                    var extent = new Vector3(thickness);
                    if (axis == 0) extent.X = size + thickness;
                    else if (axis == 1) extent.Y = size + thickness;
                    else extent.Z = size + thickness;
                    AddBox(vertices, triangles, centre, extent / 2);
                }
        var mesh = new Mesh("selection outline");
        mesh.SetVertices(vertices);
        mesh.SetSubMeshCount(1);
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    static void AddBox(List<Vector3> v, List<int> t, Vector3 c, Vector3 e)
    {
        // Six faces, wound clockwise seen from outside (left-handed, front faces clockwise).
        Vector3[] n = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in n)
        {
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(normal, u);
            int start = v.Count;
            var centre = c + normal * e;
            var du = u * e;
            var dw = w * e;
            v.Add(centre - du - dw);
            v.Add(centre - du + dw);
            v.Add(centre + du + dw);
            v.Add(centre + du - dw);
            t.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
    }

    /// <summary>The first-person player: body with its motor and view, camera with the look events, hands with the held block.</summary>
    public static PlayerController BuildPlayer(WorldContent content)
    {
        var body = new SceneObject("Player") { Tag = "Player" };
        body.SetActive(false);
        body.Transform.Position = NewWorldStart;
        var motor = body.AddComponent<CharacterController>();
        motor.Height = 1.8f;
        motor.Radius = 0.35f;
        body.AddComponent<SimpleMouseRotator>();
        body.AddComponent<ColliderEventsSender>().height = 0.4f;
        body.AddComponent<ChunkLoader>();

        var camera = new SceneObject("FPSCamera", body.Transform) { Tag = "MainCamera" };
        camera.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 70;
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 400;
        var pitch = camera.AddComponent<SimpleMouseRotator>();
        pitch.rotationType = SimpleMouseRotator.RotationType.Vertical;
        pitch.minimumY = -85;
        pitch.maximumY = 85;
        var look = camera.AddComponent<CameraEventsSender>();

        var hands = BuildHands(camera.Transform, out var inventoryPoint);
        var blockInventory = new SceneObject("BlockInventory", inventoryPoint);

        var player = body.AddComponent<PlayerController>();
        player.firstPerson.camera = camera;
        player.firstPerson.cameraRotator = pitch;
        player.firstPerson.animator = new HandAnimator(hands);
        player.firstPerson.inventoryPoint = inventoryPoint;
        player.cameraEventsSender = look;
        player.m_BlockInventory = blockInventory;
        player.m_CreateInventoryModel = (id, _) => HeldBlockModel(content, id);
        body.SetActive(true);
        return player;
    }

    static Animator BuildHands(Transform camera, out Transform inventoryPoint)
    {
        var hands = new SceneObject("Hands", camera);
        var hand = new SceneObject("Hand", hands.Transform);
        hand.Transform.LocalPosition = HandRest;
        var arm = new SceneObject("Arm", hand.Transform);
        arm.Transform.LocalPosition = new Vector3(0.05f, -0.08f, -0.12f);
        arm.Transform.LocalScale = new Vector3(0.11f, 0.11f, 0.34f);
        arm.AddComponent<MeshRenderer>().Set(MeshShapes.Cube(1), new Material("arm", MaterialKind.Opaque) { Tint = new Color(0.86f, 0.66f, 0.52f) });
        var point = new SceneObject("InventoryPoint", hand.Transform);
        point.Transform.LocalPosition = new Vector3(-0.05f, 0.05f, 0.1f);
        point.Transform.LocalScale = new Vector3(0.22f);
        inventoryPoint = point.Transform;

        hands.AddComponent<PlayerAnimationController>();
        var animator = hands.AddComponent<Animator>();
        var controller = new AnimatorController();
        controller.AddLayer("Base");
        var layer = controller.AddLayer("Hands");
        layer.AddState("FPS_Idle", new AnimationClip("FPS_Idle", loop: true)
            .AnimatePosition("Hand", (0, HandRest), (1.2f, HandRest + new Vector3(0, 0.012f, 0)), (2.4f, HandRest)));
        // The edit happens at the start of each swing, so a short press already places or removes.
        layer.AddState("AddBlock", Swing("AddBlock", "AddBlock"));
        layer.AddState("RemoveBlock", Swing("RemoveBlock", "RemoveBlock"));
        layer.AddState("Attack", Swing("Attack", null));
        layer.DefaultState = "FPS_Idle";
        animator.Controller = controller;
        return animator;
    }

    static readonly Vector3 HandRest = new(0.42f, -0.36f, 0.62f);

    static AnimationClip Swing(string name, string? eventName)
    {
        var clip = new AnimationClip(name, loop: true)
            .AnimatePosition("Hand", (0, HandRest), (0.12f, HandRest + new Vector3(-0.05f, 0.04f, 0.12f)), (0.45f, HandRest))
            .AnimateRotation("Hand", (0, Vector3.Zero), (0.12f, new Vector3(-25, 0, 0)), (0.45f, Vector3.Zero));
        if (eventName != null) clip.AddEvent(0, eventName);
        clip.Length = 0.45f;
        return clip;
    }

    static SceneObject? HeldBlockModel(WorldContent content, int id)
    {
        if ((uint)id >= (uint)Engine.Blocks.Length || Engine.Blocks[id] is not { } voxel || id == 0) return null;
        var o = new SceneObject("Held " + voxel.VName);
        var mesh = voxel.VMesh ?? content.Cube;
        var materials = content.ChunkMaterials;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = materials[Math.Clamp(voxel.VSubmeshIndex, 0, materials.Length - 1)];
        return o;
    }

    static void Set(this MeshRenderer r, Mesh mesh, Material material)
    {
        r.Mesh = mesh;
        r.Material = material;
    }

    /// <summary>Plays the first-person hands' states on the scene's animator.</summary>
    sealed class HandAnimator(Animator animator) : IHandAnimator
    {
        public void Play(string state, int layer) => animator.Play(state, layer);
    }
}
