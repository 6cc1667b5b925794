using System.Numerics;
using System.Runtime.CompilerServices;
using Brickwild.Platform;
using Brickwild.Scenes;
using Brickwild.Shell;
using Brickwild.Tests.Hud;
using Brickwild.World;

namespace Brickwild.Tests.World;

public class LeavingWorldTests
{
    sealed record Watched(List<WeakReference> Chunks, List<WeakReference> Meshes, List<(string Name, WeakReference Ref)> Objects);

    [Fact]
    public void BackAtTheMainMenuNothingTheWorldMadeIsReachable()
    {
        using var game = new GameFixture();
        SceneManager.Register(0, () => MainMenuScene.Build());
        var seen = PlayAndLeave(game);
        Assert.NotNull(SceneObject.FindComponent<Start_Menu>());

        // A mesh worker still finishing may hold its chunk for a moment: collect until it lets go (bounded).
        for (int i = 0; i < 50 && seen.Chunks.Concat(seen.Meshes).Concat(seen.Objects.Select(o => o.Ref)).Any(w => w.IsAlive); i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            if (i > 2) Thread.Sleep(20);
        }
        Assert.Equal("0 chunks, 0 meshes", $"{seen.Chunks.Count(w => w.IsAlive)} chunks, {seen.Meshes.Count(w => w.IsAlive)} meshes");
        Assert.Empty(seen.Objects.Where(o => o.Ref.IsAlive).Select(o => o.Name).Distinct());
    }

    /// <summary>
    /// Loads the world, moves on so that chunks are left behind while it runs, and goes back to the menu; answers
    /// weak references to every chunk, chunk mesh and scene object seen, taken where no local of the test keeps
    /// them alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static Watched PlayAndLeave(GameFixture game)
    {
        Assert.True(game.Host.RunUntil(() => game.Player.bLoaded && ChunkManager.Chunks.Values.Any(c => c.MeshCreator?.RenderMesh != null), 60 * 120),
            "the world never loaded");
        var seen = new Watched(new(), new(), new());
        foreach (var c in SceneObject.FindComponents<Component>(includeInactive: true))
            if (!Kept(c.SceneObject)) seen.Objects.Add((c.SceneObject.Name, new WeakReference(c.SceneObject)));
        // What hangs under an object kept across loads goes along with it.
        static bool Kept(SceneObject o)
        {
            for (var t = o.Transform; t != null; t = t.Parent)
                if (t.SceneObject.KeptAcrossLoads) return true;
            return false;
        }
        void WatchChunks()
        {
            foreach (var c in SceneObject.FindComponents<Chunk>(includeInactive: true))
            {
                seen.Chunks.Add(new WeakReference(c));
                if (c.MeshCreator?.RenderMesh is { } m) seen.Meshes.Add(new WeakReference(m));
            }
        }
        WatchChunks();
        var manager = Engine.ChunkManagerInstance!;
        int sequences = manager.SequenceCount;
        game.Player.Enabled = false; // stays where it is put, without falling
        game.Player.Transform.Position += new Vector3(Engine.ChunkSideLength * (Engine.ChunkSpawnDistance * 2 + 2), 0, 0);
        Assert.True(game.Host.RunUntil(() => manager.SequenceCount > sequences && manager.Done, 60 * 120), "no sequence around the new place");
        game.Host.Step(30);
        Assert.Contains(seen.Chunks, w => w.Target is Chunk { IsGone: true });
        int before = seen.Chunks.Count;
        WatchChunks();
        Assert.True(seen.Chunks.Count > before);

        game.Hud.OnClickBackToMenu();
        Assert.True(game.Host.RunUntil(() => SceneManager.ActiveSceneIndex == 0, 600), "the menu never came back");
        game.Host.Step(10);
        game.Refresh(); // lets go of the left world's HUD and player, as the menu does
        return seen;
    }
}
