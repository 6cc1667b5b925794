/*
 * Checks when a SoundController starts, falls silent, resumes and removes its object. Make
 * configures a controller on an inactive object and then activates it; the tests step the host in
 * frames of 0.1 s and read both the controller's state and the captured samples. The sound and
 * music switches are static, so the constructor and Dispose reset them around each test. The last
 * test examines the shared clips themselves without playing them.
 */
using Brickwild.Ambience;
using Brickwild.Content;
using Brickwild.Platform;
using Brickwild.Platform.Audio;
using Brickwild.Platform.Hosting;
using Brickwild.Shell;

namespace Brickwild.Tests.Ambience;

/// <summary>Sound controllers on a headless host whose mixer output is captured, so "heard" means non-zero samples.</summary>
public sealed class SoundControllerTests : IDisposable
{
    sealed class Capture : IAudioOutput
    {
        public readonly List<float> Samples = new();
        public int SampleRate => Synth.SampleRate;
        public void Write(ReadOnlySpan<float> samples) => Samples.AddRange(samples.ToArray());
        /// <summary>
        /// Takes a mark, an earlier value of Samples.Count, so a test can ask about one stretch of
        /// time only.
        /// </summary>
        public bool HeardSince(int from) => Samples.Skip(from).Any(v => v != 0);
    }

    readonly HeadlessHost _host = new(0.1f);
    readonly Capture _out = new();

    public SoundControllerTests()
    {
        GameState.Reset();
        // Only sound is switched on; music stays at its reset value, which the music test relies
        // on being off.
        Global.bAudioOn = true;
        _host.App.Get<AudioMixer>().Output = _out;
    }

    public void Dispose()
    {
        _host.Dispose();
        GameState.Reset();
    }

    static AudioClip Tone(float seconds) => Synth.Clip("tone", Synth.Tone(440, seconds));

    /// <summary>
    /// The tone is added before set runs, so a test can clear or replace the clips. Five seconds by
    /// default outlasts the tests that need the clip still playing.
    /// </summary>
    static SoundController Make(Action<SoundController> set, float seconds = 5f)
    {
        var o = new SceneObject("Sound");
        // Inactive while it is configured, so options such as playOnAwake and destroyOnEnd are in
        // place when the controller wakes.
        o.SetActive(false);
        var s = o.AddComponent<SoundController>();
        s.clips.Add(Tone(seconds));
        set(s);
        o.SetActive(true);
        return s;
    }

    [Fact]
    public void AOneShotMadeWithSoundOffVanishesInItsFirstFrameUnheard()
    {
        Global.bAudioOn = false;
        var s = Make(s => s.destroyOnEnd = true);
        _host.Step();
        Assert.True(s.SceneObject.IsDestroyed);
        Assert.False(_out.HeardSince(0));
    }

    [Fact]
    public void AOneShotWithSoundOnPlaysFromTheNextFrameAndGoesWhenItEnds()
    {
        var s = Make(s => s.destroyOnEnd = true, seconds: 0.35f);
        Assert.False(s.IsPlaying());
        _host.Step();
        Assert.True(s.bStartPlay && s.IsPlaying());
        // After three more frames the 0.35 s clip may be nearly over but the object is still
        // there; two further frames are well past its end.
        _host.Step(3);
        Assert.False(s.SceneObject.IsDestroyed);
        Assert.True(_out.HeardSince(0));
        _host.Step(2);
        Assert.True(s.SceneObject.IsDestroyed);
    }

    [Fact]
    public void ADestroyDelayRemovesTheObjectThatLongAfterPlaybackBegan()
    {
        // The delay of 2 s is shorter than the 5 s tone, so the object goes while the clip is
        // still playing.
        var s = Make(s => { s.destroyOnEnd = true; s.destroyDelay = 2; });
        _host.Step(); // playback begins
        // 1.9 s after playback began, just short of the delay; the two frames further down carry
        // it past 2 s.
        _host.Step(19);
        Assert.False(s.SceneObject.IsDestroyed);
        Assert.True(s.IsPlaying());
        _host.Step(2);
        Assert.True(s.SceneObject.IsDestroyed);
    }

