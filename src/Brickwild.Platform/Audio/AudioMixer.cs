namespace Brickwild.Platform.Audio;

/// <summary>Where mixed sound goes: a device stream, or nothing.</summary>
public interface IAudioOutput
{
    int SampleRate { get; }
    /// <summary>Takes the next mono samples, in order; called once per frame on the main thread.</summary>
    void Write(ReadOnlySpan<float> samples);
}

/// <summary>
/// Mixes every playing source into the output once per frame. Play positions advance by the frame's real time
/// whether or not there is a device, so sounds start, loop and end the same way on a silent machine.
/// </summary>
public sealed class AudioMixer : FrameSystem
{
    internal readonly List<AudioSource> Sources = new();
    float[] _buffer = [];
    double _carry;

    /// <summary>The device, or null: positions still advance, nothing is heard.</summary>
    public IAudioOutput? Output { get; set; }
    public int SampleRate => Output?.SampleRate ?? Synth.SampleRate;
    public float MasterVolume { get; set; } = 1f;
    /// <summary>Output samples produced since start.</summary>
    public long SamplesMixed { get; private set; }

    public override void EndOfFrame()
    {
        var app = Application.Current;
        if (app.IsPaused) return;
        Mix(app.Time.UnscaledDeltaTime);
    }

    /// <summary>Advances every source by <paramref name="seconds"/> and sends the mix to the output.</summary>
    public void Mix(float seconds)
    {
        double want = _carry + Math.Max(0, seconds) * SampleRate;
        int n = (int)Math.Floor(want);
        _carry = want - n;
        if (n == 0) return;
        float[]? buf = null;
        if (Output != null)
        {
            if (_buffer.Length < n) _buffer = new float[n];
            Array.Clear(_buffer, 0, n);
            buf = _buffer;
        }
        for (int i = Sources.Count - 1; i >= 0; i--)
            Sources[i].Advance(n, buf, SampleRate, MasterVolume);
        SamplesMixed += n;
        if (buf != null)
        {
            for (int i = 0; i < n; i++) buf[i] = Math.Clamp(buf[i], -1f, 1f);
            Output!.Write(buf.AsSpan(0, n));
        }
    }

    public override void Shutdown()
    {
        if (Output is IDisposable d) d.Dispose();
        Output = null;
    }
}
