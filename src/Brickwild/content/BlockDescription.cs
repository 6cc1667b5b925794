using Brickwild.World;

namespace Brickwild.Content;

/// <summary>One line of the block registry table.</summary>
public sealed record BlockDescription(
    int Id,
    string Name,
    string Model,
    string[] Tiles,
    Transparency Transparency,
    ColliderType ColliderType,
    int SubmeshIndex,
    bool Plant,
    bool IgnoreRay,
    MeshRotation Rotation,
    string Behaviour,
    IReadOnlyDictionary<string, string> Settings);

/// <summary>A procedural 16x16 tile recipe.</summary>
public sealed record TileRecipe(string Name, string Pattern, uint Colour, uint Colour2);
