/*
 * Describes each creature as a table of boxes and turns that table into block models. SpeciesOf
 * finds a species from a block's model name; Pieces then yields one model per moving part, for a
 * creature that is animated, while Whole bakes all the boxes into a single resting model. Both
 * read the same Parts array and draw through AddBox, so a change to the table shows in the
 * animated creature and in its icon. Nothing is cached: each call builds its models anew, with
 * tile positions supplied by the caller's function.
 */
using System.Numerics;

namespace Brickwild.Content;

/// <summary>
/// The kind decides ModelDrop here, and the step height, animator controller and behaviour in
/// CreatureTemplates.Build. The switch there handles Fish in its default branch, so a newly added
/// kind would be built as a fish until it gets a case of its own.
/// </summary>
public enum CreatureKind { Animal, Bird, Fish }

/// <summary>
/// A box of a creature's model around its pivot. A part without a parent is a moving piece of its own (animated
/// by name); one with a parent is drawn into that part's mesh and moves with it.
/// </summary>
public sealed record CreaturePart(string Name, string? Parent, Vector3 Pivot, Vector3 Min, Vector3 Max, int Tile);

/// <summary>
/// A species: its kind, body size (the character controller's capsule), speed and model. Tile slots are those of
/// its registry row: 0 body, 1 head, 2 legs, wings or fins, 3 snout, beak or horns, 4 eyes.
/// </summary>
public sealed record CreatureSpecies(string Name, CreatureKind Kind, float Height, float Radius, float Speed, float Scale, CreaturePart[] Parts)
{
    /// <summary>Where the model's origin (animals: between the feet; others: the middle) sits below the capsule's centre.</summary>
    public float ModelDrop => Kind == CreatureKind.Animal ? Height / 2 : 0;
}

/// <summary>The creatures' models: boxes with their heads towards -z, the way they move.</summary>
public static class CreatureModels
{
    /// <summary>
    /// SpeciesOf cuts this off to get the key: "creature_sheep" looks up "sheep". Both the prefix
    /// and the key match by exact case.
    /// </summary>
    public const string ModelPrefix = "creature_";

    /// <summary>
    /// Shorthand for the table below that moves the parent to the end, so leaving it out makes a
    /// moving piece.
    /// </summary>
    static CreaturePart P(string name, Vector3 pivot, Vector3 min, Vector3 max, int tile, string? parent = null) => new(name, parent, pivot, min, max, tile);

    /// <summary>
    /// Each pivot is at the hip, at height top, and the box hangs from there down to y = 0, so a
    /// rotation about X swings the foot and not the hip. For the sheep, top 0.42 gives a leg from 0
    /// to 0.42. Front legs take -z, the side the head is on. CreatureClips keys the legs by these
    /// four names.
    /// </summary>
    static CreaturePart[] Legs(float x, float z, float top, float half, int tile) =>
    [
        P("LegFL", new(-x, top, -z), new(-half, -top, -half), new(half, 0, half), tile),
        P("LegFR", new(x, top, -z), new(-half, -top, -half), new(half, 0, half), tile),
        P("LegBL", new(-x, top, z), new(-half, -top, -half), new(half, 0, half), tile),
        P("LegBR", new(x, top, z), new(-half, -top, -half), new(half, 0, half), tile),
    ];

    /// <summary>
    /// The position is relative to the pivot of the part named by head, which is "Body" for fish
    /// because they have no head part. x should lie just beyond that part's side so the thin box
    /// shows: the sheep's head ends at 0.16 and its eye, centred at 0.165, spans 0.153 to 0.177.
    /// </summary>
    static CreaturePart[] Eyes(string head, float x, float y, float z, float size) =>
    [
        P("EyeL", new(-x, y, z), new(-0.012f, -size, -size), new(0.012f, size, size), 4, head),
        P("EyeR", new(x, y, z), new(-0.012f, -size, -size), new(0.012f, size, size), 4, head),
    ];

