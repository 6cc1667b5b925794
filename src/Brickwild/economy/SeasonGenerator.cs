using System.Numerics;
using System.Text.Json;
using Brickwild.Platform;
using Brickwild.Platform.Storage;
using Brickwild.Player;

namespace Brickwild.Economy;

/// <summary>
/// Makes the season gift table from the block data: six block levels with a free and a premium block each,
/// coins by level band on the other levels, and gems on every premium gift. Run ahead of a release; its output
/// is shipped as the season table.
/// </summary>
public sealed class SeasonGenerator
{
    public const int Levels = 100;
    public const int BlockLevelCount = 6;
    public const int PremiumGems = 10;

    public string m_BlocksDataText = "";
    public List<BlockProps> m_AllBlocks = new();
    public List<BlockProps> m_FreeBlockProps = new();
    public List<BlockProps> m_PremiumBlockProps = new();
    public Vector2 m_PremiumBlockIndexLimits;
    public int[] m_GoldQuota = [50, 75, 100, 150, 200, 250, 300];

    readonly Random _random;

    public SeasonGenerator(Random random) => _random = random;

    /// <summary>Reads the block data into the candidate lists; each block id is a candidate once, however often the data lists it.</summary>
    public void ReadData()
    {
        m_AllBlocks.Clear();
        foreach (string line in m_BlocksDataText.Split('\n'))
        {
            var props = new BlockProps();
            if (props.SetData(line.Split(','))) m_AllBlocks.Add(props);
            else Log.Error("Block data is INVALID: " + line);
        }
        // Premium blocks are listed under their own tab and again under the premium tab: without this, two
        // levels could hand out the same block.
        var free = Distinct(m_AllBlocks.Where(b => b.price >= 1 && b.tabID <= 10));
        Shuffle(free);
        m_FreeBlockProps = free.Take(BlockLevelCount).ToList();
        m_PremiumBlockProps = Distinct(m_AllBlocks.Where(b => m_PremiumBlockIndexLimits.X <= b.index && b.index <= m_PremiumBlockIndexLimits.Y));
    }

    static List<BlockProps> Distinct(IEnumerable<BlockProps> blocks) => blocks.DistinctBy(b => b.index).ToList();

    /// <summary>Fisher-Yates from the end.</summary>
    void Shuffle(List<BlockProps> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = _random.Next(n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
            n--;
        }
    }

    /// <summary>Why no table can be made from the candidates read, or none.</summary>
    public string? CandidateProblem()
    {
        if (m_FreeBlockProps.Count < BlockLevelCount)
            return $"only {m_FreeBlockProps.Count} different blocks are sold in tabs 0 to 10; {BlockLevelCount} are needed for the free block gifts";
        if (m_PremiumBlockProps.Count < BlockLevelCount)
            return $"only {m_PremiumBlockProps.Count} different blocks lie within the premium ids {m_PremiumBlockIndexLimits.X} to {m_PremiumBlockIndexLimits.Y}; {BlockLevelCount} are needed";
        return null;
    }

    public static bool IsBlockLevel(int i) => i == 0 || i == Levels - 1 || i % 20 == 0;

    /// <summary>Coins of the free gift by level band (level index i).</summary>
    public int Quota(int i) => m_GoldQuota[i switch { < 10 => 0, < 20 => 1, < 40 => 2, < 60 => 3, < 80 => 4, _ => 5 }];

    /// <summary>The table from the candidates read; call <see cref="CandidateProblem"/> first.</summary>
    public List<SeasonGift> BuildSeason()
    {
        var season = new List<SeasonGift>(Levels);
        int blockLevel = 0;
        for (int i = 0; i < Levels; i++)
        {
            var gift = new SeasonGift { m_Level = i + 1, m_PremiumGemCount = PremiumGems };
            if (IsBlockLevel(i))
            {
                gift.m_FreeBlockID = m_FreeBlockProps[blockLevel].index;
                gift.m_PremiumBlockID = m_PremiumBlockProps[blockLevel].index;
                blockLevel++;
            }
            else
            {
                gift.m_FreeGoldCount = Quota(i);
                gift.m_PremiumGoldCount = 3 * Quota(i);
            }
            season.Add(gift);
        }
        return season;
    }

    public static string ToJson(List<SeasonGift> season) =>
        JsonSerializer.Serialize(season, new JsonSerializerOptions { IncludeFields = true });

    /// <summary>
    /// The --generate-season command: reads the shipped block data, writes the table to <paramref name="file"/>
    /// in one step (a failed run leaves any older file whole) and answers the exit code.
    /// </summary>
    public static int RunCommand(string file, int seed, Vector2 premiumLimits, TextWriter output, TextWriter error)
    {
        var generator = new SeasonGenerator(new Random(seed))
        {
            m_BlocksDataText = BlockLoader.ShippedBlockData(),
            m_PremiumBlockIndexLimits = premiumLimits,
        };
        generator.ReadData();
        if (generator.CandidateProblem() is { } problem)
        {
            error.WriteLine($"Brickwild: no season table written: {problem}");
            return 1;
        }
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(file));
            if (folder != null) Directory.CreateDirectory(folder);
            AtomicFile.WriteAllText(file, ToJson(generator.BuildSeason()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"Brickwild: could not write the season table {file}: {e.Message}");
            return 1;
        }
        output.WriteLine($"Season table written to {file} (seed {seed}, premium ids {premiumLimits.X} to {premiumLimits.Y})");
        return 0;
    }
}
