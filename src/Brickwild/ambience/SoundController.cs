using Brickwild.Platform;
using Brickwild.Platform.Audio;

namespace Brickwild.Ambience;

public enum SoundType { Audio = 0, Music = 1 }

/// <summary>The sound component of every object that makes a sound. Not built yet: it plays nothing.</summary>
public class SoundController : Component
{
    public SoundType m_SoundType = SoundType.Audio;
    public List<AudioClip> clips = new();

    public virtual void PlaySound()
    {
    }

    public virtual void PlaySound(int num)
    {
    }

    public virtual void PlaySound(AudioClip clip)
    {
    }

    public virtual bool IsPlaying() => false;

    public virtual void Stop()
    {
    }
}
