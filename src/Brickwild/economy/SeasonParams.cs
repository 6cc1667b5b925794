namespace Brickwild.Economy;

/// <summary>The running season, as the live settings describe it.</summary>
public sealed class SeasonParams
{
    public int ID;
    public string ExpireDate = "";
    public int XPPerLevel;
    public int MaxLevelPerSeason;
    public int XPDelta;
}
