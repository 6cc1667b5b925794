/*
 * Checks how the player's pose is written to and read from its record file, and when loading and
 * saving may happen. A record is six pairs of characters, a sign and a magnitude, for the position
 * in tenths and then the angles in whole degrees. Some tests call the encoding and decoding
 * directly on a loaded player. Others start with an unloaded one and no HUD, put a record on disk
 * from the setup callback before the player becomes active, and then create the HUD to let loading
 * go on.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Player;
using Brickwild.Shell;
using Brickwild.World;

namespace Brickwild.Tests.Player;

public class PlayerRecordTests
{
    /// <summary>
    /// Worked out at each use, so it follows the current WorldPath.
    /// </summary>
    static string RecordPath => WorldFiles.WorldPath + PlayerController.PlayerDataFile;

    [Fact]
    public void RecordExampleStoresTwelveCodesAndReloadsTruncated()
    {
        using var f = new PlayerFixture();
        f.Player.Transform.Position = new Vector3(12.34f, 40, -7.25f);
        f.Player.Transform.LocalEulerAngles = new Vector3(0, 270.6f, 0);
        string data = f.Player.CompressData();
        // Sign 1 means above zero, and 0 means negative or zero. Thus 12.34 becomes 1, 123, then
        // -7.25 becomes 0, 72 and a heading of 270.6 becomes 1, 270; digits beyond a tenth or a
        // whole degree are cut towards zero, which is why -7.2 is read back.
        Assert.Equal(new[] { 1, 123, 1, 400, 0, 72, 0, 0, 1, 270, 0, 0 }, data.Select(c => (int)c).ToArray());

        f.Player.SavePlayerData();
        f.Player.Transform.Position = Vector3.Zero;
        f.Player.Transform.LocalEulerAngles = Vector3.Zero;
        f.Player.LoadPlayerData();
        var p = f.Player.Transform.Position;
        Assert.Equal(12.3f, p.X, 4);
        Assert.Equal(40f, p.Y, 4);
        Assert.Equal(-7.2f, p.Z, 4);
        Assert.Equal(270f, f.Player.Transform.LocalEulerAngles.Y, 3);
    }

    // Just below a tenth the stored value rounds up to it; the written line must say so too.
    [Fact]
    public void TheWrittenAndTheReadRecordAreDescribedAlike()
    {
        using var f = new PlayerFixture();
        using var logs = new LogCapture();
        // 4.1996 * 10 + 0.005 is 42.001, so it is stored as 42 and read as 4.2. -0.0001 is stored
        // as zero and must be logged as 0.0, without a minus sign.
        f.Player.Transform.Position = new Vector3(-0.0001f, 8.4f, 4.1996f);
        f.Player.SavePlayerData();
        f.Player.LoadPlayerData();
        Assert.True(logs.Contains("Player record written: at 0.0 8.4 4.2, heading 0"));
        Assert.True(logs.Contains("Player record read: at 0.0 8.4 4.2, heading 0"));
    }

    /// <summary>
    /// The bed at (3, 2, 4) is stored with the lying height of half a unit added, giving 30, 25 and
    /// 40. The heading is the 90 the player had while standing, not the 180 of the bed.
    /// </summary>
    [Fact]
    public void ALyingPlayerIsStoredAtTheBedWithTheStandingAngles()
    {
        using var f = new PlayerFixture();
        f.Player.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        f.Player.ChangeCondition(PlayerController.Condition.Lie, new Vector3(3, 2, 4), new Vector3(0, 180, 0));
        var codes = f.Player.CompressData().Select(c => (int)c).ToArray();
        Assert.Equal(new[] { 1, 30, 1, 25, 1, 40, 0, 0, 1, 90, 0, 0 }, codes);
    }

    /// <summary>
    /// In order: an empty record; x alone; x and y followed by a sign without its magnitude, so z
    /// is kept; a full-length record with 5 as the sign of x and an undecodable magnitude for the
    /// heading, so those two are kept while y and z load; and an intact record, where a stored zero
    /// replaces the scene value.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> DamagedRecords => new()
    {
        // Scene values are (1, 2, 3) / (0, 45, 0); whatever does not decode keeps them.
        { "", new(1, 2, 3), new(0, 45, 0) },
        { "\u0001\u007B", new(12.3f, 2, 3), new(0, 45, 0) },
        { "\u0001\u007B\u0000\u0032\u0001", new(12.3f, -5, 3), new(0, 45, 0) },
        { "\u0005\u007B\u0001\u0032\u0001\u0014\u0000\u0000\u0001\uFFFD\u0000\u0000", new(1, 5, 2), new(0, 45, 0) },
        { "\u0000\u0000\u0001\u0032\u0000\u0000\u0000\u0000\u0001\u005A\u0000\u0000", new(0, 5, 0), new(0, 90, 0) },
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void DamagedRecordsLoadWhatDecodesAndKeepTheRest(string data, Vector3 pos, Vector3 rot)
    {
        var warnings = new List<string>();
        void OnLog(LogLevel level, string text) { if (level == LogLevel.Warning) warnings.Add(text); }
        Log.Message += OnLog;
        try
        {
            var p = new Vector3(1, 2, 3);
            var r = new Vector3(0, 45, 0);
            bool whole = PlayerController.DecompressData(data, ref p, ref r);
            Assert.Equal(pos, p);
            Assert.Equal(rot, r);
            // A warning is due exactly when something was lost: none for a record of 12 characters
            // that decodes whole, at least one for a shorter or partly unreadable record.
            Assert.Equal(data.Length == 12 && whole, warnings.Count == 0);
        }
        finally { Log.Message -= OnLog; }
    }

    /// <summary>
    /// Saving too early would replace the stored pose with the scene's start pose, so a save before
    /// the record is read must leave the file as it is. A pose holding NaN or infinity must
    /// likewise leave the file alone and log an error.
    /// </summary>
    [Fact]
    public void ThePlayerIsNeverSavedBeforeTheRecordIsReadNorWithAPoseThatIsNoNumber()
    {
        // At (5, 50, 5) facing 90 degrees.
        const string stored = "\u0001\u0032\u0001\u01F4\u0001\u0032\u0000\u0000\u0001\u005A\u0000\u0000";
        using var f = new PlayerFixture(loaded: false, withHud: false, setup: _ =>
        {
            Directory.CreateDirectory(WorldFiles.WorldPath);
            File.WriteAllText(RecordPath, stored);
        });
        using var log = new LogCapture();
        f.Host.RunFor(1);
        // The window closed or minimised while the world loads: the world save reaches the player.
        f.Player.SavePlayerData();
        Assert.Equal(stored, File.ReadAllText(RecordPath));

        QuietHud.Make();
        // With the HUD present, this is long enough for the record to be read; the position then
        // matches the stored (5, 50, 5).
        f.Host.RunFor(0.55f);
        Assert.Equal(new Vector3(5, 50, 5), f.Player.Transform.Position);
        f.Player.Transform.Position = new Vector3(float.NaN, 50, float.PositiveInfinity);
        f.Player.Transform.LocalEulerAngles = new Vector3(0, float.NaN, 0);
        f.Player.SavePlayerData();
        Assert.Equal(stored, File.ReadAllText(RecordPath));
        Assert.Contains(log.Errors, e => e.Contains("Player record") && e.Contains("not a number"));
    }

    [Fact]
    public void LoadingWaitsForTheHudThenPlacesThePlayerAndSavesANewWorld()
    {
        // The callback runs after the fixture has set its own load type and before the player is
        // activated, so New and the record are in place when loading begins.
        using var f = new PlayerFixture(loaded: false, withHud: false, setup: _ =>
        {
            Global.loadType = Global.LoadType.New;
            Global.m_LoadingFillAmount = 0.4f;
            // A record below the world: loaded as it is, then put back above the world.
            Directory.CreateDirectory(WorldFiles.WorldPath);
            File.WriteAllText(RecordPath, "\u0001\u0032\u0000\u01F4\u0001\u0032\u0000\u0000\u0001\u005A\u0000\u0000");
        });
        // However long the HUD is missing, the player stays at the start position with its
        // collider off.
        f.Host.RunFor(3);
        Assert.False(f.Player.bLoaded);
        Assert.False(f.Motor.Enabled);
        Assert.Equal(new Vector3(0, PlayerFixture.HalfHeight + 0.1f, 0), f.Player.Transform.Position);

        var hud = QuietHud.Make();
        f.Host.RunFor(0.55f);
        var p = f.Player.Transform.Position;
        Assert.Equal(5, p.X, 4);
        // The record holds -50 for y, below the low limit of 0, so the player is put at the high
        // limit plus 5, 128 + 5 = 133. The x of 5 and the heading of 90 are kept.
        Assert.Equal(133, p.Y, 4);
        Assert.Equal(90, f.Player.Transform.LocalEulerAngles.Y, 3);
        Assert.False(f.Motor.Enabled);

        f.BringIn();
        // A new world is saved at once, the player record with it.
        var saved = File.ReadAllText(RecordPath);
        Assert.Equal(12, saved.Length);
        // Stored in tenths, a hair of tolerance included (as the record does).
        Assert.Equal((int)((double)f.Player.Transform.Position.Y * 10 + 0.005), saved[3]);
        Assert.Equal(0.4f, hud.m_LoadingBar!.StartFill);
        Assert.InRange(hud.m_LoadingBar.Duration, 0.5f, 1f);
    }

    /// <summary>
    /// The travel runs over time: the collider is off after one frame, the player is at the target
    /// within half a second, and the collider is on again about two seconds later.
    /// </summary>
    [Fact]
    public void CheckpointMovesThePlayerWithMovementPausedMeanwhile()
    {
        using var f = new PlayerFixture();
        f.Player.LoadCheckPoint(new Vector3(10, 5, 10));
        f.Host.Step(1);
        Assert.False(f.Motor.Enabled);
        Assert.InRange(f.Hud.m_LoadingBar!.Duration, 2, 4);
        f.Host.RunFor(0.5f);
        Assert.Equal(10, f.Player.Transform.Position.X, 4);
        f.Host.RunFor(2);
        Assert.True(f.Motor.Enabled);
        // The travel ends as a loading does, by marking the player as brought in.
        f.Player.bLoaded = false;
        Assert.True(f.Host.RunUntil(() => f.Player.bLoaded, 200));
    }
}
