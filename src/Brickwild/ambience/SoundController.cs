using System.Collections;
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Audio;
using Brickwild.Platform.Storage;
using Brickwild.Shell;

namespace Brickwild.Ambience;

/// <summary>
/// The one sound component of the game: owns its object's audio source, picks clips from its list by index, can
/// randomise volume and pitch, follows the player's sound option every frame (a loop switched off and on goes on
/// where it was) and can remove its object when the sound has ended. Set its fields before its object activates.
/// </summary>
public sealed class SoundController : Component
{
    public SoundType m_SoundType = SoundType.Audio;
    public List<AudioClip> clips = new();
    public bool playOnAwake = true;
    public bool loop;
    public float delayOnAwake;
    public bool randomVolume;
    public Vector2 volume = new(1, 1);
    public bool randomPitch;
    public Vector2 pitch = new(1, 1);
    public bool destroyOnEnd;
    public float destroyDelay;
    public bool bStartPlay;
    public AudioSource? m_Audio;
    public float m_CurrentPlayTime;

    FrameRoutine? _playRoutine;

    /// <summary>A play has been asked for and starts on the next frame.</summary>
    public bool IsPlayPending => _playRoutine is { IsDone: false };

    protected override void OnCreated()
    {
        if (!Prefs.HasKey(Global.Keys.AudioOn)) Prefs.SetInt(Global.Keys.AudioOn, 1);
        m_Audio = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        // Only this component starts the source, so a clip never plays twice on creation.
        m_Audio.PlayOnAwake = false;
        m_Audio.Loop = loop;
        m_Audio.Enabled = Global.ReadInt(Global.Keys.AudioOn, 1) != 0;
        if (clips.Count > 0) m_Audio.Clip = clips[UniformRandom.Range(0, clips.Count)];
        DrawVolumeAndPitch();
        if (!playOnAwake) return;
        if (delayOnAwake > 0) Invoke(nameof(PlaySound), delayOnAwake);
        else StartPlayRoutine();
    }

    protected override void OnUpdate()
    {
        var source = m_Audio;
        if (source == null) return;
        bool e = IsSoundEnabled();
        if (e != source.Enabled)
        {
            bool looping = loop && source.IsPlaying;
            if (looping) m_CurrentPlayTime = source.Time;
            source.Enabled = e;
            if (loop && source.IsPlaying) source.Time = m_CurrentPlayTime;
        }
        if (source.Enabled)
        {
            if (loop && bStartPlay && !source.IsPlaying && !IsPlayPending) StartPlayRoutine();
            if (destroyOnEnd && bStartPlay)
            {
                if (destroyDelay > 0)
                {
                    destroyOnEnd = false;
                    SceneObject.Destroy(SceneObject, destroyDelay);
                }
                else if (!source.IsPlaying) SceneObject.Destroy(SceneObject);
            }
        }
        else if (destroyOnEnd) SceneObject.Destroy(SceneObject);
    }

    /// <summary>Plays the current clip from the next frame.</summary>
    public void PlaySound() => StartPlayRoutine();

    /// <summary>Plays <c>clips[num]</c> from the next frame; an index without a clip warns and plays nothing.</summary>
    public void PlaySound(int num)
    {
        if ((uint)num >= (uint)clips.Count || clips[num] == null)
        {
            Log.Warning($"No sound {num} on '{Name}' ({clips.Count} clips)");
            return;
        }
        if (IsSoundEnabled()) DrawVolumeAndPitch();
        if (m_Audio != null) m_Audio.Clip = clips[num];
        StartPlayRoutine();
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever is playing, from the next frame.</summary>
    public void PlaySound(AudioClip? clip)
    {
        if (clip == null)
        {
            Log.Warning($"No sound given to play on '{Name}'");
            return;
        }
        StartRoutine(OneShotRoutine(clip));
    }

    public bool IsPlaying() => m_Audio is { IsPlaying: true };

    public void SetLoop(bool bLoop)
    {
        loop = bLoop;
        if (m_Audio != null) m_Audio.Loop = bLoop;
    }

    public void Stop()
    {
        bStartPlay = false;
        if (_playRoutine != null) StopRoutine(_playRoutine);
        _playRoutine = null;
        // A disabled source keeps its place; stopped now, it cannot come back when sound is switched on.
        m_Audio?.Stop();
    }

    /// <summary>Loops <c>clips[num]</c> while a number counts up.</summary>
    public void PlayCounterSound(int num)
    {
        if (!IsSoundEnabled()) return;
        SetLoop(true);
        PlaySound(num);
    }

    /// <summary>Ends the counting loop and, unless <paramref name="flag"/>, plays <c>clips[index]</c> once.</summary>
    public void StopCounterSound(int index, bool flag)
    {
        if (!IsSoundEnabled()) return;
        SetLoop(false);
        Stop();
        if (!flag) PlaySound(index);
    }

    public bool IsSoundEnabled() => m_SoundType == SoundType.Music ? Global.bMusicOn : Global.bAudioOn;

    void DrawVolumeAndPitch()
    {
        if (m_Audio == null) return;
        if (randomVolume) m_Audio.Volume = UniformRandom.Range(volume.X, volume.Y);
        if (randomPitch) m_Audio.Pitch = UniformRandom.Range(pitch.X, pitch.Y);
    }

    // One play routine at a time: a play asked for while one waits joins it (with the newest clip), so a caller
    // asking every frame is not put off for ever.
    void StartPlayRoutine()
    {
        if (IsPlayPending) return;
        _playRoutine = StartRoutine(PlayRoutine());
    }

    IEnumerator PlayRoutine()
    {
        yield return null;
        bStartPlay = true;
        if (m_Audio is { IsActiveAndEnabled: true }) m_Audio.Play();
        _playRoutine = null;
    }

    IEnumerator OneShotRoutine(AudioClip clip)
    {
        yield return null;
        if (m_Audio is { IsActiveAndEnabled: true }) m_Audio.PlayOneShot(clip);
    }
}