    /// <summary>
    /// Keys are the model names without their prefix. A root part's pivot is in model space, a
    /// decoration's is relative to its parent's pivot, and Min and Max are relative to the part's
    /// own pivot. Root names double as the curve paths in CreatureClips, so renaming "Tail" or
    /// "WingL" here alone would stop that piece from moving. A parent must itself be a root part,
    /// and must be named exactly as the child names it.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, CreatureSpecies> Species = new Dictionary<string, CreatureSpecies>
    {
        ["sheep"] = new("sheep", CreatureKind.Animal, 1.0f, 0.34f, 1f, 1f,
        [
            P("Body", new(0, 0.62f, 0), new(-0.3f, -0.22f, -0.42f), new(0.3f, 0.24f, 0.42f), 0),
            P("Head", new(0, 0.8f, -0.4f), new(-0.16f, -0.17f, -0.32f), new(0.16f, 0.15f, 0.02f), 1),
            P("Fleece", new(0, 0.16f, -0.12f), new(-0.18f, -0.04f, -0.12f), new(0.18f, 0.06f, 0.12f), 0, "Head"),
            .. Eyes("Head", 0.165f, 0.04f, -0.24f, 0.035f),
            .. Legs(0.17f, 0.28f, 0.42f, 0.08f, 2),
            P("Tail", new(0, 0.74f, 0.42f), new(-0.07f, -0.16f, 0), new(0.07f, 0.02f, 0.08f), 0),
        ]),
        ["pig"] = new("pig", CreatureKind.Animal, 0.8f, 0.3f, 1.1f, 1f,
        [
            P("Body", new(0, 0.46f, 0), new(-0.28f, -0.2f, -0.42f), new(0.28f, 0.2f, 0.42f), 0),
            P("Head", new(0, 0.54f, -0.4f), new(-0.2f, -0.18f, -0.3f), new(0.2f, 0.18f, 0.02f), 1),
            P("Snout", new(0, -0.05f, -0.3f), new(-0.1f, -0.07f, -0.07f), new(0.1f, 0.06f, 0), 3, "Head"),
            .. Eyes("Head", 0.205f, 0.06f, -0.2f, 0.035f),
            .. Legs(0.16f, 0.3f, 0.26f, 0.08f, 2),
            P("Tail", new(0, 0.56f, 0.42f), new(-0.04f, -0.04f, 0), new(0.04f, 0.06f, 0.08f), 3),
        ]),
        ["cow"] = new("cow", CreatureKind.Animal, 1.3f, 0.42f, 0.8f, 1f,
        [
            P("Body", new(0, 0.86f, 0), new(-0.36f, -0.3f, -0.55f), new(0.36f, 0.3f, 0.55f), 0),
            P("Head", new(0, 1.06f, -0.55f), new(-0.2f, -0.22f, -0.34f), new(0.2f, 0.2f, 0.02f), 1),
            P("Muzzle", new(0, -0.12f, -0.34f), new(-0.15f, -0.1f, -0.06f), new(0.15f, 0.07f, 0), 3, "Head"),
            P("HornL", new(-0.2f, 0.18f, -0.1f), new(-0.1f, 0, -0.03f), new(0, 0.06f, 0.03f), 3, "Head"),
            P("HornR", new(0.2f, 0.18f, -0.1f), new(0, 0, -0.03f), new(0.1f, 0.06f, 0.03f), 3, "Head"),
            .. Eyes("Head", 0.205f, 0.06f, -0.22f, 0.04f),
            .. Legs(0.22f, 0.4f, 0.56f, 0.1f, 2),
            P("Tail", new(0, 1.1f, 0.55f), new(-0.03f, -0.55f, 0), new(0.03f, 0, 0.05f), 2),
        ]),
        ["sparrow"] = new("sparrow", CreatureKind.Bird, 0.5f, 0.22f, 1.6f, 1.4f,
        [
            P("Body", Vector3.Zero, new(-0.11f, -0.1f, -0.18f), new(0.11f, 0.1f, 0.18f), 0),
            P("Head", new(0, 0.1f, -0.16f), new(-0.09f, -0.06f, -0.16f), new(0.09f, 0.11f, 0.01f), 1),
            P("Beak", new(0, 0.01f, -0.16f), new(-0.03f, -0.03f, -0.08f), new(0.03f, 0.02f, 0), 3, "Head"),
            .. Eyes("Head", 0.092f, 0.04f, -0.1f, 0.025f),
            P("WingL", new(-0.11f, 0.05f, 0), new(-0.32f, -0.015f, -0.12f), new(0, 0.015f, 0.14f), 2),
            P("WingR", new(0.11f, 0.05f, 0), new(0, -0.015f, -0.12f), new(0.32f, 0.015f, 0.14f), 2),
            P("Tail", new(0, 0.02f, 0.18f), new(-0.07f, -0.015f, 0), new(0.07f, 0.015f, 0.18f), 2),
        ]),
        ["parrot"] = new("parrot", CreatureKind.Bird, 0.6f, 0.26f, 1.2f, 1.6f,
        [
            P("Body", Vector3.Zero, new(-0.12f, -0.12f, -0.2f), new(0.12f, 0.12f, 0.2f), 0),
            P("Head", new(0, 0.12f, -0.18f), new(-0.1f, -0.06f, -0.17f), new(0.1f, 0.13f, 0.01f), 1),
            P("Beak", new(0, 0.02f, -0.17f), new(-0.035f, -0.06f, -0.08f), new(0.035f, 0.03f, 0), 3, "Head"),
            .. Eyes("Head", 0.102f, 0.05f, -0.1f, 0.028f),
            P("WingL", new(-0.12f, 0.06f, 0), new(-0.34f, -0.015f, -0.13f), new(0, 0.015f, 0.15f), 2),
            P("WingR", new(0.12f, 0.06f, 0), new(0, -0.015f, -0.13f), new(0.34f, 0.015f, 0.15f), 2),
            P("Tail", new(0, 0, 0.2f), new(-0.06f, -0.015f, 0), new(0.06f, 0.015f, 0.3f), 2),
        ]),
        ["goldfish"] = new("goldfish", CreatureKind.Fish, 0.3f, 0.15f, 1f, 1.5f,
        [
            P("Body", Vector3.Zero, new(-0.07f, -0.13f, -0.22f), new(0.07f, 0.13f, 0.2f), 0),
            P("Dorsal", new(0, 0.13f, 0), new(-0.012f, 0, -0.1f), new(0.012f, 0.07f, 0.08f), 2, "Body"),
            .. Eyes("Body", 0.072f, 0.04f, -0.14f, 0.025f),
            P("Tail", new(0, 0, 0.2f), new(-0.015f, -0.14f, 0), new(0.015f, 0.14f, 0.16f), 2),
            P("FinL", new(-0.07f, -0.05f, -0.05f), new(-0.12f, -0.01f, -0.05f), new(0, 0.01f, 0.05f), 2),
            P("FinR", new(0.07f, -0.05f, -0.05f), new(0, -0.01f, -0.05f), new(0.12f, 0.01f, 0.05f), 2),
        ]),
        ["mackerel"] = new("mackerel", CreatureKind.Fish, 0.3f, 0.15f, 1.3f, 1.5f,
        [
            P("Body", Vector3.Zero, new(-0.06f, -0.09f, -0.3f), new(0.06f, 0.1f, 0.26f), 0),
            P("Belly", new(0, -0.09f, 0), new(-0.055f, -0.02f, -0.26f), new(0.055f, 0, 0.22f), 1, "Body"),
            P("Dorsal", new(0, 0.1f, 0), new(-0.01f, 0, -0.06f), new(0.01f, 0.06f, 0.06f), 2, "Body"),
            .. Eyes("Body", 0.062f, 0.03f, -0.22f, 0.022f),
            P("Tail", new(0, 0, 0.26f), new(-0.012f, -0.12f, 0), new(0.012f, 0.12f, 0.14f), 2),
            P("FinL", new(-0.06f, -0.04f, -0.1f), new(-0.1f, -0.01f, -0.04f), new(0, 0.01f, 0.04f), 2),
            P("FinR", new(0.06f, -0.04f, -0.1f), new(0, -0.01f, -0.04f), new(0.1f, 0.01f, 0.04f), 2),
        ]),
    };

