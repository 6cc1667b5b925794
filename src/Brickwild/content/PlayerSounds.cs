/*
 * Synthesises the player's sound clips from sweeps and noise on demand. Each public property
 * builds its clip or array the first time it is read and keeps it in a static field, so the first
 * reader pays for the synthesis and later ones get the same object. Callers share those arrays, so
 * replacing an element in one changes it for all of them.
 */
using Brickwild.Platform.Audio;

namespace Brickwild.Content;

/// <summary>The player's sounds, synthesised once: footsteps, jumps, swimming strokes, splash, placing and removing.</summary>
public static class PlayerSounds
{
    /// <summary>
    /// Null means not built yet; ??= fills the field on first read.
    /// </summary>
    static AudioClip[]? s_steps, s_jumps, s_swims;
    static AudioClip? s_splash, s_place, s_remove;

    public static AudioClip[] Footsteps => s_steps ??=
    [
        Step("step 1", 1, 0.55f),
        Step("step 2", 2, 0.5f),
        Step("step 3", 3, 0.6f),
    ];

    public static AudioClip[] Jumps => s_jumps ??=
    [
        Synth.Clip("jump 1", Synth.Envelope(Synth.Mix(Synth.Sweep(180, 320, 0.16f, Waveform.Triangle, 0.25f), Synth.Noise(0.16f, 0.12f, 0.4f, 11)), 0.005f, 0.05f, 0.5f, 0.08f)),
        Synth.Clip("jump 2", Synth.Envelope(Synth.Mix(Synth.Sweep(160, 300, 0.18f, Waveform.Triangle, 0.25f), Synth.Noise(0.18f, 0.12f, 0.4f, 12)), 0.005f, 0.05f, 0.5f, 0.1f)),
    ];

    public static AudioClip[] Swims => s_swims ??=
    [
        Synth.Clip("swim 1", Synth.Envelope(Synth.Noise(0.6f, 0.25f, 0.15f, 21), 0.15f, 0.2f, 0.5f, 0.25f)),
        Synth.Clip("swim 2", Synth.Envelope(Synth.Noise(0.7f, 0.22f, 0.12f, 22), 0.2f, 0.2f, 0.5f, 0.3f)),
    ];

    public static AudioClip Splash => s_splash ??=
        Synth.Clip("splash", Synth.Decay(Synth.Mix(Synth.Noise(0.7f, 0.5f, 0.5f, 31), Synth.Sweep(400, 120, 0.3f, Waveform.Sine, 0.15f)), 0.15f));

    public static AudioClip Place => s_place ??=
        Synth.Clip("place block", Synth.Envelope(Synth.Mix(Synth.Sweep(220, 110, 0.1f, Waveform.Square, 0.2f), Synth.Noise(0.1f, 0.2f, 0.3f, 41)), 0.002f, 0.03f, 0.3f, 0.05f));

    public static AudioClip Remove => s_remove ??=
        Synth.Clip("remove block", Synth.Decay(Synth.Noise(0.25f, 0.45f, 0.6f, 51), 0.05f));

    /// <summary>
    /// Only seed and brightness separate the footsteps. Brightness is scaled by 0.4 before it
    /// reaches the noise, so 0.55, 0.5 and 0.6 become 0.22, 0.2 and 0.24.
    /// </summary>
    static AudioClip Step(string name, int seed, float brightness) =>
        Synth.Clip(name, Synth.Envelope(Synth.Noise(0.12f, 0.3f, brightness * 0.4f, seed), 0.004f, 0.04f, 0.3f, 0.05f));
}
