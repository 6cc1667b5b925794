using System.Globalization;

namespace Brickwild.World;

/// <summary>The two small records of a world folder: "seed" and "WorldData.qub" (terrain type and world size).</summary>
public static class WorldRecord
{
    public const string SeedFile = "seed";
    public const string WorldDataFile = "WorldData.qub";

    /// <summary>The seed written as decimal text without sign or line end.</summary>
    public static string FormatSeed(int seed) => seed.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stored seed, or 0 when the text is no seed the game draws (1 to 65534); the file then counts as missing.</summary>
    public static int ParseSeed(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed) && seed is >= 1 and <= 65534 ? seed : 0;

    /// <summary>Each value as the one character with that code; null when a value cannot be stored that way.</summary>
    public static string? EncodeWorldData(int terrainType, int worldSize)
    {
        if (!ChunkRecord.IsStorable(terrainType) || !ChunkRecord.IsStorable(worldSize)) return null;
        return new string(new[] { (char)terrainType, (char)worldSize });
    }

    /// <summary>Terrain type and world size from the record's two characters; a missing character reads as -1.</summary>
    public static (int terrainType, int worldSize) DecodeWorldData(string text) =>
        (text.Length > 0 ? text[0] : -1, text.Length > 1 ? text[1] : -1);

    /// <summary>Hills and flat land.</summary>
    public const int TerrainTypes = 2;

    /// <summary>The menu's sizes (and one more): 2^index quarters of the default size.</summary>
    public const int WorldSizeIndices = 5;

    /// <summary>Why the record's text describes no world this game makes, or null when it is sound.</summary>
    public static string? WorldDataProblem(string text, int defaultWorldSize)
    {
        if (text.Length != 2) return $"it holds {text.Length} characters instead of 2";
        var (terrain, size) = DecodeWorldData(text);
        if (terrain is < 0 or >= TerrainTypes) return $"terrain type {terrain} is none of the known terrains";
        if (!IsKnownWorldSize(size, defaultWorldSize)) return $"world size {size} is none of the known sizes";
        return null;
    }

    public static bool IsKnownWorldSize(int size, int defaultWorldSize)
    {
        if (size == defaultWorldSize && size > 0) return true;
        for (int i = 0; i < WorldSizeIndices; i++)
            if (size == Engine.WorldSize(i, defaultWorldSize) && size > 0) return true;
        return false;
    }
}
