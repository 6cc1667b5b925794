namespace Brickwild.Content;

/// <summary>One water piece: which sides are covered (by water or a wall) and how high its top is.</summary>
public readonly record struct WaterShape(Faces Covered, bool Top, float BackTop, float FrontTop);

/// <summary>
/// The 24 water pieces. At rotation 0 a piece flows towards +z, so its behind side is -z; the
/// covered sides match the shape tables' side sets, and no piece has a bottom face.
/// </summary>
public static class WaterShapes
{
    const float SourceTop = 0.375f;

    static readonly Faces[] s_sourceCovered =
    {
        Faces.None,
        Faces.Back,
        Faces.Back | Faces.Right,
        Faces.Back | Faces.Forward,
        Faces.Back | Faces.Right | Faces.Left,
        Faces.Sides,
    };

    static readonly Faces[] s_middleCovered =
    {
        Faces.Back,
        Faces.Back | Faces.Forward,
        Faces.Back | Faces.Left,
        Faces.Back | Faces.Right,
        Faces.Back | Faces.Left | Faces.Right,
        Faces.Back | Faces.Forward | Faces.Left,
        Faces.Back | Faces.Forward | Faces.Right,
        Faces.Sides,
    };

    static readonly Faces[] s_endCovered =
    {
        Faces.Back,
        Faces.Back | Faces.Left,
        Faces.Back | Faces.Right,
        Faces.Back | Faces.Left | Faces.Right,
    };

    public static bool TryGet(string model, out WaterShape shape)
    {
        shape = default;
        int cut = model.LastIndexOf('_');
        if (cut < 0 || !int.TryParse(model.AsSpan(cut + 1), out int i) || i < 0) return false;
        switch (model[..cut])
        {
            case "water_source_top" when i < 6: shape = new(s_sourceCovered[i], true, SourceTop, SourceTop); return true;
            // Water above: the piece reaches the top of its cell and shows no surface.
            case "water_source_bottom" when i < 6: shape = new(s_sourceCovered[i], false, 0.5f, 0.5f); return true;
            case "water_middle" when i < 8: shape = new(s_middleCovered[i], true, 0.25f, -0.0625f); return true;
            case "water_end" when i < 4: shape = new(s_endCovered[i], true, -0.0625f, -0.375f); return true;
            default: return false;
        }
    }
}
