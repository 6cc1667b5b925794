/*
 * Plays a full game with sound off and then on, judging by the samples that reach the mixer's
 * output. While it is off the player walks, jumps, edits blocks and swims, and the output has to
 * stay at zero. The same run counts block effect objects, which must be made and removed even
 * though they are not heard. Sound is then switched on, and one jump must be audible.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Audio;
using Brickwild.Platform.Input;
using Brickwild.Platform.Storage;
using Brickwild.Player;
using Brickwild.Shell;
using Brickwild.Tests.Hud;
using Brickwild.World;

namespace Brickwild.Tests.Ambience;

public class GameSoundTests
{
    sealed class Capture : IAudioOutput
    {
        public readonly List<float> Samples = new();
        public int SampleRate => Synth.SampleRate;
        /// <summary>
        /// A span is only usable during the call, so the samples are copied out.
        /// </summary>
        public void Write(ReadOnlySpan<float> samples) => Samples.AddRange(samples.ToArray());
    }

    [Fact]
    public void WithSoundOffThePlayerMakesNoSoundAndSwitchedOnTheNextJumpIsHeard()
    {
        // The preference is written before the game opens, so the player and its sound controllers
        // start with sound off.
        using var game = new GameFixture(prefs: () => Prefs.SetInt(Global.Keys.AudioOn, 0));
        var capture = new Capture();
        game.Host.App.Get<AudioMixer>().Output = capture;
        Assert.True(game.Host.RunUntil(() => game.Player.bLoaded && game.Player.Controller!.IsGrounded, 60 * 30), "the player never landed");
        var camera = game.Player.firstPerson.camera!;
        Assert.True(game.Host.RunUntil(() => Scenes.WorldReadyReport.IsMeshedAround(game.Player.Transform.Position), 60 * 30), "the world never came");
        // The rotator keeps its own angle, so it is set along with the camera's. Looking almost
        // straight down puts the block under the player in reach.
        camera.GetComponent<SimpleMouseRotator>()!.rotationX = -89;
        camera.Transform.LocalEulerAngles = new Vector3(89, 0, 0);
        game.Host.Step(2);
        Assert.False(Global.bAudioOn);

        // An effect copy made in one frame must be gone by the end of the next, its first frame of its own.
        int seen = 0, run = 0, longest = 0;
        // Holds an input for the given time and looks for an effect object after each frame: seen
        // counts frames with one, longest the most in a row. The two frames after the release let
        // the game notice it and are not counted.
        void Hold(Action press, Action release, float seconds)
        {
            press();
            for (float t = 0; t < seconds; t += 1f / 60)
            {
                game.Host.Step();
                bool effect = SceneObject.FindInScene("AddBlockSound") != null || SceneObject.FindInScene("DeleteBlock") != null;
                seen += effect ? 1 : 0;
                run = effect ? run + 1 : 0;
                longest = Math.Max(longest, run);
            }
            release();
            game.Host.Step(2);
        }
        Hold(() => game.Input.PressKey(Key.W), () => game.Input.ReleaseKey(Key.W), 0.8f);
        Hold(() => game.Input.PressKey(Key.Space), () => game.Input.ReleaseKey(Key.Space), 0.3f);
        Hold(() => game.Input.PressMouse(1), () => game.Input.ReleaseMouse(1), 0.3f);
        // The look ray selects nothing over the hole until the workers' rebuilt shapes arrive: wait for them.
        static bool Settled(Chunk? c) => c == null || (!c.FlaggedToUpdate && c.MeshCreator is not { Enabled: true });
        // Neighbouring chunks are waited for too, as an edit near a border can change their
        // shapes. A missing chunk counts as settled.
        Assert.True(game.Host.RunUntil(() =>
        {
            var chunk = Engine.PositionToChunk(game.Player.Transform.Position);
            return Settled(chunk) && (chunk == null || chunk.NeighborChunks.All(Settled));
        }, 60 * 60), "the edited chunk was never rebuilt");
        Hold(() => game.Input.PressMouse(0), () => game.Input.ReleaseMouse(0), 1.2f);
        Hold(() => game.Player.Swim(true), () => game.Player.Swim(false), 0.5f);

        Assert.All(capture.Samples, v => Assert.Equal(0f, v));
        // The effects never last more than one frame in a row, as the next check requires, so two
        // frames seen mean two separate effects.
        Assert.True(seen >= 2, "a block was placed and one removed");
        Assert.Equal(1, longest);
        var player = game.Player;
        // A pending play matters as much as a running one: it could burst out once sound is
        // switched on.
        foreach (var s in new[] { player.m_WalkSoundController, player.m_JumpSoundController, player.m_SwimSoundController })
            Assert.False(s!.IsPlaying() || s.IsPlayPending);

        Global.bAudioOn = true;
        // A jump needs the ground, and the swim before may have left the player in the air.
        Assert.True(game.Host.RunUntil(() => player.Controller!.IsGrounded, 120));
        // Only samples after this mark count, since the earlier ones are silent.
        int mark = capture.Samples.Count;
        game.Input.PressKey(Key.Space);
        game.Host.Step(2);
        game.Input.ReleaseKey(Key.Space);
        Assert.True(player.m_JumpSoundController!.IsPlaying());
        Assert.Contains(capture.Samples.Skip(mark), v => Math.Abs(v) > 0.01f);
    }
}
