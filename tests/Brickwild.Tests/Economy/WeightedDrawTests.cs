/*
 * Tests Global.GetProbability, which picks an index from a list of weights and also writes its
 * results into that list. Repeated seeded draws show which indices can come up, another test reads
 * the ranges and percentages left on the entries, and the last covers null and empty lists.
 */
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Shell;

namespace Brickwild.Tests.Economy;

public class WeightedDrawTests
{
    static List<WeightedProbabilityInfo> List(params float[] weights) =>
        weights.Select(w => new WeightedProbabilityInfo { probabilityWeight = w }).ToList();

    public static TheoryData<float[], int[]> Lists => new()
    {
        // weights, the indices that can be drawn
        { new[] { 0f, 1f }, new[] { 1 } },
        { new[] { 1f, 0f }, new[] { 0 } },
        { new[] { 1f }, new[] { 0 } },
        { new[] { 0f, 0f, 3f, 0f }, new[] { 2 } },
        { new[] { 1f, 1f, 1f }, new[] { 0, 1, 2 } },
        { new[] { -2f, float.NaN, float.PositiveInfinity, 5f }, new[] { 3 } },
        { new[] { 1e-30f, 0f }, new[] { 0 } },
        { new[] { 0f, 0f }, new[] { 0 } },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void OnlyWeightedEntriesAreDrawnAndEachOfThemCanBe(float[] weights, int[] drawable)
    {
        UniformRandom.Seed(3);
        using var log = new LogCapture();
        var list = List(weights);
        // With at most three usable entries, 400 draws make missing one practically impossible,
        // and the fixed seed makes the outcome repeat.
        var drawn = Enumerable.Range(0, 400).Select(_ => Global.GetProbability(list)).Distinct().Order().ToArray();
        Assert.Equal(drawable, drawn);
        // The draw cleans the caller's own list: -2, NaN and infinity have become finite and
        // non-negative by now.
        Assert.All(list, w => Assert.True(w.probabilityWeight >= 0 && float.IsFinite(w.probabilityWeight)));
    }

    [Fact]
    public void SharesAreWrittenFromTheWeights()
    {
        var list = List(1, 0, 3);
        // The ranges follow on from each other: weights 1, 0 and 3 end at 1, 1 and 4, so the last
        // holds 3 of 4, or 75 percent.
        Global.GetProbability(list);
        Assert.Equal(new[] { (0f, 1f, 25f), (1f, 1f, 0f), (1f, 4f, 75f) },
            list.Select(w => (w.probabilityRangeFrom, w.probabilityRangeTo, w.probabilityPercent)));
    }

    [Fact]
    public void AMissingOrEmptyListDrawsTheFirstAndSaysWhy()
    {
        using var log = new LogCapture();
        Assert.Equal(0, Global.GetProbability(null));
        Assert.Equal(0, Global.GetProbability(List()));
        Assert.Equal(new[] { "GetProbability called before weights are set", "Could Not get Probability because there are no items in the list" },
            log.Warnings);
    }
}