    /// <summary>The species a registry model name ("creature_sheep") stands for.</summary>
    public static CreatureSpecies? SpeciesOf(string model) =>
        model.StartsWith(ModelPrefix, StringComparison.Ordinal) && Species.TryGetValue(model[ModelPrefix.Length..], out var s) ? s : null;

    /// <summary>The moving pieces of a species: each with the decorations drawn into it, in its own space.</summary>
    public static IEnumerable<(CreaturePart Part, BlockModel Model)> Pieces(CreatureSpecies species, Func<int, TileRect> tile)
    {
        // Only two levels are walked, roots and their direct children; a decoration hung on
        // another decoration would not be drawn. As an iterator, this runs only while the caller
        // enumerates, and again for each enumeration.
        foreach (var part in species.Parts.Where(p => p.Parent == null))
        {
            var b = new ModelBuilder();
            AddBox(b, part.Min, part.Max, tile(part.Tile));
            // Adding only the decoration's own pivot keeps the box in the piece's space, where the
            // piece's pivot is the origin. The pig's snout has pivot z -0.3 and box -0.07 to 0, so
            // it spans -0.37 to -0.3 and sits flush on the front of the head.
            foreach (var d in species.Parts.Where(p => p.Parent == part.Name)) AddBox(b, d.Pivot + d.Min, d.Pivot + d.Max, tile(d.Tile));
            yield return (part, b.Build());
        }
    }

