using System.Numerics;
using System.Text;
using Brickwild.Platform;
using Brickwild.World;

namespace Brickwild.Player;

// The player record: position and body angles, six signed numbers of one character each.
public partial class PlayerController
{
    public const string PlayerDataFile = "PlayerData.qub";
    const int RecordLength = 12;
    // UTF-8 cannot hold a lone surrogate, so magnitudes stop just below them.
    const int FirstSurrogate = 0xD800, LastSurrogate = 0xDFFF;

    // Until the stored record has been read, the player stands where the scene put them, not where they were:
    // saving then (a pause or quit while the world loads) would overwrite the real place.
    bool _recordRead;
    // What the record falls back to if the pose ever turns non-finite (a bad look speed, a physics fault).
    Vector3 _finitePos, _finiteRot;
    bool _hasFinitePose;

    /// <summary>The stored record has been read (or found missing) and the player may be saved.</summary>
    public bool RecordRead => _recordRead;

    public void SavePlayerData()
    {
        if (!_recordRead)
        {
            Log.Info("Player not saved: the stored record has not been read yet");
            return;
        }
        string folder = WorldFiles.WorldPath;
        try
        {
            Directory.CreateDirectory(folder);
            if (WorldFiles.WriteFile(folder + PlayerDataFile, CompressData()))
            {
                Log.Info("Player Saved");
                Log.Info("Player record written: " + Describe(Transform.Position, Transform.LocalEulerAngles));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Player record could not be written to {folder}: {e.Message}");
        }
    }

    public string CompressData()
    {
        var p = Transform.Position;
        var r = currentCondition == Condition.Lie ? standRot : Transform.LocalEulerAngles;
        if (IsFinite(p) && IsFinite(r))
        {
            (_finitePos, _finiteRot, _hasFinitePose) = (p, r, true);
        }
        else
        {
            Log.Error("Player record: the pose is not a number (" + p + ", " + r + "); storing the last sound pose instead");
            (p, r) = _hasFinitePose ? (_finitePos, _finiteRot) : (IsFinite(p) ? p : Vector3.Zero, IsFinite(r) ? r : Vector3.Zero);
        }
        return EncodeRecord(p, r);
    }

    /// <summary>The twelve characters of a position and body angles.</summary>
    public static string EncodeRecord(Vector3 p, Vector3 r)
    {
        var sb = new StringBuilder(RecordLength);
        AppendValue(sb, p.X, 10);
        AppendValue(sb, p.Y, 10);
        AppendValue(sb, p.Z, 10);
        AppendValue(sb, r.X, 1);
        AppendValue(sb, r.Y, 1);
        AppendValue(sb, r.Z, 1);
        return sb.ToString();
    }

    static void AppendValue(StringBuilder sb, float value, float scale)
    {
        sb.Append(value > 0 ? '\u0001' : '\u0000');
        // A value read back from a record (6006 / 10) may sit a float's hair below its tenth; it must store as it was read.
        int magnitude = (int)(Math.Abs((double)value * scale) + 0.005) & 0xFFFF;
        if (magnitude is >= FirstSurrogate and <= LastSurrogate)
        {
            Log.Warning($"Player record: {value} is too large to store; stored as {(FirstSurrogate - 1) / scale}");
            magnitude = FirstSurrogate - 1;
        }
        sb.Append((char)magnitude);
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    void RememberFinitePose()
    {
        var p = Transform.Position;
        var r = currentCondition == Condition.Lie ? standRot : Transform.LocalEulerAngles;
        if (IsFinite(p) && IsFinite(r)) (_finitePos, _finiteRot, _hasFinitePose) = (p, r, true);
    }

    public void LoadPlayerData()
    {
        var pos = Transform.Position;
        var rot = Transform.LocalEulerAngles;
        string path = WorldFiles.WorldPath + PlayerDataFile;
        if (File.Exists(path))
        {
            DecompressData(WorldFiles.ReadFile(path), ref pos, ref rot);
            Log.Info("Player record read: " + Describe(pos, rot));
        }
        Transform.Position = pos;
        Transform.LocalEulerAngles = rot;
        _recordRead = true;
        RememberFinitePose();
    }

    // As the record holds it: a tenth of a unit, a whole degree.
    static string Describe(Vector3 p, Vector3 r) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"at {Cut(p.X, 10):0.0} {Cut(p.Y, 10):0.0} {Cut(p.Z, 10):0.0}, heading {Cut(r.Y, 1):0}");

    // The same cut as the stored magnitude, nudge included, so a write and its read describe one place.
    static double Cut(float v, float scale)
    {
        double t = Math.Floor(Math.Abs((double)v * scale) + 0.005) / scale;
        return t == 0 ? 0 : v > 0 ? t : -t;
    }

    /// <summary>
    /// Parses the record over <paramref name="pos"/> and <paramref name="rot"/>: every value that decodes replaces
    /// the one passed in; a value that is missing or does not decode keeps it. False (with a warning) when any was kept.
    /// </summary>
    public static bool DecompressData(string data, ref Vector3 pos, ref Vector3 rot)
    {
        Span<float> values = [pos.X, pos.Y, pos.Z, rot.X, rot.Y, rot.Z];
        int kept = 0;
        for (int i = 0; i < 6; i++)
        {
            if (TryDecode(data, i * 2, i < 3 ? 10 : 1, out float v)) values[i] = v;
            else kept++;
        }
        pos = new Vector3(values[0], values[1], values[2]);
        rot = new Vector3(values[3], values[4], values[5]);
        if (kept > 0 || data.Length != RecordLength)
            Log.Warning($"Player record has {data.Length} characters instead of {RecordLength}; {kept} of 6 values kept from the scene");
        return kept == 0;
    }

    static bool TryDecode(string data, int at, float scale, out float value)
    {
        value = 0;
        if (at + 1 >= data.Length) return false;
        int sign = data[at], magnitude = data[at + 1];
        // Only 0 and 1 are written as signs; U+FFFD is what an unreadable byte turns into.
        if (sign > 1 || magnitude == 0xFFFD || char.IsSurrogate((char)magnitude)) return false;
        value = (sign != 0 ? magnitude : -magnitude) / scale;
        return true;
    }
}
