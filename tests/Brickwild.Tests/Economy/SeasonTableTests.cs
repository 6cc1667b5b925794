/*
 * Tests the season gift table from both ends: SeasonGenerator, which picks candidate blocks and
 * builds the 100 levels, and SeasonLoader, which reads the table back and refuses a malformed one.
 * The generator needs its block data and premium id range before ReadData, and only then can it
 * report candidate problems or build a season. With a fixed seed its output must equal the shipped
 * table. The remaining tests cover the command that writes the file and the parsing of its command
 * line.
 */
using System.Numerics;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Player;

namespace Brickwild.Tests.Economy;

public class SeasonTableTests
{
    static readonly Vector2 ShippedPremiumRange = new(784, 799);
    const int ShippedSeed = 19;

    /// <summary>
    /// Returns a generator ready to build. Both inputs are set before ReadData, which sorts the
    /// blocks into free and premium candidates by them.
    /// </summary>
    static SeasonGenerator Read(string blockData, Vector2 premium, int seed = 1)
    {
        var generator = new SeasonGenerator(new Random(seed)) { m_BlocksDataText = blockData, m_PremiumBlockIndexLimits = premium };
        generator.ReadData();
        return generator;
    }

    [Fact]
    public void CandidatesAreSoldBlocksOfTheFirstTabsAndTheIdRangeEachTakenOnce()
    {
        using var logs = new LogCapture();
        // Twelve rows and an empty last line go in, and 11 rows are kept because "7,1" lacks a
        // field. Premium takes 200 to 210 with both ends included, and 205 just once. Free takes
        // 30 once and 31 on tab 10, but not 5, which is priced at 0 in one row and on tab 11 in
        // the other.
        var g = Read("5,0,2\n5,100,11\n7,1\n199,0,0\n200,0,0\n205,0,0\n210,0,0\n211,0,0\n205,0,5\n30,90,1\n30,90,5\n31,10,10\n", new Vector2(200, 210));

        Assert.Equal([200, 205, 210], g.m_PremiumBlockProps.Select(b => b.index));
        Assert.Equal([30, 31], g.m_FreeBlockProps.Select(b => b.index).Order());
        Assert.Equal(11, g.m_AllBlocks.Count);
        Assert.True(logs.Contains("Block data is INVALID: 7,1"));
        Assert.True(logs.Contains("Block data is INVALID: "));
        // Two free candidates are too few, as a season hands out six different free blocks.
        Assert.Contains("2 different blocks", g.CandidateProblem());
    }

    [Fact]
    public void NoSeedGivesOneBlockToTwoLevelsAndTheBandsPayTheirCoins()
    {
        string blocks = BlockLoader.ShippedBlockData();
        // Many seeds are tried because a repeated block would show up only with some random draws.
        for (int seed = 0; seed < 200; seed++)
        {
            var g = Read(blocks, ShippedPremiumRange, seed);
            Assert.Null(g.CandidateProblem());
            var table = g.BuildSeason();
            var free = table.Where(l => l.m_FreeBlockID >= 0).Select(l => l.m_FreeBlockID).ToList();
            var premium = table.Where(l => l.m_PremiumBlockID >= 0).Select(l => l.m_PremiumBlockID).ToList();
            Assert.True(free.Distinct().Count() == 6, $"seed {seed}: free blocks {string.Join(",", free)}");
            Assert.Equal(6, premium.Distinct().Count());
        }

        var season = Read(blocks, ShippedPremiumRange).BuildSeason();
        Assert.Equal(Enumerable.Range(1, 100), season.Select(l => l.m_Level));
        Assert.Equal([1, 21, 41, 61, 81, 100], season.Where(l => l.m_FreeBlockID >= 0).Select(l => l.m_Level));
        Assert.All(season, l => Assert.Equal(10, l.m_PremiumGemCount));
        // Entries count from 0: entry 19 is level 20, entry 98 is level 99, and entry 20 is level
        // 21, a block level, where -1 marks that no coins are given.
        Assert.Equal((75, 225), (season[19].m_FreeGoldCount, season[19].m_PremiumGoldCount));
        Assert.Equal((250, 750), (season[98].m_FreeGoldCount, season[98].m_PremiumGoldCount));
        Assert.Equal((-1, -1), (season[20].m_FreeGoldCount, season[20].m_PremiumGoldCount));
    }

