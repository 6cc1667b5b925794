using System.Globalization;
using System.Numerics;
using System.Text;
using Brickwild.Platform;
using Brickwild.Platform.Storage;
using Brickwild.World;

namespace Brickwild.Player;

// "Check.pt": one character for the number of slots, then per slot a character for its state and its position as a line.
public sealed partial class SavePointController
{
    public const string CheckPointsFile = "Check.pt";

    // Until the stored slots are read, the list is a fresh row: saving it then (a quit while the world loads)
    // would overwrite the slots the player paid for.
    bool _recordRead;

    public void LoadCheckPoints()
    {
        string path = WorldFiles.WorldPath + CheckPointsFile;
        if (File.Exists(path))
        {
            var (records, problem) = Decode(WorldFiles.ReadFile(path));
            m_CheckPoints.Clear();
            m_CheckPoints.AddRange(records);
            if (problem != null)
            {
                string? aside = AtomicFile.KeepAside(path, "damaged");
                Log.Warning($"The checkpoint record {path} is damaged ({problem}); {records.Count} slots read"
                    + (aside != null ? ", the damaged record is kept as " + Path.GetFileName(aside) : ""));
            }
        }
        _recordRead = true;
        InitCheckpoints();
        if (File.Exists(path))
            Log.Info($"Check points read: {m_CheckPoints.Count} slots, {m_CheckPoints.Count(c => c.State == BtnCheckpoint.Condition.Saved)} saved");
    }

    public void SaveCheckPoints()
    {
        if (!_recordRead)
        {
            Log.Info("Check points not saved: the stored slots have not been read yet");
            return;
        }
        try
        {
            Directory.CreateDirectory(WorldFiles.WorldPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Check points could not be written to {WorldFiles.WorldPath}: {e.Message}");
            return;
        }
        if (WorldFiles.WriteFile(WorldFiles.WorldPath + CheckPointsFile, Encode(m_CheckPoints))) Log.Info("Check points Saved");
    }

    public static string Encode(IReadOnlyList<Checkpoint> records)
    {
        var sb = new StringBuilder();
        sb.Append((char)records.Count);
        foreach (var r in records)
        {
            sb.Append((char)Math.Clamp(r.conditionID, 0, 3));
            sb.Append(Number(r.pos.X)).Append(',').Append(Number(r.pos.Y)).Append(',').Append(Number(r.pos.Z)).Append('\n');
        }
        return sb.ToString();
    }

    // Round-trip digits with a decimal point, no grouping, whatever the player's language.
    static string Number(float v) => (float.IsFinite(v) ? v : 0).ToString("R", CultureInfo.InvariantCulture);

    /// <summary>The records a text holds, and what was wrong with it (none when sound); whatever decodes is kept.</summary>
    public static (List<Checkpoint> Records, string? Problem) Decode(string text)
    {
        var records = new List<Checkpoint>();
        if (text.Length == 0) return (records, "empty");
        int count = text[0], at = 1;
        string? problem = null;
        for (int i = 0; i < count; i++)
        {
            if (at >= text.Length) return (records, $"{count} slots announced, {i} found");
            int state = text[at++];
            if (state > 3)
            {
                Log.Warning($"Checkpoint slot {i} has the state {state}, which is none; it is locked");
                problem ??= $"slot {i} state {state}";
                state = 0;
            }
            int end = text.IndexOf('\n', at);
            if (end < 0) end = text.Length;
            string line = text[at..end].TrimEnd('\r');
            at = end + 1;
            records.Add(new Checkpoint { conditionID = state, pos = Position(line) });
        }
        return (records, problem);
    }

    static Vector3 Position(string line)
    {
        var p = WorldFiles.LineToVector3(line);
        // A number too large for a float or written as NaN would send the player nowhere.
        return new Vector3(Finite(p.X), Finite(p.Y), Finite(p.Z));
    }

    static float Finite(float v) => float.IsFinite(v) ? v : 0;
}
