using System.Globalization;
using Brickwild.Platform;
using Brickwild.Shell;
using Brickwild.World;

namespace Brickwild.Ambience;

/// <summary>
/// The placed creatures of the game scene, in placement order, and their record file. It also wakes creatures
/// that froze far from the player, a few of them each frame, so a frozen creature costs no frame of its own.
/// </summary>
public class CharacterData : Component
{
    /// <summary>
    /// The most creatures a world holds: the record stores the count in one character, and every creature near
    /// the player costs frame time.
    /// </summary>
    public const int MaxCharacters = 200;

    /// <summary>Frozen creatures looked at per frame; all of them are seen within a few frames.</summary>
    public const int WakeChecksPerFrame = 16;

    public List<Character_AI> m_Data = new();

    readonly List<Character_AI> _frozen = new();
    int _nextWakeCheck;
    bool _loaded;
    // A damaged record that could not be copied aside is not overwritten, so what it holds is never lost.
    bool _keepDamagedFile;

    public static string RecordPath => WorldFiles.WorldPath + CharacterRecord.FileName;

    protected override void OnCreated() => Global.characterData = this;

    protected override void OnDestroyed()
    {
        if (Global.characterData == this) Global.characterData = null;
    }

    /// <summary>Whether another creature may be placed; says why not when the world is full.</summary>
    public bool HasRoom()
    {
        RemoveDeadAnimalData();
        if (m_Data.Count < MaxCharacters) return true;
        CreatureNotice.Show($"This world has {MaxCharacters} creatures, the most it can hold.");
        return false;
    }

    public void Add(Character_AI creature) => m_Data.Add(creature);

    public virtual void SaveData()
    {
        // Saved before the record was read (a save during loading) it would be written empty.
        if (!_loaded)
        {
            Log.Info("Characters not saved: the world's creatures have not been loaded yet");
            return;
        }
        if (_keepDamagedFile)
        {
            Log.Warning(CharacterRecord.FileName + " is left as it was: the damaged file could not be kept aside.");
            return;
        }
        try
        {
            Directory.CreateDirectory(WorldFiles.WorldPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Characters not saved: could not create the world folder " + WorldFiles.WorldPath + ": " + e.Message);
            return;
        }
        if (WorldFiles.WriteFile(RecordPath, CompressData())) Log.Info("Characters Saved");
        else Log.Error("Characters not saved: " + RecordPath + " could not be written");
    }

    public virtual void LoadData()
    {
        _loaded = true;
        string path = RecordPath;
        if (!File.Exists(path)) return;
        DecompressData(WorldFiles.ReadFile(path), path);
    }

    public string CompressData()
    {
        RemoveDeadAnimalData();
        var entries = new List<CharacterEntry>(m_Data.Count);
        foreach (var c in m_Data) entries.Add(new CharacterEntry(c.voxelID, c.Transform.Position));
        return CharacterRecord.Encode(entries);
    }

    public void DecompressData(string data) => DecompressData(data, null);

    void DecompressData(string data, string? path)
    {
        var problems = new List<string>();
        int made = 0;
        foreach (var entry in CharacterRecord.Decode(data, problems))
        {
            if ((uint)entry.Id >= (uint)Engine.Blocks.Length)
            {
                problems.Add($"block id {entry.Id} is not in the registry; skipped");
                continue;
            }
            if (Engine.GetVoxelObject((ushort)entry.Id).GetComponent<VoxelCharacterEvents>() is not { } events)
            {
                problems.Add($"block id {entry.Id} is no creature; skipped");
                continue;
            }
            if (m_Data.Count >= MaxCharacters)
            {
                problems.Add($"more than {MaxCharacters} creatures; the rest are skipped");
                break;
            }
            int before = m_Data.Count;
            events.SpawnCharacter(entry.Position, (ushort)entry.Id);
            made += m_Data.Count - before;
        }
        Log.Info("Characters Loaded: " + made.ToString(CultureInfo.InvariantCulture));
        if (problems.Count > 0 && path != null) KeepAside(path, problems);
    }

    void KeepAside(string path, List<string> problems)
    {
        string aside = path + ".damaged-" + Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        Log.Warning($"{CharacterRecord.FileName} is damaged ({string.Join("; ", problems.Take(5))}); the creatures that read whole are back and the file is kept as {Path.GetFileName(aside)}.");
        try
        {
            File.Copy(path, aside, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not keep the damaged {CharacterRecord.FileName} aside ({e.Message}); it will not be overwritten.");
            _keepDamagedFile = true;
        }
    }

    public void RemoveDeadAnimalData() => m_Data.RemoveAll(c => c == null || c.IsDestroyed || c.SceneObject.IsDestroyed);

    /// <summary>A creature that stopped its per-frame calls far from the player, to be woken when the player is back.</summary>
    public void Frozen(Character_AI creature) => _frozen.Add(creature);

    public int FrozenCount => _frozen.Count;

    protected override void OnUpdate()
    {
        int checks = Math.Min(WakeChecksPerFrame, _frozen.Count);
        for (int n = 0; n < checks && _frozen.Count > 0; n++)
        {
            if (_nextWakeCheck >= _frozen.Count) _nextWakeCheck = 0;
            var c = _frozen[_nextWakeCheck];
            if (c.IsDestroyed || c.SceneObject.IsDestroyed || c.Enabled) Drop(_nextWakeCheck);
            else if (c.IsNearPlayer(c.WakeDistance))
            {
                Drop(_nextWakeCheck);
                c.Wake();
            }
            else _nextWakeCheck++;
        }
    }

    // Order does not matter here: the last one takes the place of the one leaving.
    void Drop(int i)
    {
        _frozen[i] = _frozen[^1];
        _frozen.RemoveAt(_frozen.Count - 1);
    }
}