    /// <summary>
    /// Ties the shipped table to the generator. Changing the order of the random draws, the choice
    /// of candidates or the JSON layout breaks this test until the table is generated again.
    /// </summary>
    [Fact]
    public void TheShippedTableIsWhatTheRecordedSeedMakes()
    {
        string shipped = SeasonLoader.ShippedSeasonData();
        var g = Read(BlockLoader.ShippedBlockData(), ShippedPremiumRange, ShippedSeed);
        Assert.Equal(SeasonGenerator.ToJson(g.BuildSeason()), shipped);
        Assert.Equal(100, SeasonLoader.Parse(shipped, out var problem).Count);
        Assert.Null(problem);
    }

    [Fact]
    public void TheCommandWritesTheTableOrRefusesAndLeavesTheFileAlone()
    {
        string folder = Directory.CreateTempSubdirectory("season-gen-").FullName;
        try
        {
            // The SeasonHelper folder does not exist yet, so the command has to create it.
            string file = Path.Combine(folder, "SeasonHelper", "Season.json");
            var output = new StringWriter();
            var error = new StringWriter();
            Assert.Equal(0, SeasonGenerator.RunCommand(file, ShippedSeed, ShippedPremiumRange, output, error));
            Assert.Equal(SeasonLoader.ShippedSeasonData(), File.ReadAllText(file));

            // Five sofas only: refused, the earlier table stays as it was and no temporary file is left.
            Assert.Equal(1, SeasonGenerator.RunCommand(file, 3, new Vector2(784, 788), output, error));
            Assert.Contains("no season table written: only 5 different blocks", error.ToString());
            Assert.Equal(SeasonLoader.ShippedSeasonData(), File.ReadAllText(file));
            // The table must be the only file in its folder, so a leftover temporary file would
            // fail here.
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(file)!));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A null error marks the row that must parse; the others fail on a reversed range and on a
    /// missing second id.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--generate-season", "s.json", "--seed", "7", "--premium-range", "784", "799" }, null)]
    [InlineData(new[] { "--generate-season", "s.json", "--premium-range", "799", "784" }, "--premium-range needs two block ids, the lower first")]
    [InlineData(new[] { "--generate-season", "s.json", "--premium-range", "784" }, "--premium-range needs two block ids, the lower first")]
    public void TheCommandLineTakesTheFileTheSeedAndTheRange(string[] args, string? error)
    {
        var options = GameOptions.Parse(args, out string? message);
        Assert.Equal(error, message);
        if (error != null) return;
        Assert.Equal(("s.json", 7, (784, 799)), (options!.GenerateSeason, options.Seed, options.PremiumRange));
    }

    /// <summary>
    /// Each table breaks one rule. Messages count records from 0 and levels from 1, so a wrong
    /// level 50 is reported as record 49. The replacements only work while their text matches what
    /// Levels writes.
    /// </summary>
    public static TheoryData<string, string> BadTables => new()
    {
        { "not json", "it is not a list of levels" },
        { "null", "it holds 0 levels instead of 100" },
        { Levels(99), "it holds 99 levels instead of 100" },
        { Levels(100).Replace("{\"m_Level\":50}", "{\"m_Level\":51}"), "record 49 is level 51 instead of 50" },
        { Levels(100).Replace("{\"m_Level\":7}", "null"), "record 6 is level null instead of 7" },
    };

    static string Levels(int n) => "[" + string.Join(",", Enumerable.Range(1, n).Select(l => $"{{\"m_Level\":{l}}}")) + "]";

    [Theory]
    [MemberData(nameof(BadTables))]
    public void ATableThatIsNotTheHundredLevelsInOrderIsRefused(string json, string problem)
    {
        // A refused table comes back as an empty list with the reason in the out parameter, not as
        // an exception.
        Assert.Empty(SeasonLoader.Parse(json, out string? found));
        Assert.StartsWith(problem, found);
    }

    [Fact]
    public void AMissingMemberKeepsItsDefault()
    {
        // Only level 3 gets a coin count; the members left out must read as -1, meaning no gift,
        // and not as 0.
        var table = SeasonLoader.Parse(Levels(100).Replace("{\"m_Level\":3}", "{\"m_Level\":3,\"m_FreeGoldCount\":50}"), out _);
        Assert.Equal((3, 50, -1, -1, -1, -1), (table[2].m_Level, table[2].m_FreeGoldCount, table[2].m_FreeBlockID, table[2].m_PremiumGoldCount, table[2].m_PremiumGemCount, table[2].m_PremiumBlockID));
    }
}
