/*
 * Turns a model name from the block registry into vertices, UVs and triangles. Build picks the
 * case for the name, adds boxes, quads and triangles to a fresh ModelBuilder and returns what that
 * builds; creature names go to CreatureModels instead, and water names get their measures from
 * WaterShapes. Nothing is kept between calls, and the atlas is reached only through the tile
 * function passed in. Coordinates run from -0.5 to 0.5 within the block's voxel, and a door
 * reaches on into the voxel above.
 */
using System.Numerics;

namespace Brickwild.Content;

/// <summary>
/// The model of every block shape, in voxel units around the voxel centre, forward side towards +z.
/// Wall-mounted and facing blocks (stairs, slopes, doors, ladders, banners) keep their back against -z.
/// </summary>
public static class BlockModels
{
    /// <summary>
    /// Builds a model; <paramref name="tile"/> maps a tile slot of the block (0 top, 1 side, 2 bottom,
    /// or the model's own parts) to its place in the atlas. Unknown names give no model.
    /// </summary>
    public static BlockModel? Build(string model, Func<int, TileRect> tile)
    {
        var b = new ModelBuilder();
        // These helpers turn a face of a box into a tile slot. Cubic tells top, bottom and sides
        // apart, while Slot0 and Slot1 ignore the face, so the whole box wears one tile.
        TileRect Cubic(Faces f) => f == Faces.Up ? tile(0) : f == Faces.Down ? tile(2) : tile(1);
        TileRect Slot0(Faces f) => tile(0);
        TileRect Slot1(Faces f) => tile(1);

        switch (model)
        {
            // A known name that has no model on purpose; the caller gets the same null as for an
            // unknown name.
            case "none":
                return null;
            case "cube":
                b.Box(new(-0.5f), new(0.5f), Cubic);
                break;
            case "slab":
                b.Box(new(-0.5f), new(0.5f, 0, 0.5f), Cubic);
                break;
            case "carpet":
                // From -0.5 to -0.4375 is 1/16 of a voxel, the height of one pixel of a 16x16
                // tile.
                b.Box(new(-0.5f), new(0.5f, -0.4375f, 0.5f), Slot0);
                break;
            case "stair":
                b.Box(new(-0.5f), new(0.5f, 0, 0.5f), Cubic);
                // The upper step fills the back half. Its underside lies on the top of the lower
                // box and would never be seen, so it is left out; the other stacked models below
                // do the same.
                b.Box(new(-0.5f, 0, -0.5f), new(0.5f, 0.5f, 0), Cubic, Faces.All & ~Faces.Down);
                break;
            case "slope":
                Slope(b, Cubic);
                break;
            case "plant":
                Cross(b, tile(0));
                break;
            case "door":
                Door(b, tile, new(-0.5f, -0.5f, -0.5f), new(0.5f, 0, -0.3125f));
                break;
            case "door_open":
                // The same panel as the closed door, 0.1875 thick, but lying along the left side
                // (-x) instead of the back.
                Door(b, tile, new(-0.5f, -0.5f, -0.5f), new(-0.3125f, 0, 0.5f));
                break;
            case "window":
                b.Box(new(-0.5f, -0.5f, -0.0625f), new(0.5f, 0.5f, 0.0625f), Slot0);
                break;
            case "fence":
                b.Box(new(-0.125f, -0.5f, -0.125f), new(0.125f, 0.5f, 0.125f), Slot0);
                // The rails run the full width of the voxel, so their ends lie on its border at x
                // -0.5 and 0.5, where the rail of a fence beside it carries on. The end faces are
                // left out for that reason.
                b.Box(new(-0.5f, 0.125f, -0.0625f), new(0.5f, 0.3125f, 0.0625f), Slot0, Faces.All & ~(Faces.Left | Faces.Right));
                b.Box(new(-0.5f, -0.25f, -0.0625f), new(0.5f, -0.0625f, 0.0625f), Slot0, Faces.All & ~(Faces.Left | Faces.Right));
                break;
            case "ladder":
                // Just the two broad faces are drawn; the edges of this thin sheet, 0.0625 deep,
                // are left out.
                b.Box(new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.4375f), Slot0, Faces.Forward | Faces.Back);
                break;
            case "bed":
                b.Box(new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.1875f, 0.5f), Slot1);
                b.Box(new(-0.4375f, -0.1875f, -0.4375f), new(0.4375f, 0.0625f, 0.4375f), Slot0, Faces.All & ~Faces.Down);
                break;
            case "sofa":
                b.Box(new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.25f, 0.5f), Slot1);
                // Seat, back and two arms on the base. The seat stops at x 0.375 on both sides and
                // the arms fill the remaining 0.125, so these boxes touch without overlapping.
                b.Box(new(-0.375f, -0.25f, -0.25f), new(0.375f, 0, 0.5f), Slot0, Faces.All & ~Faces.Down);
                b.Box(new(-0.5f, -0.25f, -0.5f), new(0.5f, 0.5f, -0.25f), Slot0, Faces.All & ~Faces.Down);
                b.Box(new(-0.5f, -0.25f, -0.25f), new(-0.375f, 0.25f, 0.5f), Slot0, Faces.All & ~Faces.Down);
                b.Box(new(0.375f, -0.25f, -0.25f), new(0.5f, 0.25f, 0.5f), Slot0, Faces.All & ~Faces.Down);
                break;
            case "banner":
                // The board carries the text; the cloth hangs below it.
                b.Box(new(-0.5f, 0.125f, -0.5f), new(0.5f, 0.5f, -0.375f), Slot1);
                // The top of the cloth is hidden against the underside of the board. The banner's
                // text is placed by BlockCompanions to suit the board above, so moving the board
                // means moving the text.
                b.Box(new(-0.375f, -0.5f, -0.5f), new(0.375f, 0.125f, -0.46875f), Slot0, Faces.All & ~Faces.Up);
                break;
            case "dynamite":
                b.Box(new(-0.3125f, -0.5f, -0.3125f), new(0.3125f, 0.25f, 0.3125f), f => f == Faces.Up || f == Faces.Down ? tile(0) : tile(1));
                b.Box(new(-0.03125f, 0.25f, -0.03125f), new(0.03125f, 0.4375f, 0.03125f), Slot1, Faces.All & ~Faces.Down);
                break;
            case "checkpoint":
                b.Box(new(-0.5f), new(0.5f, -0.3125f, 0.5f), f => f == Faces.Up ? tile(0) : tile(1));
                b.Box(new(-0.125f, -0.3125f, -0.125f), new(0.125f, 0.25f, 0.125f), Slot1, Faces.All & ~Faces.Down);
                // The plate is wider than the post under it, so its underside shows and is kept.
                b.Box(new(-0.3125f, 0.25f, -0.3125f), new(0.3125f, 0.375f, 0.3125f), f => f == Faces.Up ? tile(0) : tile(1));
                break;
            default:
                // Creatures are tried first and return a finished model, leaving the builder
                // unused. Any other name must start with "water_" and be known to WaterShapes, or
                // there is no model.
                if (CreatureModels.SpeciesOf(model) is { } species) return CreatureModels.Whole(species, tile);
                if (!model.StartsWith("water_", StringComparison.Ordinal)) return null;
                if (!WaterShapes.TryGet(model, out WaterShape shape)) return null;
                Water(b, shape, tile(0));
                break;
        }
        return b.Build();
    }

    /// <summary>
    /// A wedge as high as the voxel at the back (-z), falling at 45 degrees to the bottom edge at
    /// the front.
    /// </summary>
    static void Slope(ModelBuilder b, Func<Faces, TileRect> tile)
    {
        Vector3 bl0 = new(-0.5f, -0.5f, -0.5f), br0 = new(0.5f, -0.5f, -0.5f);
        Vector3 bl1 = new(-0.5f, -0.5f, 0.5f), br1 = new(0.5f, -0.5f, 0.5f);
        Vector3 tl = new(-0.5f, 0.5f, -0.5f), tr = new(0.5f, 0.5f, -0.5f);
        b.Face(bl0, br0, br1, bl1, -Vector3.UnitY, tile(Faces.Down));
        b.Face(bl0, tl, tr, br0, -Vector3.UnitZ, tile(Faces.Back));
        b.Face(tl, bl1, br1, tr, Vector3.Normalize(new Vector3(0, 1, 1)), tile(Faces.Up));
        TileRect side = tile(Faces.Left);
        // The upright back edge takes s = 1 on the left side and s = 0 on the right, because the
        // two sides are seen from opposite directions; with equal values one of them would show
        // the tile mirrored.
        b.Triangle(bl0, bl1, tl, -Vector3.UnitX, side.At(1, 0), side.At(0, 0), side.At(1, 1));
        b.Triangle(br0, tr, br1, Vector3.UnitX, side.At(0, 0), side.At(0, 1), side.At(1, 0));
    }

    /// <summary>Two crossed quads, each drawn from both sides.</summary>
    static void Cross(ModelBuilder b, TileRect tile)
    {
        // Keeps the quads 0.05 inside the voxel's sides.
        const float r = 0.45f;
        Vector3 a0 = new(-r, -0.5f, -r), a1 = new(r, -0.5f, r), a2 = new(r, 0.5f, r), a3 = new(-r, 0.5f, -r);
        Vector3 c0 = new(-r, -0.5f, r), c1 = new(r, -0.5f, -r), c2 = new(r, 0.5f, -r), c3 = new(-r, 0.5f, r);
        Vector2 u0 = tile.At(0, 0), u1 = tile.At(1, 0), u2 = tile.At(1, 1), u3 = tile.At(0, 1);
        Vector3 na = Vector3.Normalize(new Vector3(1, 0, -1)), nc = Vector3.Normalize(new Vector3(1, 0, 1));
        b.Quad(a0, a1, a2, a3, na, u0, u1, u2, u3);
        b.Quad(a0, a1, a2, a3, -na, u0, u1, u2, u3);
        b.Quad(c0, c1, c2, c3, nc, u0, u1, u2, u3);
        b.Quad(c0, c1, c2, c3, -nc, u0, u1, u2, u3);
    }

    /// <summary>A panel two voxels tall: the lower tile in this voxel, the upper one in the voxel above.</summary>
    static void Door(ModelBuilder b, Func<int, TileRect> tile, Vector3 min, Vector3 maxLower)
    {
        // maxLower has its top at y 0, so adding 0.5 ends this box at the voxel's top and adding
        // 1.5 ends the next one a voxel higher. The faces where the two meet are left out.
        b.Box(min, maxLower + new Vector3(0, 0.5f, 0), _ => tile(0), Faces.All & ~Faces.Up);
        b.Box(new Vector3(min.X, 0.5f, min.Z), maxLower + new Vector3(0, 1.5f, 0), _ => tile(1), Faces.All & ~Faces.Down, tOffset: 1);
    }

    /// <summary>
    /// The surface runs from BackTop at z -0.5 to FrontTop at z 0.5, level across x. Sides listed
    /// in Covered are skipped, the surface depends on Top alone, and a bottom is never drawn.
    /// </summary>
    static void Water(ModelBuilder b, WaterShape shape, TileRect tile)
    {
        float hb = shape.BackTop, hf = shape.FrontTop;
        Vector3 b0 = new(-0.5f, -0.5f, -0.5f), b1 = new(0.5f, -0.5f, -0.5f), b2 = new(0.5f, -0.5f, 0.5f), b3 = new(-0.5f, -0.5f, 0.5f);
        Vector3 t0 = new(-0.5f, hb, -0.5f), t1 = new(0.5f, hb, -0.5f), t2 = new(0.5f, hf, 0.5f), t3 = new(-0.5f, hf, 0.5f);
        if (shape.Top)
            b.Face(t0, t3, t2, t1, Vector3.Normalize(new Vector3(0, 1, hb - hf)), tile);
        if (!shape.Covered.HasFlag(Faces.Back)) b.Face(b0, t0, t1, b1, -Vector3.UnitZ, tile);
        if (!shape.Covered.HasFlag(Faces.Forward)) b.Face(b3, b2, t2, t3, Vector3.UnitZ, tile);
        if (!shape.Covered.HasFlag(Faces.Left)) b.Face(b0, b3, t3, t0, -Vector3.UnitX, tile);
        if (!shape.Covered.HasFlag(Faces.Right)) b.Face(b1, t1, t2, b2, Vector3.UnitX, tile);
    }
}