    /// <summary>The whole creature at rest, centred and fitted into one block: its catalogue icon and the model in the hand.</summary>
    public static BlockModel Whole(CreatureSpecies species, Func<int, TileRect> tile)
    {
        // Boxes are gathered first because the centre and scale depend on the bounds of them all.
        var boxes = new List<(Vector3 Min, Vector3 Max, int Tile)>();
        foreach (var part in species.Parts)
        {
            Vector3 pivot = part.Pivot;
            // Brings a decoration into model space: the sheep's fleece has pivot y 0.16 on a head
            // at 0.8, so it lands at 0.96. First throws if no part bears the parent's name.
            if (part.Parent != null) pivot += species.Parts.First(p => p.Name == part.Parent).Pivot;
            boxes.Add((pivot + part.Min, pivot + part.Max, part.Tile));
        }
        // The bounds start inside out, so the first box replaces both.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (lo, hi, _) in boxes) { min = Vector3.Min(min, lo); max = Vector3.Max(max, hi); }
        Vector3 centre = (min + max) / 2, size = max - min;
        // The longest side becomes exactly 1 and the others keep their proportion. The sheep
        // measures 0.6 by 1.02 by 1.22, so fit is about 0.82. The species' Scale is left out, as
        // it would cancel here.
        float fit = 1f / MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        var b = new ModelBuilder();
        // The centre is subtracted before scaling, so the result lies within -0.5 to 0.5 on each
        // axis.
        foreach (var (lo, hi, t) in boxes) AddBox(b, (lo - centre) * fit, (hi - centre) * fit, tile(t));
        return b.Build();
    }

    /// <summary>A box whose every side shows the whole tile, however large the side is.</summary>
    static void AddBox(ModelBuilder b, Vector3 min, Vector3 max, TileRect t)
    {
        var (x0, y0, z0) = (min.X, min.Y, min.Z);
        var (x1, y1, z1) = (max.X, max.Y, max.Z);
        // The tile's corners: a bottom left, c bottom right, d top right, e top left.
        Vector2 a = t.At(0, 0), c = t.At(1, 0), d = t.At(1, 1), e = t.At(0, 1);
        // On the top, the tile's left-to-right direction runs along z, from the head end to the
        // tail; on the bottom it runs along x.
        b.Quad(new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), Vector3.UnitY, a, c, d, e);
        b.Quad(new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1), -Vector3.UnitY, a, c, d, e);
        // This side and the -z side list their corners going up first, hence the order a, e, d, c:
        // it keeps the tile upright as on the other two sides. Quad corrects the winding from the
        // normal but leaves each coordinate with its corner, so corners and coordinates must be
        // reordered together.
        b.Quad(new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), Vector3.UnitX, a, e, d, c);
        b.Quad(new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), -Vector3.UnitX, a, c, d, e);
        b.Quad(new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), Vector3.UnitZ, a, c, d, e);
        b.Quad(new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0), -Vector3.UnitZ, a, e, d, c);
    }
}
