namespace Brickwild.Economy;

/// <summary>One entry of a weighted draw; a draw writes the share fields from the weights.</summary>
public sealed class WeightedProbabilityInfo
{
    public float probabilityWeight;
    public float probabilityPercent;
    public float probabilityRangeFrom;
    public float probabilityRangeTo;
}
