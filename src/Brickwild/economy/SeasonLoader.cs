using System.Reflection;
using System.Text.Json;
using Brickwild.Platform;

namespace Brickwild.Economy;

/// <summary>
/// Reads the season gift table shipped with the game when its object is created, and keeps it across scenes.
/// A table that is not exactly the levels 1 to 100 in order is not used: no season runs on it.
/// </summary>
public sealed class SeasonLoader : Component
{
    public static SeasonLoader? Instance;

    public const string ObjectName = "SeasonLoader";

    public string m_SeasonDataText = "";
    public List<SeasonGift> m_Season = new();

    /// <summary>The loader in use, made with the shipped table on first use.</summary>
    public static SeasonLoader Ensure()
    {
        if (Instance is { IsDestroyed: false } loader) return loader;
        var o = new SceneObject(ObjectName);
        o.SetActive(false);
        var made = o.AddComponent<SeasonLoader>();
        made.m_SeasonDataText = ShippedSeasonData();
        o.SetActive(true);
        return made;
    }

    /// <summary>The gift table in use; empty while no loader runs or when the table was refused.</summary>
    public static List<SeasonGift> Table => Instance?.m_Season ?? [];

    protected override void OnCreated()
    {
        ReadData();
        Instance = this;
        SceneObject.KeepAcrossLoads();
        SceneObject.Name = ObjectName;
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public void ReadData()
    {
        m_Season = Parse(m_SeasonDataText, out string? problem);
        if (problem != null) Log.Error("The season table is refused: " + problem + "; no season can run");
    }

    /// <summary>The table, or an empty list with <paramref name="problem"/> set.</summary>
    public static List<SeasonGift> Parse(string json, out string? problem)
    {
        List<SeasonGift?>? read;
        try
        {
            read = JsonSerializer.Deserialize<List<SeasonGift?>>(json, new JsonSerializerOptions { IncludeFields = true });
        }
        catch (JsonException e)
        {
            problem = "it is not a list of levels: " + e.Message;
            return [];
        }
        if (read == null || read.Count != SeasonGenerator.Levels)
        {
            problem = $"it holds {read?.Count ?? 0} levels instead of {SeasonGenerator.Levels}";
            return [];
        }
        for (int p = 0; p < read.Count; p++)
            if (read[p]?.m_Level != p + 1)
            {
                problem = $"record {p} is level {read[p]?.m_Level.ToString() ?? "null"} instead of {p + 1}";
                return [];
            }
        problem = null;
        return read.Select(g => g!).ToList();
    }

    public static string ShippedSeasonData()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Brickwild.data.season.json");
        if (stream == null)
        {
            Log.Error("The season table is missing from the game");
            return "";
        }
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
