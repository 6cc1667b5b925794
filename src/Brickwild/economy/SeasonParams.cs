namespace Brickwild.Economy;

/// <summary>The running season, made from the live settings.</summary>
public sealed class SeasonParams
{
    public int ID;
    public string ExpireDate = "";
    public int XPPerLevel;
    public int MaxLevelPerSeason;
    public int XPDelta;
}