    [Fact]
    public void ALoopSwitchedOffAndOnResumesWhereItWasAndIsSilentBetween()
    {
        var s = Make(s => s.loop = true);
        _host.Step(13);
        float at = s.m_Audio!.Time;
        Global.bAudioOn = false;
        _host.Step();
        // The source is disabled and not rewound, which is how the loop can go on from the same
        // position later.
        Assert.False(s.m_Audio.Enabled);
        int mark = _out.Samples.Count;
        // Two seconds of silence: had the position run on meanwhile, the time compared below would
        // be far off.
        _host.Step(20);
        Assert.False(_out.HeardSince(mark));
        Global.bAudioOn = true;
        _host.Step();
        Assert.True(s.IsPlaying());
        // The switch is seen before the frame's sound is mixed: only the frame after the switch-on has played on.
        Assert.Equal(at + 0.1f, s.m_Audio.Time, 2);
        Assert.True(_out.HeardSince(mark));
    }

    [Fact]
    public void MusicStaysSilentWhileItsSwitchIsOff()
    {
        // Sound is on here, so the silence comes from the separate music switch alone.
        var s = Make(s => { s.m_SoundType = SoundType.Music; s.loop = true; });
        _host.Step(5);
        Assert.False(s.IsPlaying());
        Assert.False(_out.HeardSince(0));
        Global.bMusicOn = true;
        _host.Step(2);
        Assert.True(s.IsPlaying());
    }

    [Fact]
    public void AskingEveryFrameStillPlaysOnceAndAMissingIndexOnlyWarns()
    {
        using var log = new LogCapture();
        var s = Make(s => s.playOnAwake = false);
        s.PlaySound(0);
        Assert.True(s.IsPlayPending);
        // A second request while the first is pending must not queue another play.
        s.PlaySound(0);
        _host.Step();
        s.PlaySound(0); // already playing: a new play starts it over from the next frame
        _host.Step();
        Assert.True(s.IsPlaying());
        // One frame after the restart the position is about 0.1 s. Without the restart it would be
        // further on.
        Assert.InRange(s.m_Audio!.Time, 0.05f, 0.15f);

        s.PlaySound(7);
        s.PlaySound(-1);
        var empty = Make(e => { e.clips.Clear(); e.playOnAwake = false; });
        empty.PlaySound(0);
        // The cast selects the overload that takes a clip, as a bare null should not leave the
        // choice open.
        empty.PlaySound((AudioClip?)null);
        _host.Step(2);
        // One warning for each bad request: index 7, index -1, index 0 of an empty list, and a
        // null clip.
        Assert.Equal(4, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("No sound", StringComparison.Ordinal)));
        Assert.False(empty.IsPlaying());
    }

    [Fact]
    public void ACounterLoopsWhileCountingAndEndsWithItsClosingSound()
    {
        // The spread makes a new list, so the controller does not hold the shared one.
        var s = Make(s => { s.playOnAwake = false; s.clips = [.. GameSounds.Standard]; });
        s.PlayCounterSound(GameSounds.CounterTick);
        _host.Step(10); // far past the tick's length
        Assert.True(s.IsPlaying());
        Assert.True(s.m_Audio!.Loop);
        // Counting ends by swapping the looping tick for another clip that plays once, so the loop
        // flag has to be cleared with it.
        s.StopCounterSound(GameSounds.Gain, false);
        _host.Step();
        Assert.False(s.m_Audio.Loop);
        Assert.Same(GameSounds.Standard[GameSounds.Gain], s.m_Audio.Clip);
        _host.Step(12);
        Assert.False(s.IsPlaying());
    }

    [Fact]
    public void ALoopStoppedWhileSoundIsOffDoesNotComeBackWhenItIsSwitchedOn()
    {
        var s = Make(s => s.loop = true);
        _host.Step(3);
        Global.bAudioOn = false;
        _host.Step();
        // Stopping has to cancel the resume as well, because the source is already silent and
        // would otherwise start again with the switch.
        s.Stop();
        Global.bAudioOn = true;
        _host.Step(3);
        Assert.False(s.IsPlaying());
    }

    [Fact]
    public void TheSharedClipsAreShortSoftAndNeverClip()
    {
        var clips = GameSounds.Standard;
        Assert.Equal(10, clips.Count);
        foreach (var c in clips)
        {
            Assert.InRange(c.Length, 0.02f, 2.5f);
            // Both signs count towards the peak. The upper bound keeps the samples below full
            // scale, the lower one rules out a clip that is nearly silent.
            float peak = c.Samples.Max(MathF.Abs);
            Assert.True(peak is > 0.05f and < 0.99f, $"{c.Name} peaks at {peak}");
        }
        // The looping ones join without a jump at the seam.
        foreach (var i in new[] { GameSounds.FuseHiss, GameSounds.Water })
            Assert.True(MathF.Abs(clips[i].Samples[^1] - clips[i].Samples[0]) < 0.1f, clips[i].Name);
    }
}
