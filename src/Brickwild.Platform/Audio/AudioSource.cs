namespace Brickwild.Platform.Audio;

/// <summary>
/// Plays a clip on its object: play (from the start), stop, loop, one-shots over the current sound, volume,
/// pitch and play position. Disabling the component silences it and keeps the main clip's place (one-shots are
/// dropped); enabling it again resumes from there, or plays the clip from the start when nothing was playing and
/// <see cref="PlayOnAwake"/> is set.
/// </summary>
public sealed class AudioSource : Component
{
    struct Voice
    {
        public AudioClip Clip;
        public double Position;
        public float Volume;
    }

    readonly List<Voice> _oneShots = new();
    double _position;
    bool _playing, _paused;
    float _volume = 1f, _pitch = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public bool Mute { get; set; }
    public float Volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }
    /// <summary>Playback speed and pitch together (0 to 3).</summary>
    public float Pitch { get => _pitch; set => _pitch = Math.Clamp(value, 0f, 3f); }

    /// <summary>The main clip or a one-shot is sounding (a disabled source sounds nothing).</summary>
    public bool IsPlaying => IsActiveAndEnabled && ((_playing && !_paused) || _oneShots.Count > 0);

    /// <summary>Play position of the main clip in seconds.</summary>
    public float Time
    {
        get => Clip == null ? 0 : (float)(_position / Clip.Frequency);
        set => TimeSamples = Clip == null ? 0 : (int)(value * Clip.Frequency);
    }

    public int TimeSamples
    {
        get => (int)_position;
        set => _position = Clip == null ? 0 : Math.Clamp(value, 0, Math.Max(0, Clip.SampleCount - 1));
    }

    public void Play()
    {
        if (Clip == null) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Cannot play a disabled audio source on '{Name}'");
            return;
        }
        _position = 0;
        _playing = true;
        _paused = false;
    }

    public void Stop()
    {
        _playing = false;
        _paused = false;
        _position = 0;
        _oneShots.Clear();
    }

    public void Pause() { if (_playing) _paused = true; }
    public void UnPause() => _paused = false;

    /// <summary>Plays a clip once over whatever this source is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        _oneShots.Add(new Voice { Clip = clip, Volume = Math.Max(0, volumeScale) });
    }

    protected override void OnEnabled()
    {
        SceneObject.App.Get<AudioMixer>().Sources.Add(this);
        // A sound switched off and on again goes on where it was, so a looping ambience does not restart.
        if (!_playing && PlayOnAwake && Clip != null) Play();
    }

    protected override void OnDisabled()
    {
        SceneObject.App.Get<AudioMixer>().Sources.Remove(this);
        _oneShots.Clear();
    }

    /// <summary>Moves the play positions on by <paramref name="frames"/> output samples, adding the sound to <paramref name="mix"/> when given.</summary>
    internal void Advance(int frames, float[]? mix, int outputRate, float master)
    {
        float gain = Mute ? 0 : _volume * master;
        if (_playing && !_paused && Clip != null)
        {
            double step = _pitch * Clip.Frequency / outputRate;
            if (!Render(Clip, ref _position, step, frames, Loop, mix, gain))
            {
                _playing = false;
                _position = 0;
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            double step = _pitch * v.Clip.Frequency / outputRate;
            if (Render(v.Clip, ref v.Position, step, frames, false, mix, gain * v.Volume)) _oneShots[i] = v;
            else _oneShots.RemoveAt(i);
        }
    }

    /// <summary>False when a clip that does not loop has ended.</summary>
    static bool Render(AudioClip clip, ref double pos, double step, int frames, bool loop, float[]? mix, float gain)
    {
        var s = clip.Samples;
        int len = s.Length;
        if (len == 0) return false;
        double start = pos;
        if (mix != null && gain > 0)
        {
            for (int i = 0; i < frames; i++)
            {
                double p = start + step * i;
                if (p >= len)
                {
                    if (!loop) break;
                    p %= len;
                }
                int i0 = (int)p;
                int i1 = i0 + 1 < len ? i0 + 1 : (loop ? 0 : i0);
                float t = (float)(p - i0);
                mix[i] += (s[i0] + (s[i1] - s[i0]) * t) * gain;
            }
        }
        double end = start + step * frames;
        if (end >= len)
        {
            if (!loop) return false;
            end %= len;
        }
        pos = end;
        return true;
    }
}
