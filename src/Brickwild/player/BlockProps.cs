using System.Globalization;

namespace Brickwild.Player;

/// <summary>One line of the block data table: block id, price in coins, catalogue tab.</summary>
public sealed class BlockProps
{
    public int index;
    /// <summary>Coins; 0 or less is free.</summary>
    public int price;
    public int tabID;

    const NumberStyles Integer = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;

    /// <summary>Fills the record from the fields of one line; false unless there are exactly three integers.</summary>
    public bool SetData(string[] fields)
    {
        if (fields.Length != 3) return false;
        if (!int.TryParse(fields[0], Integer, CultureInfo.InvariantCulture, out int id)
            || !int.TryParse(fields[1], Integer, CultureInfo.InvariantCulture, out int cost)
            || !int.TryParse(fields[2], Integer, CultureInfo.InvariantCulture, out int tab))
            return false;
        index = id;
        price = cost;
        tabID = tab;
        return true;
    }
}
