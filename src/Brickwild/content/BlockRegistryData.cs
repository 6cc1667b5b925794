/*
 * Reads the block registry text into lists of blocks and tile recipes and a set of named water
 * tables. Shipped loads the embedded resource on first use and keeps the result, and Parse does
 * the work for any text, one line at a time, with the fields split at '|'. Blocks go through
 * AddBlock, which keeps each id equal to its place in the list. A malformed line is logged and
 * skipped, but an unknown behaviour name stops the whole read.
 */
using System.Globalization;
using System.Reflection;
using Brickwild.Platform;
using Brickwild.World;

namespace Brickwild.Content;

/// <summary>The block registry as shipped: block lines, tile recipes and the water shape tables.</summary>
public sealed class BlockRegistryData
{
    public const string ResourceName = "Brickwild.data.blocks.txt";

    public List<BlockDescription> Blocks { get; } = new();
    public List<TileRecipe> Tiles { get; } = new();
    public Dictionary<string, ushort[]> WaterTables { get; } = new();

    static BlockRegistryData? s_shipped;

    /// <summary>The table shipped with the game; parsed once and shared (it is never changed).</summary>
    public static BlockRegistryData Shipped
    {
        get
        {
            if (s_shipped != null) return s_shipped;
            using Stream? stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName);
            if (stream == null)
            {
                Log.Error("Block registry resource " + ResourceName + " is missing.");
                // Without the resource the game still gets a registry with block 0, air, and this
                // result is kept too, so the error is logged once.
                return s_shipped = Parse("block|0|Air|none|-|semiTransparent|none|0|0|0|none|-|");
            }
            using var reader = new StreamReader(stream);
            return s_shipped = Parse(reader.ReadToEnd());
        }
    }

    public static BlockRegistryData Parse(string text)
    {
        var result = new BlockRegistryData();
        int lineNo = 0;
        foreach (string raw in text.Split('\n'))
        {
            lineNo++;
            // Splitting at '\n' leaves a '\r' on lines with Windows endings, which would otherwise
            // stick to the last field.
            string line = raw.TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#') continue;
            string[] f = line.Split('|');
            try
            {
                switch (f[0])
                {
                    case "tile": result.Tiles.Add(new TileRecipe(f[1], f[2], ParseColour(f[3]), ParseColour(f[4]))); break;
                    case "block": result.AddBlock(f); break;
                    // A later table of the same name replaces the earlier one. A number above
                    // 65535 overflows ushort, and the line is then skipped.
                    case "water": result.WaterTables[f[1]] = f[2].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(ushort.Parse).ToArray(); break;
                    default: Log.Warning($"Block registry line {lineNo}: unknown kind '{f[0]}', skipped."); break;
                }
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or ArgumentException or OverflowException)
            {
                // The new entry is stored only after its fields have parsed, so a skipped line
                // leaves nothing half done. InvalidDataException is not in the filter and passes
                // through to the caller.
                Log.Error($"Block registry line {lineNo} is malformed ({e.Message}), skipped.");
            }
        }
        return result;
    }

    void AddBlock(string[] f)
    {
        int id = int.Parse(f[1], CultureInfo.InvariantCulture);
        // Ids must run 0, 1, 2 and so on without gaps, so that an id is also the index into
        // Blocks.
        if (id != Blocks.Count)
            throw new FormatException($"block id {id} out of order, expected {Blocks.Count}");
        var settings = new Dictionary<string, string>();
        if (f.Length > 12)
            foreach (string kv in f[12].Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                int eq = kv.IndexOf('=');
                // "partner=12,on=true" gives two settings. A piece without '=' or with nothing
                // before it is ignored, a value may itself contain '=', and the last of two equal
                // keys wins.
                if (eq > 0) settings[kv[..eq]] = kv[(eq + 1)..];
            }
        Blocks.Add(new BlockDescription(
            id, f[2], f[3],
            f[4] == "-" ? Array.Empty<string>() : f[4].Split(','),
            Enum.Parse<Transparency>(f[5]),
            Enum.Parse<ColliderType>(f[6]),
            int.Parse(f[7], CultureInfo.InvariantCulture),
            f[8] == "1",
            f[9] == "1",
            Enum.Parse<MeshRotation>(f[10]),
            KnownBehaviour(f[11], id),
            settings));
    }

    // Not a malformed line that can be skipped: every later id would move.
    static string KnownBehaviour(string name, int id) =>
        BlockBehaviours.IsKnown(name) ? name : throw new InvalidDataException($"Block {id} names the unknown behaviour '{name}'");

    /// <summary>
    /// Takes hex digits with or without a leading '#'. More than 32 bits' worth overflows, which
    /// makes Parse skip the line.
    /// </summary>
    static uint ParseColour(string s) => uint.Parse(s.TrimStart('#'), NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    /// <summary>
    /// An unknown table gives an empty array, so callers need no null check; a known one gives the
    /// stored array itself, not a copy.
    /// </summary>
    public ushort[] Water(string table) => WaterTables.TryGetValue(table, out var ids) ? ids : Array.Empty<ushort>();
}
