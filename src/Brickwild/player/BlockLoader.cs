using System.Numerics;
using System.Reflection;
using Brickwild.Platform;

namespace Brickwild.Player;

/// <summary>Builds and refreshes the block catalogue from the block data table.</summary>
public sealed partial class BlockLoader : Component
{
    public sealed class BlockSprite
    {
        /// <summary>How much of a full-cube icon a shaped block shows.</summary>
        public enum Type { Normal = 0, Half = 1, L_Type = 2, Triangular = 3 }

        public Type spType;
        public Platform.Rendering.Texture2D? sprite;
    }

    public static BlockLoader? m_Instance;

    public string m_BlocksDataText = "";
    /// <summary>Icons by block id.</summary>
    public List<BlockSprite> m_SP_Blocks = new();
    public Template? m_PF_BtnBlock;
    public int m_DefaultBlockIndex = 25;
    public int m_MinRowCount = 5;
    public List<BlockProps> m_BlockProps = new();

    protected override void OnCreated()
    {
        m_Instance = this;
        SceneObject.KeepAcrossLoads();
    }

    protected override void OnDestroyed()
    {
        if (m_Instance == this) m_Instance = null;
    }

    /// <summary>The block data table shipped with the game.</summary>
    public static string ShippedBlockData()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Brickwild.data.blockdata.txt");
        if (stream == null)
        {
            Log.Error("Block data table is missing from the game");
            return "";
        }
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Parses the table into <see cref="m_BlockProps"/>, in file order; invalid lines are logged and skipped.</summary>
    public void ReadBlockData()
    {
        m_BlockProps.Clear();
        foreach (string line in m_BlocksDataText.Split('\n'))
        {
            var props = new BlockProps();
            if (props.SetData(line.Split(','))) m_BlockProps.Add(props);
            else Log.Error("Block data is invalid: " + line);
        }
    }

    /// <summary>The price of the first table line with this block id; 0 when there is none.</summary>
    public int GetBlockPrice(int index)
    {
        foreach (var p in m_BlockProps) if (p.index == index) return p.price;
        return 0;
    }

    /// <summary>
    /// Height of a grid that holds <paramref name="buttons"/> cells, for at least <paramref name="minRows"/> rows.
    /// Insets are (left, right, top, bottom).
    /// </summary>
    public static float GridHeight(float width, Vector4 insets, Vector2 cell, Vector2 spacing, int buttons, int minRows)
    {
        int columns = (int)((width - insets.X - insets.Y + spacing.X) / (cell.X + spacing.X));
        int rows = columns >= 1 ? (buttons + columns - 1) / columns : buttons > 0 ? 1 : 0;
        return (cell.Y + spacing.Y) * Math.Max(rows, minRows) - spacing.Y + insets.Z + insets.W;
    }
}
