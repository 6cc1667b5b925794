using Brickwild.Economy;
using Brickwild.Platform;

namespace Brickwild.Shell;

// The weighted draw shared by the ad policy and the treasures.
public static partial class Global
{
    /// <summary>
    /// Draws an index by weight: r on [0, total), the entry with from ≤ r &lt; to. Weights that are negative, NaN or
    /// infinite become 0 and are never drawn; 0 when nothing can be drawn.
    /// </summary>
    public static int GetProbability(IList<WeightedProbabilityInfo>? weights)
    {
        if (weights == null)
        {
            Log.Warning("GetProbability called before weights are set");
            return 0;
        }
        if (weights.Count == 0)
        {
            Log.Warning("Could Not get Probability because there are no items in the list");
            return 0;
        }

        // Summed in double so a long list of large weights neither overflows nor blurs the ends of a range.
        double total = 0;
        var ends = new double[weights.Count];
        foreach (var (item, i) in weights.Select((w, i) => (w, i)))
        {
            if (item.probabilityWeight < 0)
            {
                Log.Warning("You can't have negative weight on an item. Reseting item's weight to 0.");
                item.probabilityWeight = 0;
            }
            else if (!float.IsFinite(item.probabilityWeight))
            {
                Log.Warning($"A weight of {item.probabilityWeight} is no number; reading it as 0.");
                item.probabilityWeight = 0;
            }
            item.probabilityRangeFrom = (float)total;
            total += item.probabilityWeight;
            item.probabilityRangeTo = (float)total;
            ends[i] = total;
        }
        foreach (var item in weights) item.probabilityPercent = total > 0 ? (float)(item.probabilityWeight / total * 100) : 0;
        if (total <= 0) return 0;

        double r = UniformRandom.Range(0, 1 << 24) / (double)(1 << 24) * total;
        double from = 0;
        for (int i = 0; i < ends.Length; i++)
        {
            if (from <= r && r < ends[i]) return i;
            from = ends[i];
        }
        return 0;
    }
}
