/*
 * Keeps the owned premium blocks as an in-memory list backed by one comma-separated preferences
 * string, which is read on demand and rewritten whole after a purchase adds an id.
 */
using System.Globalization;
using System.Text;
using Brickwild.Platform.Storage;

namespace Brickwild.Economy;

// The list of owned premium blocks.
public sealed partial class ShopController
{
    /// <summary>Owned premium block ids as decimal text; read from the store when still empty.</summary>
    public List<string> BoughtBlockIDs
    {
        get
        {
            if (m_BoughtBlockIDs.Count == 0) GetBoughtBlocks();
            return m_BoughtBlockIDs;
        }
    }

    public bool IsBought(int id) => BoughtBlockIDs.Contains(id.ToString(CultureInfo.InvariantCulture));

    public void GetBoughtBlocks()
    {
        if (!Prefs.HasKey(m_BoughtBlocksSaveKey)) Prefs.SetString(m_BoughtBlocksSaveKey, "");
        string stored = Prefs.GetString(m_BoughtBlocksSaveKey, "");
        m_BoughtBlockIDs.Clear();
        // Saving leaves a trailing comma, so "12,40," splits into 12, 40 and an empty item, which
        // is dropped.
        foreach (string item in stored.Split(','))
            if (item.Length > 0 && item != "0") m_BoughtBlockIDs.Add(item);
    }

    /// <summary>
    /// Only sets the preference; TryBuyBlock requests the file write afterwards.
    /// </summary>
    public void SaveBoughtBlocks()
    {
        if (m_BoughtBlockIDs.Count == 0) return;
        var sb = new StringBuilder();
        foreach (string id in m_BoughtBlockIDs) sb.Append(id).Append(',');
        Prefs.SetString(m_BoughtBlocksSaveKey, sb.ToString());
    }
}
