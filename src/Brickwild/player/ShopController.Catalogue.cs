using System.Globalization;
using System.Text;
using Brickwild.Platform;
using Brickwild.Platform.Storage;

namespace Brickwild.Player;

/// <summary>The shop panel: the block catalogue with its tabs, and the list of owned premium blocks.</summary>
public sealed partial class ShopController : Component
{
    public static ShopController? m_Instance;

    public string m_BoughtBlocksSaveKey = "PB";
    public List<string> m_BoughtBlockIDs = new();
    public int m_OldBlockType;
    /// <summary>The shop's sounds: sound 0 the click, sound 1 a purchase.</summary>
    public Brickwild.Ambience.SoundController? m_SoundController;

    public void PlayClickSound() => m_SoundController?.PlaySound(0);

    protected override void OnCreated()
    {
        m_Instance = this;
        CatalogueCreated();
    }

    protected override void OnFirstFrame() => CatalogueFirstFrame();

    protected override void OnDestroyed()
    {
        if (m_Instance == this) m_Instance = null;
    }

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
        foreach (string item in stored.Split(','))
            if (item.Length > 0 && item != "0") m_BoughtBlockIDs.Add(item);
    }

    public void SaveBoughtBlocks()
    {
        if (m_BoughtBlockIDs.Count == 0) return;
        var sb = new StringBuilder();
        foreach (string id in m_BoughtBlockIDs) sb.Append(id).Append(',');
        Prefs.SetString(m_BoughtBlocksSaveKey, sb.ToString());
    }
}
