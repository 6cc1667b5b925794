/*
 * Tests the record that keeps a world's creatures: one character for the count, then for each
 * creature one character for its id and a line "x,y,z" ending in a line feed. The first half
 * drives CharacterRecord.Encode and Decode directly, with fixed cases and random ones. The second
 * half goes through RecordWorld, where CharacterData loads the record, collects spawned creatures
 * and writes them back when the world is saved. Throughout, whole entries are kept, damage is
 * reported, and a damaged file is copied aside before it can be overwritten.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Brickwild.Ambience;
using Brickwild.Platform;
using Brickwild.World;
using CsCheck;

namespace Brickwild.Tests.Persistence;

public class CharacterRecordTests
{
    /// <summary>
    /// Ids are stored as single characters, so these constants can be joined straight into the
    /// record text.
    /// </summary>
    const char Sheep = (char)842, Sparrow = (char)845, Goldfish = (char)847;

    /// <summary>
    /// Columns are the text, the number of entries read, the first position, and whether a problem
    /// is reported. An empty text and a count of zero are both sound records. A number that is not
    /// finite as a float becomes 0 in its own place: "1e40,-1e40,2" gives 0,0,2.
    /// </summary>
    public static TheoryData<string, int, string, bool> Records => new()
    {
        { "", 0, "", false },
        { "\0", 0, "", false },
        { "\u0001" + Sheep + "1.5,2,-3\n", 1, "1.5,2,-3", false },
        { "\u0001" + Sheep + "1.5,2,-3\r\n", 1, "1.5,2,-3", false },
        // Four numbers put the creature at the origin.
        { "\u0001" + Sheep + "1,2,3,4\n", 1, "0,0,0", true },
        // The count promises more than there is: what is whole is read.
        { "\u0003" + Sheep + "1,2,3\n" + Sparrow, 1, "1,2,3", true },
        // A last line without its line feed may have lost digits: it is not used.
        { "\u0001" + Sheep + "1.5,2", 0, "", true },
        { "\u0001" + Sheep + "NaN,Infinity,abc\n", 1, "0,0,0", true },
        { "\u0001" + Sheep + "1e40,-1e40,2\n", 1, "0,0,2", true },
        { "\u0001" + Sheep + "1,2,3\nleft over", 1, "1,2,3", true },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void The_record_reads_what_is_whole_and_reports_the_rest(string text, int count, string first, bool damaged)
    {
        var problems = new List<string>();
        var entries = CharacterRecord.Decode(text, problems);
        Assert.Equal(count, entries.Count);
        if (count > 0)
        {
            Assert.Equal(842, entries[0].Id);
            var p = entries[0].Position;
            Assert.Equal(first, string.Create(CultureInfo.InvariantCulture, $"{p.X},{p.Y},{p.Z}"));
        }
        Assert.Equal(damaged, problems.Count > 0);
    }

    [Fact]
    public void No_creatures_write_one_character_and_positions_keep_their_decimal_point_in_any_culture()
    {
        Assert.Equal("\0", CharacterRecord.Encode([]));
        var before = CultureInfo.CurrentCulture;
        // German writes a decimal comma, which would collide with the comma between the
        // coordinates if the current culture were used.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var entries = new List<CharacterEntry> { new(842, new Vector3(1.25f, 20.5f, -1234.75f)), new(847, new Vector3(0.1f, 3, 7)) };
            string text = CharacterRecord.Encode(entries);
            Assert.Equal("\u0002" + Sheep + "1.25,20.5,-1234.75\n" + Goldfish + "0.1,3,7\n", text);
            var problems = new List<string>();
            Assert.Equal(entries, CharacterRecord.Decode(text, problems));
            Assert.Empty(problems);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Ids stop at 0xD7FF, just below the surrogates, which cannot stand alone in UTF-8 text. The
    /// range includes 10, so an id can be the same character as the line ending.
    /// </summary>
    static readonly Gen<CharacterEntry> Entry = Gen.Select(Gen.Int[1, 0xD7FF], Gen.Float, Gen.Float, Gen.Float,
        (id, x, y, z) => new CharacterEntry(id, new Vector3(F(x), F(y), F(z))));

    /// <summary>
    /// Decode turns NaN and infinity into 0, so such values could not read back the same and are
    /// replaced beforehand.
    /// </summary>
    static float F(float v) => float.IsFinite(v) ? v : 0;

    [Fact]
    public void Any_text_decodes_without_throwing_and_every_record_written_reads_back_the_same()
    {
        // The first character is the promised count, so no text may yield more entries than its
        // value; text without a first character must yield none.
        Gen.String[Gen.Char['\0', '\u0100'], 0, 60].Sample(text =>
        {
            var entries = CharacterRecord.Decode(text, new List<string>());
            return entries.Count <= (text.Length == 0 ? 0 : text[0]);
        }, iter: 3000);
        // Lists stay within MaxCharacters, the most a world holds. A sound record must also decode
        // without a reported problem.
        Entry.List[0, CharacterData.MaxCharacters].Sample(list =>
        {
            var problems = new List<string>();
            return CharacterRecord.Decode(CharacterRecord.Encode(list), problems).SequenceEqual(list) && problems.Count == 0;
        }, iter: 500);
    }

    [Fact]
    public void A_record_cut_anywhere_gives_back_the_creatures_whose_lines_are_whole_and_says_it_is_damaged()
    {
        Gen.Select(Entry.List[1, 12], Gen.Double[0, 1]).Sample((list, where) =>
        {
            string full = CharacterRecord.Encode(list);
            // The cut runs from 0 to one less than the length, so at least the final line feed is
            // lost. With one creature written as "1,2,3" the record is 8 characters long, and a
            // cut at 7 leaves the line unfinished and gives nothing back.
            int cut = (int)(where * (full.Length - 1));
            string text = full[..cut];
            var problems = new List<string>();
            var entries = CharacterRecord.Decode(text, problems);
            // An id may itself be a line feed, so the whole entries are counted by their written length.
            int whole = Enumerable.Range(0, list.Count + 1).Last(k => k == 0 || CharacterRecord.Encode(list[..k]).Length <= cut);
            // A cut at 0 leaves an empty text, which counts as no record and not as damage. From 1
            // on, the count is there but a line is missing or unfinished, so a problem must be
            // reported.
            return entries.SequenceEqual(list[..whole]) && problems.Count > 0 == (cut > 0);
        }, iter: 2000);
    }

    /// <summary>The shipped registry on an opened world, with the scene's character list.</summary>
    sealed class RecordWorld : IDisposable
    {
        public readonly SavedWorld W = new();
        public CharacterData Data { get; private set; } = null!;

        public RecordWorld() => Open(newWorld: true);

        /// <summary>
        /// Reopening replaces Data with a new component that has not read the record. Tests call
        /// LoadData themselves, which lets one of them save before loading.
        /// </summary>
        public void Open(bool newWorld)
        {
            W.Open(newWorld, terrainType: 99);
            Data = new SceneObject("CharacterData").AddComponent<CharacterData>();
        }

        public string Path => W.World + CharacterRecord.FileName;

        /// <summary>
        /// Spawns through the registry's own block for the id, so the creature reaches
        /// CharacterData by way of the spawning code and not by a direct Add.
        /// </summary>
        public static void Spawn(ushort id, Vector3 at) =>
            Engine.GetVoxelObject(id).GetComponent<VoxelCharacterEvents>()!.SpawnCharacter(at, id);

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void Creatures_saved_with_the_world_come_back_where_they_were_and_a_save_that_failed_says_so()
    {
        using var w = new RecordWorld();
        w.Data.LoadData();
        RecordWorld.Spawn(842, new Vector3(1.5f, 20, -3));
        RecordWorld.Spawn(845, new Vector3(4, 21.25f, 5));
        RecordWorld.Spawn(847, new Vector3(-7, 10, 2));
        Engine.SaveWorldInstant();
        Assert.True(w.W.Log.Contains("Characters Saved"));

        w.Open(newWorld: false);
        w.Data.LoadData();
        // The order of spawning is kept, so the indexes below pick the sparrow and the goldfish.
        Assert.Equal([842, 845, 847], w.Data.m_Data.Select(c => c.voxelID));
        Assert.Equal(new Vector3(4, 21.25f, 5), w.Data.m_Data[1].Transform.Position);
        Assert.IsType<Fish_AI>(w.Data.m_Data[2]);

        // A folder where the record goes cannot be replaced by it.
        File.Delete(w.Path);
        Directory.CreateDirectory(w.Path);
        // An earlier save has logged the same line, so the test compares counts: a failed save
        // must not add another.
        int saved = Saves(w);
        w.Data.SaveData();
        Assert.Equal(saved, Saves(w));
        Assert.True(w.W.Log.Contains("Characters not saved"));
    }

    static int Saves(RecordWorld w) => w.W.Log.Lines.Count(l => l.Text == "Characters Saved");

    [Fact]
    public void A_save_before_the_creatures_were_read_leaves_their_record_alone()
    {
        using var w = new RecordWorld();
        w.Data.LoadData();
        RecordWorld.Spawn(842, new Vector3(1, 20, 1));
        w.Data.SaveData();
        string record = File.ReadAllText(w.Path);

        w.Open(newWorld: false);
        // Data is empty here because LoadData has not run. Writing that empty list would wipe out
        // the saved creature, so the save has to skip the record.
        Engine.SaveWorldInstant();
        Assert.Equal(record, File.ReadAllText(w.Path));
    }

    [Fact]
    public void A_damaged_record_is_kept_aside_and_what_reads_whole_comes_back()
    {
        using var w = new RecordWorld();
        // A creature, a block that is no creature, an id beyond the registry, then a cut line.
        File.WriteAllText(w.Path, "\u0004" + Sheep + "1,20,1\n" + (char)16 + "2,20,2\n" + '\uE000' + "3,20,3\n" + Sparrow + "4,2", new UTF8Encoding(false));
        // Read back as text so that it can be compared with the copy, which must hold the damaged
        // record unchanged.
        string damaged = File.ReadAllText(w.Path);
        Clock.Source = new ManualClock(new DateTime(2026, 12, 24, 23, 30, 0));
        try
        {
            w.Data.LoadData();
        }
        finally
        {
            Clock.Source = new SystemClock();
        }
        // Of the four promised entries one comes back: 16 is a plain block, 0xE000 lies beyond the
        // registry, and the last line has no line feed.
        Assert.Equal([842], w.Data.m_Data.Select(c => c.voxelID));
        Assert.True(w.W.Log.Contains("CharacterData.qub is damaged"));
        string aside = w.Path + ".damaged-20261224-233000";
        Assert.Equal(damaged, File.ReadAllText(aside));

        // The next save writes what was loaded, so the count drops from 4 to 1 and the other
        // entries remain in the copy alone.
        w.Data.SaveData();
        Assert.Equal("\u0001" + Sheep + "1,20,1\n", File.ReadAllText(w.Path));
        Assert.True(File.Exists(aside));
    }

    [Fact]
    public void A_full_world_refuses_another_creature_with_a_message_and_reads_no_more_than_it_holds()
    {
        using var w = new RecordWorld();
        w.Data.LoadData();
        RecordWorld.Spawn(842, new Vector3(1, 20, 1));
        // One creature is added over and over to fill the list, which leaves a single Animal_AI in
        // the scene. The check after the refused spawn relies on that: a second one would mean the
        // creature was made before the limit was tested.
        var one = w.Data.m_Data[0];
        while (w.Data.m_Data.Count < CharacterData.MaxCharacters) w.Data.Add(one);
        RecordWorld.Spawn(843, new Vector3(2, 20, 2));
        Assert.Equal(CharacterData.MaxCharacters, w.Data.m_Data.Count);
        Assert.True(w.W.Log.Contains("the most it can hold"));
        Assert.Single(SceneObject.FindComponents<Animal_AI>());

        var many = Enumerable.Repeat(new CharacterEntry(842, new Vector3(1, 20, 1)), CharacterData.MaxCharacters + 5).ToList();
        // The list must be emptied first, or it would already be full and the limit on reading
        // would go untested.
        w.Data.m_Data.Clear();
        w.Data.DecompressData(CharacterRecord.Encode(many));
        Assert.Equal(CharacterData.MaxCharacters, w.Data.m_Data.Count);
    }
}
