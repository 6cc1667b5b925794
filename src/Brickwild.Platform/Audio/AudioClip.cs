/*
 * Pairs a named sample buffer with its playback rate, from which the duration follows.
 */
namespace Brickwild.Platform.Audio;

/// <summary>Mono PCM samples (-1..1) made by code, at a fixed sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int frequency = Synth.SampleRate)
    {
        // Length divides by the rate, so it must be above zero; 22050 samples at 44100 last 0.5 s.
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        Name = name;
        Samples = samples;
        Frequency = frequency;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int Frequency { get; }
    public int SampleCount => Samples.Length;
    public float Length => (float)Samples.Length / Frequency;

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s)";
}
