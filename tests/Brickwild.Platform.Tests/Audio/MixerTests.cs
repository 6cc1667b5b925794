/*
 * Checks the audio mixer and the synth by stepping a HeadlessHost and reading play positions, play
 * states and mixed samples. A test makes the host, builds speakers with Source, starts them and
 * moves time on with host.Step; where the sound itself matters, a Capture set as the mixer's
 * output collects it. A default frame is 1/60 s, so Step(6) means 0.1 s. The synth test works on
 * plain sample arrays and needs no host.
 */
using Brickwild.Platform.Audio;
using Brickwild.Platform.Hosting;

namespace Brickwild.Platform.Tests.Audio;

public class MixerTests
{
    sealed class Capture : IAudioOutput
    {
        /// <summary>
        /// Grows over the whole run, so a test notes Count before a phase and skips that many to
        /// look at the later sound alone.
        /// </summary>
        public readonly List<float> Samples = new();
        public int SampleRate => Synth.SampleRate;
        public void Write(ReadOnlySpan<float> samples) => Samples.AddRange(samples.ToArray());
    }

    static AudioSource Source(AudioClip clip, bool loop = false)
    {
        var s = new SceneObject("Speaker").AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    static AudioClip Clip(float seconds) => Synth.Clip("tone", Synth.Tone(440, seconds));

    [Fact]
    public void PlayPositionAdvancesLoopsWrapAndPlainClipsEnd()
    {
        using var host = new HeadlessHost();
        var plain = Source(Clip(0.5f));
        var looped = Source(Clip(0.5f), loop: true);
        var fast = Source(Clip(2f));
        fast.Pitch = 2;
        plain.Play(); looped.Play(); fast.Play();

        host.Step(18); // 0.3 s
        Assert.Equal(0.3f, plain.Time, 2);
        Assert.Equal(0.6f, fast.Time, 2);
        host.Step(27); // 0.75 s in all
        // The 0.5 s clip is over and its position is back at 0, while the loop has wrapped to 0.75
        // - 0.5 = 0.25 and pitch 2 has covered 1.5 s.
        Assert.False(plain.IsPlaying);
        Assert.Equal(0f, plain.Time);
        Assert.True(looped.IsPlaying);
        Assert.Equal(0.25f, looped.Time, 2);
        Assert.Equal(1.5f, fast.Time, 2);
    }

    [Fact]
    public void OneShotPlaysOverTheCurrentSoundAndEnds()
    {
        using var host = new HeadlessHost();
        var s = Source(Clip(5f), loop: true);
        s.Play();
        s.PlayOneShot(Clip(0.2f));
        host.Step(6);
        s.Stop();
        s.PlayOneShot(Clip(0.2f));
        // The loop was stopped above, so the new one-shot alone keeps this true.
        Assert.True(s.IsPlaying);
        host.Step(6); // 0.1 s
        Assert.True(s.IsPlaying);
        // 13 frames make about 0.217 s, just past the 0.2 s one-shot.
        host.Step(7);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void PositionsAreTheSameWithAndWithoutADevice()
    {
        float Run(IAudioOutput? output, out int mixed)
        {
            using var host = new HeadlessHost();
            var mixer = host.App.Get<AudioMixer>();
            mixer.Output = output;
            var s = Source(Clip(1.3f), loop: true);
            s.Pitch = 1.37f;
            s.Play();
            // Uneven frames of 0.011 to 0.029 s add up to 0.991 s; at pitch 1.37 that is about
            // 1.358 s of clip, so the 1.3 s loop wraps once.
            for (int i = 0; i < 50; i++) { host.FrameTime = 0.011f + i % 7 * 0.003f; host.Step(); }
            mixed = (int)mixer.SamplesMixed;
            return s.Time;
        }
        var capture = new Capture();
        float silent = Run(null, out int silentCount);
        float heard = Run(capture, out int heardCount);
        // Compared without a tolerance: both runs get the same frame times, so having an output
        // must not shift the position at all.
        Assert.Equal(silent, heard);
        Assert.Equal(silentCount, heardCount);
        Assert.Equal(heardCount, capture.Samples.Count);
        Assert.Contains(capture.Samples, v => Math.Abs(v) > 0.1f);
    }

    [Fact]
    public void ADisabledSourceIsSilentAndResumesInPlaceWhenEnabled()
    {
        using var host = new HeadlessHost();
        var capture = new Capture();
        host.App.Get<AudioMixer>().Output = capture;
        var s = Source(Clip(2f), loop: true);
        s.PlayOnAwake = true;
        s.Play();
        s.PlayOneShot(Clip(1f));
        host.Step(30);
        float at = s.Time;
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        int before = capture.Samples.Count;
        host.Step(30);
        Assert.All(capture.Samples.Skip(before), v => Assert.Equal(0f, v));
        s.Enabled = true;
        // PlayOnAwake is on here, yet enabling must carry on from the kept position rather than
        // restart the loop.
        Assert.True(s.IsPlaying);
        Assert.Equal(at, s.Time, 3);
        // The one-shot was dropped with the switch-off; the loop alone goes on.
        host.Step(6);
        Assert.Equal(at + 0.1f, s.Time, 2);

        // Nothing playing: enabling plays the clip from the start when it plays on awake.
        var idle = Source(Clip(2f));
        idle.Enabled = false;
        idle.PlayOnAwake = true;
        idle.Enabled = true;
        Assert.True(idle.IsPlaying);
        Assert.Equal(0f, idle.Time);
    }

    [Fact]
    public void SynthMakesTonesOfTheRightPitchAndShape()
    {
        var tone = Synth.Tone(441, 1f, Waveform.Sine, 0.5f);
        Assert.Equal(Synth.SampleRate, tone.Length);
        int rising = 0;
        for (int i = 1; i < tone.Length; i++) if (tone[i - 1] < 0 && tone[i] >= 0) rising++;
        // A 441 Hz second has 441 cycles, but a crossing on the edge of the buffer may go
        // uncounted, hence the margin of one.
        Assert.InRange(rising, 440, 442);
        Assert.InRange(tone.Max(), 0.49f, 0.5f);

        // A full-scale square wave has magnitude 1 throughout, so the absolute samples show the
        // envelope itself.
        var shaped = Synth.Envelope(Synth.Tone(441, 1f, Waveform.Square, 1f), 0.1f, 0.1f, 0.5f, 0.2f);
        Assert.True(Math.Abs(shaped[10]) < 0.01f, "attack starts silent");
        Assert.Equal(0.5f, Math.Abs(shaped[Synth.SampleRate / 2]), 2);
        Assert.True(Math.Abs(shaped[^1]) < 0.01f, "release ends silent");
        // Three equal tones peaking at 0.5 would add up to 1.5, so this holds only if Mix keeps
        // its result in range.
        Assert.All(Synth.Mix(tone, tone, tone), v => Assert.InRange(v, -1f, 1f));
    }
}
