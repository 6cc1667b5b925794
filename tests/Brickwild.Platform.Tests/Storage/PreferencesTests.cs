/*
 * Exercises the preference store and the atomic file writer beneath it, on a temporary folder that
 * Dispose deletes. Values are set in memory, flushed, and read back through a fresh store on the
 * same folder, so the assertions see what reached the disk. One case goes through the static Prefs
 * and a headless host instead, and the last makes a write fail just before its rename.
 */
using Brickwild.Platform;
using Brickwild.Platform.Storage;

namespace Brickwild.Platform.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("prefs-").FullName;
    string FilePath => Path.Combine(_dir, Preferences.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TypedValuesDefaultsAndFlushSurviveAReload()
    {
        var p = Preferences.InFolder(_dir);
        Assert.Equal(7, p.GetInt("missing", 7));
        p.SetInt("Coins", 150);
        p.SetFloat("Sens", 0.75f);
        p.SetString("World", "Meadow \"one\" ∞");
        p.SetBool("AudioOn", true);
        Assert.Equal(3, p.GetInt("Sens", 3)); // another type reads as the default
        Assert.False(File.Exists(FilePath)); // nothing on disk before a flush
        Assert.True(p.Flush());

        var q = Preferences.InFolder(_dir);
        Assert.Equal(150, q.GetInt("Coins"));
        Assert.Equal(0.75f, q.GetFloat("Sens"));
        Assert.Equal("Meadow \"one\" ∞", q.GetString("World"));
        Assert.True(q.GetBool("AudioOn"));
        q.DeleteKey("Coins");
        Assert.False(q.HasKey("Coins"));
        q.DeleteAll();
        Assert.Equal(0, q.Count);
        // DeleteAll empties only the memory of this store; the flush is what lets the next reader
        // see zero keys.
        q.Flush();
        Assert.Equal(0, Preferences.InFolder(_dir).Count);
    }

    /// <summary>
    /// The cases fail at different depths: broken syntax, a value that contradicts its declared
    /// type, an unknown type name, and valid JSON whose root is not an object.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"a\": {\"type\": \"int\", \"value\": \"text\"}}")]
    [InlineData("{\"a\": {\"type\": \"colour\", \"value\": 1}}")]
    [InlineData("[1, 2]")]
    public void AnUnreadableFileIsKeptAsideAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(FilePath, content);
        using var log = new LogCapture();
        var p = Preferences.InFolder(_dir);
        Assert.Equal(0, p.Count);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("unreadable"));
        var aside = Directory.GetFiles(_dir, Preferences.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        p.SetInt("x", 1);
        Assert.True(p.Flush());
        Assert.Equal(1, Preferences.InFolder(_dir).GetInt("x"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void ANonFiniteFloatIsRefusedAndEveryOtherKeyStillSaves(float bad)
    {
        // The host is given the test folder, which is why values set through the static Prefs can
        // be reread from it below.
        using var host = new Brickwild.Platform.Hosting.HeadlessHost(dataDir: _dir);
        using var log = new LogCapture();
        Prefs.SetInt("Coins", 150);
        Prefs.SetFloat("Sens", 0.5f);
        // A refused write keeps the earlier 0.5, and a refused first write creates no key. Each
        // refusal logs once, hence two warnings.
        Prefs.SetFloat("Sens", bad);
        Prefs.SetFloat("Fresh", bad);
        Assert.Equal(0.5f, Prefs.GetFloat("Sens"));
        Assert.False(Prefs.HasKey("Fresh"));
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("not a finite number")));
        Assert.True(Prefs.Save());
        // Changed after the save, so 175 can reach the disk only through the quit below.
        Prefs.SetInt("Coins", 175);
        host.Quit(); // quitting writes the store again

        var reread = Preferences.InFolder(_dir);
        Assert.Equal(175, reread.GetInt("Coins"));
        Assert.Equal(0.5f, reread.GetFloat("Sens"));
    }

    [Fact]
    public void AWriteInterruptedBeforeTheRenameLeavesTheOldFile()
    {
        var target = Path.Combine(_dir, "region");
        AtomicFile.WriteAllText(target, "old");
        // This hook is static and would outlive the test, so the finally block must clear it, or
        // later atomic writes would fail too.
        AtomicFile.BeforeRename = _ => throw new IOException("disk full");
        try
        {
            Assert.False(AtomicFile.TryWriteAllText(target, "new"));
        }
        finally { AtomicFile.BeforeRename = null; }
        Assert.Equal("old", File.ReadAllText(target));
        Assert.Single(Directory.GetFiles(_dir)); // no temporary file left behind
    }
}
