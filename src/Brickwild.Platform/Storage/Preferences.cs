/*
 * Holds typed settings in a dictionary and saves them to one JSON file on request. A store built
 * with a path loads that file at once; after that the getters and setters work in memory only, and
 * changes mark the store dirty. Nothing reaches the disk until Flush, which rewrites the whole
 * file, so a change not flushed is lost at exit. Prefs forwards static calls to the store held by
 * the current application, which is loaded from the data folder on first use.
 */
using System.Globalization;
using System.Text.Json;

namespace Brickwild.Platform.Storage;

/// <summary>
/// Typed values (integer, float, string, bool) under string keys, kept in one JSON file in the data folder.
/// A missing file is an empty store; an unreadable one is kept aside and replaced by an empty store.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    enum Kind { Int, Float, String, Bool }
    readonly record struct Value(Kind Kind, long I, double F, string? S);

    readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// Null for a memory-only store; Load and Flush then do nothing.
    /// </summary>
    readonly string? _path;
    /// <summary>
    /// Set by changes and cleared only by a successful write, so a failed save is tried again at
    /// the next Flush. Load leaves it alone.
    /// </summary>
    bool _dirty;

    /// <summary>A store that lives in memory only.</summary>
    public Preferences() { }

    public Preferences(string path)
    {
        _path = path;
        Load();
    }

    public static Preferences InFolder(string folder) => new(Path.Combine(folder, FileName));

    public string? FilePath => _path;
    public int Count => _values.Count;

    /// <summary>
    /// Kinds are not converted: after SetFloat("size", 2), GetInt("size", 5) gives 5, just as for a
    /// missing key.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? (int)v.I : defaultValue;

    /// <summary>A float key; a stored value that is no finite float (1e300 reads as infinity) gives the default, with a warning.</summary>
    public float GetFloat(string key, float defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var v) || v.Kind != Kind.Float) return defaultValue;
        float f = (float)v.F;
        if (float.IsFinite(f)) return f;
        Log.Warning($"Preference '{key}' holds {v.F.ToString(CultureInfo.InvariantCulture)}, which is no finite number; using {defaultValue.ToString(CultureInfo.InvariantCulture)}");
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S! : defaultValue;

    public bool GetBool(string key, bool defaultValue = false) =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Bool ? v.I != 0 : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0, null));
    /// <summary>Stores a float; NaN and infinities are refused (the key keeps its old value), as JSON cannot hold them.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Preference '{key}' not set: {value.ToString(CultureInfo.InvariantCulture)} is not a finite number");
            return;
        }
        // Widening to double loses nothing: 0.1f is held as 0.10000000149011612 and GetFloat's
        // cast gives back 0.1f.
        Set(key, new Value(Kind.Float, 0, value, null));
    }
    public void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0, value ?? ""));
    public void SetBool(string key, bool value) => Set(key, new Value(Kind.Bool, value ? 1 : 0, 0, null));

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// Or-ed in, so removing a key that isn't there neither marks the store dirty nor hides an
    /// earlier unsaved change.
    /// </summary>
    public void DeleteKey(string key) => _dirty |= _values.Remove(key);

    public void DeleteAll()
    {
        // Must come before Clear, which would make the count zero.
        _dirty |= _values.Count > 0;
        _values.Clear();
    }

    /// <summary>
    /// A live view of the dictionary: adding a key while enumerating it makes the enumeration
    /// throw, so copy it first.
    /// </summary>
    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>
    /// The new value replaces the old one whatever its kind, and the store turns dirty even when
    /// the value is the same.
    /// </summary>
    void Set(string key, Value v)
    {
        _values[key] = v;
        _dirty = true;
    }

    /// <summary>Writes the store to its file if anything changed.</summary>
    public bool Flush()
    {
        // Having nothing to write counts as success, so a memory-only store answers true.
        if (!_dirty || _path == null) return true;
        using var ms = new MemoryStream();
        // The inner using ends before ms is read, because the writer buffers and passes on its
        // last bytes when disposed.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            // Sorted by key, so the same values give the same file whatever order they were set
            // in.
            foreach (var (key, v) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                // The writer throws on these, which would lose every other key; SetFloat refuses them already.
                if (v.Kind == Kind.Float && !double.IsFinite(v.F)) continue;
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case Kind.Int: w.WriteString("type", "int"); w.WriteNumber("value", v.I); break;
                    case Kind.Float: w.WriteString("type", "float"); w.WriteNumber("value", v.F); break;
                    case Kind.String: w.WriteString("type", "string"); w.WriteString("value", v.S); break;
                    case Kind.Bool: w.WriteString("type", "bool"); w.WriteBoolean("value", v.I != 0); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        if (!AtomicFile.TryWriteAllBytes(_path, ms.ToArray())) return false;
        _dirty = false;
        return true;
    }

    void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // A missing property, a wrong JSON type or an unknown type name throws here or
                // below, and the catch then drops the whole store, not just this key.
                var type = p.Value.GetProperty("type").GetString();
                var value = p.Value.GetProperty("value");
                // Tested after narrowing to float, so 1e300 is left out too, though it is a finite
                // double.
                if (type == "float" && !float.IsFinite((float)value.GetDouble()))
                {
                    // The reader turns 1e400 into infinity and the writer cannot store it again: the key reads as
                    // its default, as it would after the next save.
                    Log.Warning($"Preference '{p.Name}' holds {value.GetRawText()}, which is no finite number; the key is left out and reads as its default");
                    // If the file repeats a key, an earlier value may already be stored; removing
                    // it keeps the rule that the last one counts.
                    _values.Remove(p.Name);
                    continue;
                }
                _values[p.Name] = type switch
                {
                    "int" => new Value(Kind.Int, value.GetInt64(), 0, null),
                    "float" => new Value(Kind.Float, 0, value.GetDouble(), null),
                    "string" => new Value(Kind.String, 0, 0, value.GetString() ?? ""),
                    "bool" => new Value(Kind.Bool, value.GetBoolean() ? 1 : 0, 0, null),
                    _ => throw new FormatException($"unknown type '{type}' of key '{p.Name}'"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or IOException or UnauthorizedAccessException)
        {
            // Entries read before the failure go too, so a half-read file never passes for a full
            // store.
            _values.Clear();
            var aside = AtomicFile.KeepAside(_path, "corrupt");
            Log.Warning($"Preferences file {_path} is unreadable ({e.Message}); starting with empty preferences" +
                        (aside != null ? $", the old file is kept as {Path.GetFileName(aside)}" : ""));
            // Only once its bytes are safe elsewhere; otherwise the next save replaces it.
            if (aside != null)
            {
                try { File.Delete(_path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>
    /// For display only: bools appear as 0 or 1, as in "music=1, volume=0.5".
    /// </summary>
    public override string ToString() => string.Join(", ", _values.Select(kv => kv.Key + "=" + (kv.Value.Kind switch
    {
        Kind.Float => kv.Value.F.ToString(CultureInfo.InvariantCulture),
        Kind.String => kv.Value.S,
        _ => kv.Value.I.ToString(CultureInfo.InvariantCulture),
    })));
}

/// <summary>The running application's preferences store.</summary>
public static class Prefs
{
    public static Preferences Store
    {
        get
        {
            var app = Application.Current;
            var s = app.TryGet<Preferences>();
            if (s == null)
            {
                // One shared instance matters: each Flush writes its own full dictionary, so a
                // second store on the same file would overwrite the first one's keys.
                s = Preferences.InFolder(Paths.PersistentDataPath);
                app.Set(s);
            }
            return s;
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static bool GetBool(string key, bool defaultValue = false) => Store.GetBool(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void SetBool(string key, bool value) => Store.SetBool(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    /// <summary>
    /// Setters change memory only, so call this to keep them; false means the write failed and the
    /// changes are still pending.
    /// </summary>
    public static bool Save() => Store.Flush();
}
