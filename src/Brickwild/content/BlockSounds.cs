/*
 * Synthesises three sound clips in code, each on the first read of its property; the ??= keeps the
 * clip in a static field, so later reads hand out the same instance.
 */
using Brickwild.Platform.Audio;

namespace Brickwild.Content;

/// <summary>The sounds of the interactive blocks, synthesised once: a door, the fuse's hiss and the blast.</summary>
public static class BlockSounds
{
    static AudioClip? s_door, s_hiss, s_boom;

    /// <summary>
    /// Two pieces in sequence: 0.18 s of a falling square sweep mixed with noise, then a 0.15 s low
    /// tone with noise that dies away.
    /// </summary>
    public static AudioClip Door => s_door ??= Synth.Clip("door",
        Synth.Concat(
            Synth.Envelope(Synth.Mix(Synth.Sweep(140, 90, 0.18f, Waveform.Square, 0.12f), Synth.Noise(0.18f, 0.15f, 0.25f, 61)), 0.01f, 0.05f, 0.6f, 0.08f),
            Synth.Decay(Synth.Mix(Synth.Noise(0.15f, 0.4f, 0.3f, 62), Synth.Tone(70, 0.15f, Waveform.Sine, 0.3f)), 0.03f)));

    public static AudioClip FuseHiss => s_hiss ??= Synth.Clip("fuse hiss",
        Synth.Envelope(Synth.Noise(1f, 0.22f, 1f, 71), 0.05f, 0.1f, 0.9f, 0.05f));

    public static AudioClip Explosion => s_boom ??= Synth.Clip("explosion",
        Synth.Decay(Synth.Mix(Synth.Noise(1.6f, 0.9f, 0.35f, 81), Synth.Sweep(90, 30, 1.2f, Waveform.Sine, 0.8f)), 0.35f));
}
