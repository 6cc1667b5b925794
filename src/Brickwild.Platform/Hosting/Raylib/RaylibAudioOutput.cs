using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brickwild.Platform.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brickwild.Platform.Hosting.Raylib;

/// <summary>
/// Feeds the mixer's samples to the sound device. The mixer runs on frame time and the device pulls on its own
/// thread and clock, so a queue sits between them: it starts with a little silence as slack, gives silence when
/// it runs dry and drops the oldest samples when it holds too many.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    const int Slack = 2048;
    static RaylibAudioOutput? s_current;
    readonly AudioStream _stream;
    readonly float[] _ring = new float[Synth.SampleRate / 4];
    readonly object _lock = new();
    int _read, _count;
    bool _disposed;

    RaylibAudioOutput(AudioStream stream) => _stream = stream;

    public int SampleRate => Synth.SampleRate;

    /// <summary>Opens the default device, or returns null (with the reason) when there is none.</summary>
    public static RaylibAudioOutput? TryOpen(out string? reason)
    {
        reason = null;
        // Without a sound card the device library tries every back end and each one complains, on the terminal
        // and through raylib: probe quietly, and the caller says it once.
        SilenceAlsa();
        RaylibLog.Quiet = true;
        RaylibLog.Held = null;
        try { RL.InitAudioDevice(); }
        finally { RaylibLog.Quiet = false; }
        if (!RL.IsAudioDeviceReady())
        {
            reason = "no audio device could be opened" + (RaylibLog.Held is string said ? $" ({said.Replace("raylib: ", "")})" : "");
            return null;
        }
        var stream = RL.LoadAudioStream(Synth.SampleRate, 32, 1);
        if (!RL.IsAudioStreamValid(stream))
        {
            RL.CloseAudioDevice();
            reason = "the audio stream could not be created";
            return null;
        }
        var output = new RaylibAudioOutput(stream);
        output.Push(new float[Slack]);
        s_current = output;
        RL.SetAudioStreamCallback(stream, &Pull);
        RL.PlayAudioStream(stream);
        return output;
    }

    static bool s_alsaSilenced;

    /// <summary>ALSA writes its errors straight to stderr unless it is given a handler; ours drops them.</summary>
    static void SilenceAlsa()
    {
        if (s_alsaSilenced || !OperatingSystem.IsLinux()) return;
        s_alsaSilenced = true;
        // The same library the device layer loads later, so the handler set here is the one it uses.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa) || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&DropAlsaError);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void DropAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }

    public void Write(ReadOnlySpan<float> samples)
    {
        if (!_disposed) Push(samples);
    }

    void Push(ReadOnlySpan<float> samples)
    {
        lock (_lock)
        {
            foreach (var s in samples)
            {
                if (_count == _ring.Length) { _read = (_read + 1) % _ring.Length; _count--; }
                _ring[(_read + _count) % _ring.Length] = s;
                _count++;
            }
        }
    }

    /// <summary>Called by the device's thread for the next samples.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Pull(void* buffer, uint frames)
    {
        var dest = new Span<float>(buffer, (int)frames);
        var self = s_current;
        if (self == null) { dest.Clear(); return; }
        lock (self._lock)
        {
            int n = Math.Min(dest.Length, self._count);
            for (int i = 0; i < n; i++) dest[i] = self._ring[(self._read + i) % self._ring.Length];
            self._read = (self._read + n) % self._ring.Length;
            self._count -= n;
            dest[n..].Clear();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        RL.StopAudioStream(_stream);
        RL.UnloadAudioStream(_stream);
        if (s_current == this) s_current = null;
        RL.CloseAudioDevice();
    }
}
