namespace Brickwild.Platform.Audio;

public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>Makes sound samples by code: tones, sweeps, noise bursts, envelopes, mixing and joining.</summary>
public static class Synth
{
    public const int SampleRate = 44100;

    static int Count(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    public static float[] Silence(float seconds) => new float[Count(seconds)];

    public static float[] Tone(float frequency, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f) =>
        Sweep(frequency, frequency, seconds, wave, volume);

    /// <summary>A tone gliding from one frequency to another.</summary>
    public static float[] Sweep(float from, float to, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f)
    {
        var s = new float[Count(seconds)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double f = from + (to - from) * ((double)i / Math.Max(1, s.Length));
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            s[i] = volume * Wave(wave, phase);
        }
        return s;
    }

    static float Wave(Waveform w, double phase) => w switch
    {
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
        Waveform.Saw => (float)(2 * phase - 1),
        _ => (float)Math.Sin(2 * Math.PI * phase),
    };

    /// <summary>White noise, softened by a one-pole low-pass (1 = none, towards 0 = duller).</summary>
    public static float[] Noise(float seconds, float volume = 0.5f, float brightness = 1f, int seed = 1)
    {
        var rng = new Random(seed);
        var s = new float[Count(seconds)];
        float a = Math.Clamp(brightness, 0.001f, 1f), y = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1);
            y += a * (x - y);
            s[i] = volume * y;
        }
        return s;
    }

    /// <summary>Shapes the samples with attack, decay to a sustain level, and a release at the end (seconds).</summary>
    public static float[] Envelope(float[] samples, float attack, float decay, float sustain, float release)
    {
        var s = (float[])samples.Clone();
        int a = Count(attack), d = Count(decay), r = Count(release), n = s.Length;
        for (int i = 0; i < n; i++)
        {
            float g = i < a ? (float)i / a
                : i < a + d ? 1 - (1 - sustain) * (i - a) / d
                : sustain;
            int fromEnd = n - i;
            if (fromEnd < r) g *= (float)fromEnd / r;
            s[i] *= g;
        }
        return s;
    }

    /// <summary>Exponential fade: the level halves every <paramref name="halfLife"/> seconds (plucks, thuds).</summary>
    public static float[] Decay(float[] samples, float halfLife)
    {
        var s = (float[])samples.Clone();
        double k = Math.Log(0.5) / Math.Max(1e-4, halfLife * SampleRate);
        for (int i = 0; i < s.Length; i++) s[i] *= (float)Math.Exp(k * i);
        return s;
    }

    /// <summary>Adds the parts sample by sample (clamped to -1..1); the result is as long as the longest part.</summary>
    public static float[] Mix(params float[][] parts)
    {
        var s = new float[parts.Length == 0 ? 0 : parts.Max(p => p.Length)];
        foreach (var p in parts)
            for (int i = 0; i < p.Length; i++) s[i] += p[i];
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return s;
    }

    public static float[] Concat(params float[][] parts)
    {
        var s = new float[parts.Sum(p => p.Length)];
        int o = 0;
        foreach (var p in parts) { p.CopyTo(s, o); o += p.Length; }
        return s;
    }

    /// <summary>A struck, bell-like note: the tone with softer overtones, fading by <paramref name="halfLife"/>.</summary>
    public static float[] Bell(float frequency, float seconds, float volume = 0.4f, float halfLife = 0.12f) =>
        Decay(Envelope(Mix(Tone(frequency, seconds, Waveform.Sine, volume), Tone(frequency * 2.01f, seconds, Waveform.Sine, volume * 0.35f),
            Tone(frequency * 3.02f, seconds, Waveform.Sine, volume * 0.12f)), 0.003f, 0, 1, 0.02f), halfLife);

    /// <summary>Delays the samples by <paramref name="seconds"/> (silence in front), for notes laid over one another.</summary>
    public static float[] At(float seconds, float[] samples) => Concat(Silence(seconds), samples);

    /// <summary>
    /// Makes the samples loop without a click: the last <paramref name="seconds"/> are faded into the start and cut off.
    /// </summary>
    public static float[] LoopSeam(float[] samples, float seconds)
    {
        int n = Math.Min(Count(seconds), samples.Length / 2);
        if (n == 0) return (float[])samples.Clone();
        var s = new float[samples.Length - n];
        Array.Copy(samples, s, s.Length);
        for (int i = 0; i < n; i++)
        {
            float w = (float)i / n;
            s[i] = samples[i] * w + samples[s.Length + i] * (1 - w);
        }
        return s;
    }

    public static AudioClip Clip(string name, float[] samples) => new(name, samples, SampleRate);
}
