using System.Numerics;
using Brickwild.Ambience;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Audio;
using Brickwild.Platform.Physics;
using Brickwild.Platform.Rendering;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Content;

/// <summary>
/// What a removal can uncover, made by code: a pile of spinning gold coins and a bronze, a silver and a gold
/// chest, each a trigger the player walks into, with its pick-up sound.
/// </summary>
public static class TreasureModels
{
    /// <summary>The coin value range of a pile: 5 to 9 coins.</summary>
    public static readonly Vector2 CoinValueRange = new(5, 10);

    static readonly Color Gold = new(1f, 0.8f, 0.2f), Silver = new(0.82f, 0.85f, 0.9f), Bronze = new(0.78f, 0.48f, 0.24f);
    static readonly Color Wood = new(0.45f, 0.28f, 0.14f);

    /// <summary>Templates by treasure type - 1: coin, bronze, silver, gold.</summary>
    public static Template[] Build() =>
    [
        Coins(),
        Chest("Bronze Chest", ETreasureType.bronzeChest, Bronze),
        Chest("Silver Chest", ETreasureType.silverChest, Silver),
        Chest("Gold Chest", ETreasureType.goldChest, Gold),
    ];

    static Template Coins()
    {
        var t = Pickup("Coins", ETreasureType.coin, GameSounds.CoinPickUp, 0.9f);
        t.GetComponent<TreasureObject>()!.m_ValueRange = CoinValueRange;
        var coin = Material("coin", Gold, shiny: true);
        var mesh = WorldContent.ToMesh("coin", Disc(0.16f, 0.035f, 14));
        // A small stack with one coin standing up in front of it.
        var parts = new (Vector3 At, Vector3 Turn)[]
        {
            (new(0, -0.3f, 0), Vector3.Zero), (new(0.04f, -0.26f, 0.02f), new(0, 20, 0)), (new(-0.02f, -0.22f, -0.01f), new(0, 40, 0)),
            (new(0, 0.02f, 0.05f), new(90, 0, 0)), (new(0.12f, -0.05f, -0.1f), new(80, 60, 0)),
        };
        for (int i = 0; i < parts.Length; i++) Part(t, "Coin " + i, mesh, coin, parts[i].At, parts[i].Turn);
        return t;
    }

    static Template Chest(string name, ETreasureType type, Color metal)
    {
        var t = Pickup(name, type, GameSounds.ChestOpen, 1f);
        t.GetComponent<TreasureObject>()!.m_SpinDegreesPerSecond = 30;
        var wood = Material(name + " wood", Wood, shiny: false);
        var trim = Material(name + " trim", metal, shiny: true);
        Part(t, "Body", Box(new(-0.34f, -0.5f, -0.24f), new(0.34f, -0.06f, 0.24f)), wood, Vector3.Zero, Vector3.Zero);
        Part(t, "Lid", Box(new(-0.35f, -0.06f, -0.25f), new(0.35f, 0.12f, 0.25f)), wood, Vector3.Zero, Vector3.Zero);
        // Metal bands over the lid and round the foot, and the lock at the front.
        Part(t, "Band L", Box(new(-0.25f, -0.51f, -0.26f), new(-0.19f, 0.13f, 0.26f)), trim, Vector3.Zero, Vector3.Zero);
        Part(t, "Band R", Box(new(0.19f, -0.51f, -0.26f), new(0.25f, 0.13f, 0.26f)), trim, Vector3.Zero, Vector3.Zero);
        Part(t, "Rim", Box(new(-0.36f, -0.09f, -0.26f), new(0.36f, -0.04f, 0.26f)), trim, Vector3.Zero, Vector3.Zero);
        Part(t, "Lock", Box(new(-0.06f, -0.2f, -0.29f), new(0.06f, -0.02f, -0.24f)), trim, Vector3.Zero, Vector3.Zero);
        return t;
    }

    static Template Pickup(string name, ETreasureType type, int sound, float size)
    {
        var t = new Template(name);
        // Look rays pass through it to the blocks behind.
        t.Root.Layer = Layers.IgnoreRaycast;
        var box = t.AddComponent<BoxCollider>();
        box.Size = new Vector3(size);
        box.IsTrigger = true;
        var treasure = t.AddComponent<TreasureObject>();
        treasure.m_Type = type;
        treasure.m_PickUpSound = Sound(name + " Sound", sound);
        return t;
    }

    static Template Sound(string name, int clip)
    {
        var t = new Template(name);
        t.AddComponent<AudioSource>();
        var s = t.AddComponent<SoundController>();
        s.clips.Add(GameSounds.Standard[clip]);
        s.destroyOnEnd = true;
        return t;
    }

    static void Part(Template t, string name, Mesh mesh, Material material, Vector3 at, Vector3 turn)
    {
        var part = t.AddChild(name);
        part.Transform.LocalPosition = at;
        part.Transform.LocalEulerAngles = turn;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Materials = [material];
    }

    static Material Material(string name, Color color, bool shiny) =>
        // Metal stays bright at dusk so a find is seen; wood takes the light like the blocks round it.
        new(name, MaterialKind.Opaque) { Tint = color, Unlit = shiny };

    static Mesh Box(Vector3 min, Vector3 max)
    {
        var b = new ModelBuilder();
        b.Box(min, max, _ => TileRect.Unit);
        return WorldContent.ToMesh("treasure box", b.Build());
    }

    /// <summary>A flat coin lying in the xz plane: a prism of <paramref name="sides"/> sides.</summary>
    static BlockModel Disc(float radius, float thickness, int sides)
    {
        var b = new ModelBuilder();
        float h = thickness / 2;
        var top = new Vector3(0, h, 0);
        var bottom = new Vector3(0, -h, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            var uv = new Vector2(0.5f, 0.5f);
            b.Triangle(top, top + p0, top + p1, Vector3.UnitY, uv, uv, uv);
            b.Triangle(bottom, bottom + p1, bottom + p0, -Vector3.UnitY, uv, uv, uv);
            var outward = Vector3.Normalize(p0 + p1);
            b.Quad(bottom + p0, top + p0, top + p1, bottom + p1, outward, uv, uv, uv, uv);
        }
        return b.Build();
    }
}
