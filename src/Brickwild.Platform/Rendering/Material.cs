namespace Brickwild.Platform.Rendering;

public enum MaterialKind
{
    Opaque,
    /// <summary>Pixels with alpha under one half are discarded (leaves, glass panes, plants).</summary>
    Cutout,
    /// <summary>Blended, drawn after the opaque ones from back to front (water).</summary>
    Transparent,
}

public sealed class Material
{
    public Material(string name, MaterialKind kind = MaterialKind.Opaque, Texture2D? texture = null)
    {
        Name = name;
        Kind = kind;
        Texture = texture;
    }

    public string Name { get; set; }
    public MaterialKind Kind { get; set; }
    public Texture2D? Texture { get; set; }
    public Color Tint { get; set; } = Color.White;
    /// <summary>Unlit materials ignore the sun and ambient light (sky, outlines, UI in the world).</summary>
    public bool Unlit { get; set; }
    /// <summary>Fog leaves these alone: things far out in the sky (the sun, clouds) that the fog would hide.</summary>
    public bool NoFog { get; set; }
    /// <summary>Draw both faces of each triangle.</summary>
    public bool DoubleSided { get; set; }
}
