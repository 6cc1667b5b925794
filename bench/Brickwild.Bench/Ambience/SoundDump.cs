/*
 * Gathers the standard and player clips into one named list, writes each through Write, and
 * reports length and peak per clip.
 */
using Brickwild.Content;
using Brickwild.Platform.Audio;

namespace Brickwild.Bench.Ambience;

/// <summary>Writes every synthesised clip as a 16-bit WAV file, for listening to them (sounds --out DIR).</summary>
internal static class SoundDump
{
    public static object Run(string[] args)
    {
        string dir = new BenchOptions(args, "--out").Text("--out") ?? "sounds";
        Directory.CreateDirectory(dir);
        // The two-digit position keeps the standard clips in their list order when the folder is
        // sorted by name.
        var clips = GameSounds.Standard.Select((c, n) => (Name: $"{n:00} {c.Name}", Clip: c))
            .Concat(PlayerSounds.Footsteps.Concat(PlayerSounds.Jumps).Concat(PlayerSounds.Swims)
                .Append(PlayerSounds.Splash).Append(PlayerSounds.Place).Append(PlayerSounds.Remove).Select(c => (Name: "player " + c.Name, Clip: c)))
            .ToList();
        foreach (var (name, clip) in clips) Write(Path.Combine(dir, name + ".wav"), clip);
        return new
        {
            benchmark = "sounds",
            folder = Path.GetFullPath(dir),
            clips = clips.Select(c => new { name = c.Name, seconds = Math.Round(c.Clip.Length, 3), peak = Math.Round(c.Clip.Samples.Max(MathF.Abs), 3) }),
        };
    }

    /// <summary>
    /// The 44-byte header describes mono 16-bit PCM. Its RIFF size leaves out the first 8 bytes:
    /// 1000 samples give 2000 data bytes and a size of 2036. The casts to short matter, since they
    /// choose the field's width.
    /// </summary>
    static void Write(string path, AudioClip clip)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = clip.SampleCount * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(clip.Frequency); w.Write(clip.Frequency * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        // Samples beyond full scale are clamped instead of wrapping: 1.5 becomes 49150, then
        // 32767.
        foreach (var s in clip.Samples) w.Write((short)Math.Clamp(s * 32767, -32768, 32767));
    }
}
