/*
 * Builds a self-contained scene in which each object exercises a different part of the engine.
 * Tiles makes pixel textures, Build packs them into one atlas, and the meshes, the particles and
 * the dial all take their piece of it from there. After Build returns, the components keep the
 * scene moving: Spinner turns cubes, TestSceneDriver repeats the burst and receives the animation
 * event, and FrameRateText and FillCycler update the overlay. The driver needs Setup before its
 * first burst, since the material and tile come from Build.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Animation;
using Brickwild.Platform.Audio;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Scenes;

/// <summary>
/// A small scene that exercises the engine on its own, without the game: lit and textured meshes in all three
/// material kinds, a red marker on the +x side and a blue one on the -x side, a text label, particle bursts, a
/// sound, an animated object and the frame rate.
/// </summary>
public static class TestScene
{
    public static void Build()
    {
        // The render settings are static and outlive a scene, so they are reset before this one
        // sets its own ambient light and fog.
        RenderSettings.Reset();
        RenderSettings.AmbientColor = new Color(0.35f, 0.37f, 0.45f);

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 2.2f, -6.5f);
        // Must follow the position, because the viewing direction is worked out from where the
        // camera stands.
        camera.Transform.LookAt(new Vector3(0, 0.6f, 0));
        camera.AddComponent<Camera>().FieldOfView = 60;

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, -35, 0);
        sun.AddComponent<Light>().Intensity = 0.9f;

        // One texture serves all three materials; a mesh picks its tile through the UV rectangle
        // it is given, not through the material.
        var atlas = TextureAtlas.Build(new Dictionary<string, Texture2D>
        {
            ["stone"] = Tiles.Checker(16, new Color32(150, 150, 155), new Color32(110, 110, 118)),
            ["grass"] = Tiles.Noise(16, new Color32(80, 150, 60), 30, seed: 3),
            ["leaves"] = Tiles.Leaves(16),
            ["water"] = Tiles.Noise(16, new Color32(50, 110, 220, 150), 20, seed: 5),
        });
        var opaque = new Material("stone", MaterialKind.Opaque, atlas.Texture);
        // Double-sided, since the holes in the leaves let the inner faces of the cube be seen.
        var cutout = new Material("leaves", MaterialKind.Cutout, atlas.Texture) { DoubleSided = true };
        var transparent = new Material("water", MaterialKind.Transparent, atlas.Texture);

        // The ground reaches from z = -10 to z = 130, so with the camera at z = -6.5 its far edge
        // lies well past the end of the fog.
        RenderSettings.FogStart = 25;
        RenderSettings.FogEnd = 70;
        // 140×140 tiles: 78,400 vertices, more than one 16-bit-indexed piece holds.
        AddMesh(Named("Ground", new Vector3(0, 0, 60)), GroundMesh(140, atlas["grass"].UV), opaque);

        // AddMesh returns the object so the calls can be nested; the vector is in degrees per
        // second around each axis.
        Spinning(AddMesh(Named("Stone Cube", new Vector3(-1.6f, 0.6f, 0)), MeshShapes.Cube(1, atlas["stone"].UV), opaque), new Vector3(0, 40, 0));
        Spinning(AddMesh(Named("Leaf Cube", new Vector3(0, 0.6f, 1.2f)), MeshShapes.Cube(1, atlas["leaves"].UV), cutout), new Vector3(20, -30, 0));
        Spinning(AddMesh(Named("Water Cube", new Vector3(1.6f, 0.6f, 0)), MeshShapes.Cube(1, atlas["water"].UV), transparent), new Vector3(0, -25, 10));

        // Unlit, so the two marker colours do not depend on the sun or the ambient light. If the x
        // axis were mirrored, red and blue would change sides.
        var red = new Material("red", MaterialKind.Opaque) { Tint = new Color(0.9f, 0.1f, 0.1f), Unlit = true };
        var blue = new Material("blue", MaterialKind.Opaque) { Tint = new Color(0.1f, 0.2f, 0.9f), Unlit = true };
        AddMesh(Named("Marker +X", new Vector3(3.6f, 0.5f, 0.5f)), MeshShapes.Cube(0.8f), red);
        AddMesh(Named("Marker -X", new Vector3(-3.6f, 0.5f, 0.5f)), MeshShapes.Cube(0.8f), blue);

        var label = Named("Label", new Vector3(0, 2.3f, 1.5f)).AddComponent<TextLabel3D>();
        label.Text = "Brickwild\nengine test ∞";
        label.Size = 0.6f;
        label.Color = new Color(1f, 0.9f, 0.3f);

        var bouncer = Named("Bouncer", new Vector3(0, 0, 3.5f));
        // The clip below addresses this child by the name "Ball", relative to the object with the
        // Animator. Renaming one without the other would break the bounce.
        var ball = new SceneObject("Ball", bouncer.Transform);
        AddMesh(ball, MeshShapes.Cube(0.5f, atlas["stone"].UV), opaque);
        var clip = new AnimationClip("Bounce", loop: true)
            .AnimatePosition("Ball", (0, new Vector3(0, 0.3f, 0)), (0.5f, new Vector3(0, 1.6f, 0)), (1f, new Vector3(0, 0.3f, 0)))
            .AnimateRotation("Ball", (0, Vector3.Zero), (1f, new Vector3(0, 180, 0)))
            .AddEvent(0.5f, "OnBounceTop");
        var controller = new AnimatorController();
        controller.AddLayer("Base").AddState("Bounce", clip);
        bouncer.AddComponent<Animator>().Controller = controller;
        // The driver sits on the same object as the Animator, so that the clip's "OnBounceTop"
        // event finds its method.
        bouncer.AddComponent<TestSceneDriver>().Setup(opaque, atlas["stone"].UV);

        var canvas = UIFactory.Canvas();
        var panel = UIFactory.Panel("FPS", canvas.Transform, new Color(0, 0, 0, 0.55f)).Place(new Vector2(0, 1), new Vector2(70, -26), new Vector2(124, 40));
        var fps = UIFactory.Label("Text", panel.Transform, "FPS", 24, TextAnchor.MiddleCenter, Color.White);
        fps.Rect().Stretch();
        fps.AddComponent<FrameRateText>();
        new SceneObject("FrameTime").AddComponent<Brickwild.Shell.FPS>();
        var button = UIFactory.Button("Btn_Burst", canvas.Transform, "Burst").Place(new Vector2(0, 0), new Vector2(100, 40), new Vector2(160, 44));
        // A mask cuts the long line at the panel's edge (a scissor rectangle in the renderer).
        var strip = UIFactory.Panel("Strip", canvas.Transform, new Color(1, 1, 1, 0.6f)).Place(new Vector2(1, 1), new Vector2(-150, -26), new Vector2(260, 40));
        strip.AddComponent<RectMask>();
        var line = UIFactory.Label("Text", strip.Transform, "Clipped at the edge of its panel", 24, TextAnchor.MiddleLeft);
        // The negative right inset lets the label run 200 past the strip: 260 - 8 + 200 = 452
        // wide.
        line.Rect().Stretch(left: 8, right: -200);
        // With wrapping on, the text would break into lines instead of running into the mask.
        line.GetComponent<Text>()!.Wrap = false;
        var stone = atlas["stone"];
        var dial = UIFactory.Image("Dial", canvas.Transform, Sprite.Create(atlas.Texture, stone.X, stone.Y, stone.Width, stone.Height, "stone"))
            .Place(new Vector2(1, 0), new Vector2(-70, 70), new Vector2(96, 96));
        var fill = dial.GetComponent<Image>()!;
        // FillAmount, which FillCycler changes each frame, only has an effect on a filled image.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        dial.AddComponent<FillCycler>();
        var driver = bouncer.GetComponent<TestSceneDriver>()!;
        button.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            Log.Info("Test scene: button clicked");
            driver.Burst();
        });
        Log.Info("Test scene ready");
    }

    /// <summary>
    /// A flat square of n×n one-unit tiles facing up, each showing the whole tile. The far rows come first, so the
    /// ground in front of the camera lies in the last piece of a split mesh and would be missing if it were cut short.
    /// </summary>
    static Mesh GroundMesh(int n, Vector4 uv)
    {
        // Each tile gets four vertices of its own, because neighbours need different UVs at a
        // shared corner.
        var v = new List<Vector3>(); var t = new List<Vector2>(); var nrm = new List<Vector3>(); var tris = new List<int>();
        for (int z = n - 1; z >= 0; z--)
            for (int x = 0; x < n; x++)
            {
                // The index of this tile's first vertex, read before the four are added. For the
                // second tile b is 4, which gives the triangles 4, 5, 6 and 4, 6, 7.
                int b = v.Count;
                // Centres the square on the object's origin: with n = 140 the tiles start at -70
                // to 69 and the last one ends at 70. Dividing by 2f keeps an odd n centred as
                // well.
                float x0 = x - n / 2f, z0 = z - n / 2f;
                // Seen from above: near-left, far-left, far-right, near-right runs clockwise.
                v.AddRange([new(x0, 0, z0), new(x0, 0, z0 + 1), new(x0 + 1, 0, z0 + 1), new(x0 + 1, 0, z0)]);
                // The UV rectangle holds one corner in X and Y and the opposite one in Z and W.
                t.AddRange([new(uv.X, uv.Y), new(uv.X, uv.W), new(uv.Z, uv.W), new(uv.Z, uv.Y)]);
                nrm.AddRange([Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);
                tris.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
            }
        var m = new Mesh("ground");
        m.SetVertices(v); m.SetUVs(t); m.SetNormals(nrm); m.SetTriangles(tris, 0);
        return m;
    }

    static SceneObject Named(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        return o;
    }

    static SceneObject AddMesh(SceneObject o, Mesh mesh, Material material)
    {
        o.AddComponent<MeshRenderer>().Set(mesh, material);
        return o;
    }

    static void Set(this MeshRenderer r, Mesh mesh, Material material)
    {
        r.Mesh = mesh;
        r.Material = material;
    }

    static void Spinning(SceneObject o, Vector3 degreesPerSecond) => o.AddComponent<Spinner>().Speed = degreesPerSecond;
}

/// <summary>Turns its object at a steady rate.</summary>
public sealed class Spinner : Component
{
    public Vector3 Speed;

    /// <summary>
    /// Scaling by the frame time makes the turn the same at any frame rate.
    /// </summary>
    protected override void OnUpdate() => Transform.Rotate(Speed * Time.DeltaTime);
}

/// <summary>Plays a sound and a particle burst every few seconds, and reports the animation's top.</summary>
public sealed class TestSceneDriver : Component
{
    Material? _material;
    Vector4 _uv;
    AudioSource? _source;
    int _bounces;

    public void Setup(Material material, Vector4 uv)
    {
        _material = material;
        _uv = uv;
    }

    protected override void OnFirstFrame()
    {
        _source = SceneObject.AddComponent<AudioSource>();
        // Only Burst should start the sound, not the creation of the source.
        _source.PlayOnAwake = false;
        var pop = Synth.Envelope(Synth.Mix(Synth.Sweep(660, 330, 0.25f, Waveform.Triangle, 0.4f), Synth.Noise(0.25f, 0.15f, 0.3f)), 0.005f, 0.08f, 0.4f, 0.12f);
        _source.Clip = Synth.Clip("pop", pop);
        // The first burst comes after 0.2 seconds, then one every 1.5 seconds. The method is found
        // by name, so nameof keeps the call valid through a rename.
        InvokeRepeating(nameof(Burst), 0.2f, 1.5f);
    }

    public void Burst()
    {
        // A click on the button can arrive before Setup or the first frame has run; such a burst
        // is dropped.
        if (_material == null || _source == null) return;
        // The stone cube's top is at 0.6 + 0.5 = 1.1, so the particles start 0.2 above it.
        ParticleBurst.Emit(new Vector3(-1.6f, 1.3f, 0), _material, _uv, count: 16);
        _source.Play();
        Log.Info("Test scene: burst and sound played");
    }

    /// <summary>
    /// Called by name from the "Bounce" clip at 0.5 seconds, so it has no caller in code. The clip
    /// loops, and the counter keeps the log to a single line.
    /// </summary>
    void OnBounceTop()
    {
        if (++_bounces == 1) Log.Info("Test scene: animation event reached");
    }
}

/// <summary>Shows the frame rate, smoothed, four times a second.</summary>
public sealed class FrameRateText : Component
{
    float _smoothed = 1f / 60f;
    float _nextUpdate;

    protected override void OnUpdate()
    {
        // Moves a tenth of the way to the newest frame time. From 1/60, a single frame of 0.1
        // seconds gives 0.025, shown as 40 and not 10.
        _smoothed += (Time.UnscaledDeltaTime - _smoothed) * 0.1f;
        // The smoothing above runs on each frame; only the text waits. Real time keeps it going
        // when game time is slowed or stopped.
        if (Time.RealTime < _nextUpdate) return;
        _nextUpdate = Time.RealTime + 0.25f;
        // The lower bound avoids a division by zero and caps the display at 10000.
        GetComponent<Text>()!.Value = $"FPS {1f / Math.Max(_smoothed, 1e-4f):0}";
    }
}

/// <summary>Sweeps an image's fill round and round (textured triangles in the overlay).</summary>
public sealed class FillCycler : Component
{
    protected override void OnUpdate()
    {
        var image = GetComponent<Image>()!;
        // Runs from 0.15 to just under 1 and starts over every 0.85 / 0.25 = 3.4 seconds. At 4
        // seconds, 1 % 0.85 = 0.15 gives 0.3.
        image.FillAmount = 0.15f + (Time.GameTime * 0.25f % 0.85f);
    }
}

/// <summary>Pixel tiles made by code.</summary>
internal static class Tiles
{
    public static Texture2D Checker(int n, Color32 a, Color32 b)
    {
        var t = new Texture2D(n, n, "checker");
        // Fields are 4 pixels wide, so a 16-pixel tile shows 4 by 4 of them; an even sum of column
        // and row takes the first colour.
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++) t.SetPixel(x, y, ((x / 4 + y / 4) & 1) == 0 ? a : b);
        return t;
    }

    public static Texture2D Noise(int n, Color32 c, int spread, int seed)
    {
        var rng = new Random(seed);
        var t = new Texture2D(n, n, "noise");
        for (int i = 0; i < t.Pixels.Length; i++)
        {
            // The upper bound of Next is exclusive, hence the + 1. One offset for all three
            // channels changes the brightness and leaves alpha alone, and the fixed seed repeats
            // the same tile on each run.
            int d = rng.Next(-spread, spread + 1);
            t.Pixels[i] = new Color32(Clamp(c.R + d), Clamp(c.G + d), Clamp(c.B + d), c.A);
        }
        return t;
    }

    public static Texture2D Leaves(int n)
    {
        var rng = new Random(7);
        var t = new Texture2D(n, n, "leaves");
        // About 30 percent of the pixels are fully transparent, which gives the cutout material
        // its holes.
        for (int i = 0; i < t.Pixels.Length; i++)
            t.Pixels[i] = rng.NextDouble() < 0.3 ? new Color32(0, 0, 0, 0) : new Color32(40, (byte)rng.Next(110, 170), 40);
        return t;
    }

    /// <summary>
    /// A bare cast would wrap: 260 would become 4, a dark speck in a bright tile.
    /// </summary>
    static byte Clamp(int v) => (byte)Math.Clamp(v, 0, 255);
}
