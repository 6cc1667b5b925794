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
    [Fact]
    public void BackAtTheMainMenuNoChunkOrMeshOfTheWorldIsReachable()
    {
        using var game = new GameFixture();
        SceneManager.Register(0, () => MainMenuScene.Build());
        var (chunks, meshes) = PlayAndLeave(game);
        Assert.NotNull(SceneObject.FindComponent<Start_Menu>());

        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.Equal("0 chunks, 0 meshes", $"{chunks.Count(w => w.IsAlive)} chunks, {meshes.Count(w => w.IsAlive)} meshes");
    }

    /// <summary>
    /// Loads the world, moves on so that chunks are left behind while it runs, and goes back to the menu; answers
    /// weak references to every chunk and chunk mesh seen, taken where no local of the test keeps them alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static (List<WeakReference> Chunks, List<WeakReference> Meshes) PlayAndLeave(GameFixture game)
    {
        Assert.True(game.Host.RunUntil(() => game.Player.bLoaded && ChunkManager.Chunks.Values.Any(c => c.MeshCreator?.RenderMesh != null), 60 * 30),
            "the world never loaded");
        var chunks = new List<WeakReference>();
        var meshes = new List<WeakReference>();
        void Watch()
        {
            foreach (var c in SceneObject.FindComponents<Chunk>(includeInactive: true))
            {
                chunks.Add(new WeakReference(c));
                if (c.MeshCreator?.RenderMesh is { } m) meshes.Add(new WeakReference(m));
            }
        }
        Watch();
        var manager = Engine.ChunkManagerInstance!;
        int sequences = manager.SequenceCount;
        game.Player.Enabled = false; // stays where it is put, without falling
        game.Player.Transform.Position += new Vector3(Engine.ChunkSideLength * (Engine.ChunkSpawnDistance * 2 + 2), 0, 0);
        Assert.True(game.Host.RunUntil(() => manager.SequenceCount > sequences && manager.Done, 60 * 30), "no sequence around the new place");
        game.Host.Step(30);
        Assert.Contains(chunks, w => w.Target is Chunk { IsGone: true });
        int before = chunks.Count;
        Watch();
        Assert.True(chunks.Count > before);

        game.Hud.OnClickBackToMenu();
        Assert.True(game.Host.RunUntil(() => SceneManager.ActiveSceneIndex == 0, 600), "the menu never came back");
        game.Host.Step(10);
        game.Refresh(); // lets go of the left world's HUD and player, as the menu does
        return (chunks, meshes);
    }
}
