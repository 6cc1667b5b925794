using Brickwild.Platform.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brickwild.Platform.Hosting.Raylib;

/// <summary>
/// Feeds the mixer's samples to a raylib audio stream. The mixer runs on frame time and the device on its own
/// clock, so a small queue sits between them: it pads with silence when short and drops the oldest when long.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    const int Chunk = 1024;
    readonly AudioStream _stream;
    readonly Queue<float> _queue = new();
    readonly float[] _chunk = new float[Chunk];
    bool _disposed;

    RaylibAudioOutput(AudioStream stream) => _stream = stream;

    public int SampleRate => Synth.SampleRate;

    /// <summary>Opens the default device, or returns null (with the reason) when there is none.</summary>
    public static RaylibAudioOutput? TryOpen(out string? reason)
    {
        reason = null;
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            reason = "no audio device could be opened";
            return null;
        }
        RL.SetAudioStreamBufferSizeDefault(Chunk);
        var stream = RL.LoadAudioStream(Synth.SampleRate, 32, 1);
        if (!RL.IsAudioStreamValid(stream))
        {
            RL.CloseAudioDevice();
            reason = "the audio stream could not be created";
            return null;
        }
        RL.PlayAudioStream(stream);
        return new RaylibAudioOutput(stream);
    }

    public void Write(ReadOnlySpan<float> samples)
    {
        if (_disposed) return;
        foreach (var s in samples) _queue.Enqueue(s);
        int max = SampleRate / 5;
        while (_queue.Count > max) _queue.Dequeue();
        while (RL.IsAudioStreamProcessed(_stream))
        {
            int i = 0;
            for (; i < Chunk && _queue.Count > 0; i++) _chunk[i] = _queue.Dequeue();
            Array.Clear(_chunk, i, Chunk - i);
            fixed (float* p = _chunk) RL.UpdateAudioStream(_stream, p, Chunk);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        RL.UnloadAudioStream(_stream);
        RL.CloseAudioDevice();
    }
}
