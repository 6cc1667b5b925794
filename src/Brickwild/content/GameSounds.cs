using Brickwild.Ambience;
using Brickwild.Platform;
using Brickwild.Platform.Audio;
using static Brickwild.Platform.Audio.Synth;

namespace Brickwild.Content;

/// <summary>
/// The game's shared sound list, made by code once: every interface and world object that makes one of these
/// sounds carries the whole list and plays a sound by its index.
/// </summary>
public static class GameSounds
{
    public const int Click = 0;
    /// <summary>Coins or gems gained, a purchase made.</summary>
    public const int Gain = 1;
    public const int Door = 2;
    /// <summary>A lit fuse; loops.</summary>
    public const int FuseHiss = 3;
    public const int Explosion = 4;
    public const int CoinPickUp = 5;
    public const int ChestOpen = 6;
    /// <summary>Water lapping; loops.</summary>
    public const int Water = 7;
    public const int WheelTick = 8;
    /// <summary>One step of a number counting up; loops while it counts.</summary>
    public const int CounterTick = 9;

    static AudioClip[]? s_clips;

    /// <summary>The clips in index order (<see cref="Click"/> … <see cref="CounterTick"/>).</summary>
    public static IReadOnlyList<AudioClip> Standard => s_clips ??=
    [
        Clip("click", Mix(Bell(1500, 0.06f, 0.3f, 0.012f), Decay(Noise(0.01f, 0.15f, 0.5f, 61), 0.002f))),
        Clip("gain", Mix(Bell(1046.5f, 0.5f, 0.3f, 0.1f), At(0.08f, Bell(1318.5f, 0.5f, 0.28f, 0.1f)), At(0.16f, Bell(1568f, 0.6f, 0.3f, 0.14f)))),
        Clip("door", Mix(
            Envelope(Sweep(190, 130, 0.28f, Waveform.Triangle, 0.18f), 0.03f, 0.1f, 0.6f, 0.08f),
            At(0.24f, Decay(Mix(Sweep(120, 60, 0.18f, Waveform.Sine, 0.45f), Noise(0.18f, 0.3f, 0.08f, 71)), 0.035f)))),
        Clip("fuse hiss", LoopSeam(Mix(Noise(1.05f, 0.16f, 0.9f, 81), Crackle(1.05f, 82)), 0.05f)),
        Clip("explosion", Mix(
            Decay(Noise(1.4f, 0.8f, 0.06f, 91), 0.28f),
            Decay(Sweep(80, 30, 1.4f, Waveform.Sine, 0.6f), 0.25f),
            Decay(Noise(0.3f, 0.35f, 0.5f, 92), 0.04f))),
        Clip("coin", Concat(Bell(987.8f, 0.07f, 0.3f, 0.2f), Bell(1318.5f, 0.3f, 0.3f, 0.08f))),
        Clip("chest open", Mix(
            Envelope(Sweep(200, 320, 0.3f, Waveform.Triangle, 0.14f), 0.04f, 0.1f, 0.6f, 0.1f),
            At(0.25f, Bell(1046.5f, 0.4f, 0.22f, 0.08f)), At(0.32f, Bell(1318.5f, 0.4f, 0.22f, 0.08f)),
            At(0.39f, Bell(1568f, 0.4f, 0.22f, 0.08f)), At(0.46f, Bell(2093f, 0.5f, 0.2f, 0.12f)))),
        Clip("water", LoopSeam(Lapping(2.2f, 101), 0.2f)),
        Clip("wheel tick", Mix(Bell(2400, 0.03f, 0.25f, 0.004f), Decay(Noise(0.01f, 0.2f, 0.7f, 111), 0.0015f))),
        Clip("counter tick", Bell(1760, 0.05f, 0.2f, 0.01f)),
    ];

    /// <summary>A sound controller with the whole list on <paramref name="on"/>, playing only when asked.</summary>
    public static SoundController AddController(SceneObject on)
    {
        var s = on.AddComponent<SoundController>();
        s.playOnAwake = false;
        s.clips.AddRange(Standard);
        return s;
    }

    /// <summary>Sparse soft pops over the hiss of a burning fuse.</summary>
    static float[] Crackle(float seconds, int seed)
    {
        var rng = new Random(seed);
        var s = Silence(seconds);
        for (int k = 0; k < 14; k++)
        {
            var pop = Decay(Noise(0.012f, 0.35f, 0.6f, seed + k), 0.002f);
            int at = rng.Next(0, Math.Max(1, s.Length - pop.Length));
            for (int i = 0; i < pop.Length; i++) s[at + i] += pop[i];
        }
        return s;
    }

    /// <summary>Dull noise swelling and falling a few times: small waves on a shore.</summary>
    static float[] Lapping(float seconds, int seed)
    {
        var s = Noise(seconds, 0.9f, 0.05f, seed);
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / SampleRate;
            s[i] *= (float)(0.45 + 0.35 * Math.Sin(2 * Math.PI * 0.9 * t) + 0.2 * Math.Sin(2 * Math.PI * 2.3 * t + 1));
        }
        return s;
    }
}
