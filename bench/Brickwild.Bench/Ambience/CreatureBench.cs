using System.Diagnostics;
using System.Numerics;
using Brickwild.Ambience;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Player;
using Brickwild.Scenes;
using Brickwild.Shell;
using Brickwild.World;

namespace Brickwild.Bench.Ambience;

/// <summary>
/// Main-thread time per frame of the game scene (headless, hills) with 100 animals and 50 birds placed round the
/// player, against the same world without them; then the same creatures moved far away, where they freeze, and a
/// world holding as many creatures as it may, all near. The land is all made before the first figure; the world
/// without creatures is measured before and after them, and costs are taken against the mean of the two.
/// </summary>
public static class CreatureBench
{
    public static object Run(string[] args)
    {
        int frames = new BenchOptions(args, "--frames").Int("--frames", 900);
        Log.ToConsole = false;
        using var host = NewGame(out var player);
        // A first round of creatures, thrown away, so every figure runs fully compiled code.
        foreach (var c in Place(player, animals: 100, birds: 50, radius: 14)) SceneObject.Destroy(c.SceneObject, 10);
        host.RunFor(11);
        Global.characterData!.RemoveDeadAnimalData();
        GC.Collect();
        var without = Measure(host, frames);
        var near = Place(player, animals: 100, birds: 50, radius: 14);
        host.RunFor(2);
        var with = Measure(host, frames);

        // Far beyond their range the animals stop their per-frame calls; birds never freeze.
        foreach (var c in near) c.Transform.Position += new Vector3(0, 0, 45);
        host.RunFor(2);
        int frozen = Global.characterData!.FrozenCount;
        var far = Measure(host, frames);
        foreach (var c in near) SceneObject.Destroy(c.SceneObject);
        host.RunFor(1);
        Global.characterData.RemoveDeadAnimalData();
        var withoutAfter = Measure(host, frames);
        double baseline = (without.MeanMs + withoutAfter.MeanMs) / 2;

        var full = Place(player, animals: CharacterData.MaxCharacters * 2 / 3, birds: CharacterData.MaxCharacters - CharacterData.MaxCharacters * 2 / 3, radius: 16);
        host.RunFor(2);
        var cap = Measure(host, frames);
        return new
        {
            benchmark = "creatures",
            frames,
            baselineWithoutCreatures = without,
            baselineWithoutCreaturesAfter = withoutAfter,
            baselineMeanMs = Math.Round(baseline, 3),
            with100AnimalsAnd50BirdsNear = with,
            costPerCreatureMs = Math.Round((with.MeanMs - baseline) / near.Count, 4),
            sameCreaturesFar = far,
            frozenFar = frozen,
            farCostPerCreatureMs = Math.Round((far.MeanMs - baseline) / near.Count, 4),
            capacity = CharacterData.MaxCharacters,
            atCapacityNear = cap,
            atCapacityExtraMs = Math.Round(cap.MeanMs - baseline, 3),
            placedAtCapacity = full.Count,
        };
    }

    static HeadlessHost NewGame(out PlayerController player)
    {
        Global.ResetToStartValues();
        var host = new HeadlessHost(1f / 60f, Path.Combine(Path.GetTempPath(), "brickwild-creature-bench-" + Environment.ProcessId));
        Global.WorldSizeIndex = 2;
        WorldLauncher.Prepare("Bench" + DateTime.UtcNow.Ticks);
        Engine.TerrainType = 0;
        Engine.GivenSeed = 4242;
        UniformRandom.Seed(11);
        GameScene.Build();
        player = PlayerController.Current!;
        var p = player;
        host.RunUntil(() => p.bLoaded && p.Controller!.IsGrounded, 60 * 60);
        // The land round the player is all made before anything is measured, so its making is in no figure.
        var manager = Engine.ChunkManagerInstance!;
        var settle = Stopwatch.StartNew();
        while (!AllMeshed(manager) && settle.Elapsed.TotalSeconds < 120) host.Step();
        host.RunFor(5);
        GC.Collect();
        return host;
    }

    static bool AllMeshed(ChunkManager manager) =>
        manager.SequenceCount > 0 && manager.Done
        && ChunkManager.Chunks.Values.All(c => c.Fresh || c.Empty || (c.MeshCreator!.HasShownMesh && !c.MeshCreator.Enabled));

    static List<Character_AI> Place(PlayerController player, int animals, int birds, float radius)
    {
        var centre = player.Transform.Position;
        var placed = new List<Character_AI>();
        ushort[] animalIds = [842, 843, 844], birdIds = [845, 846];
        for (int i = 0; i < animals + birds; i++)
        {
            ushort id = i < animals ? animalIds[i % 3] : birdIds[i % 2];
            float a = i * 2.39996f, r = 3 + radius * MathF.Sqrt((i + 0.5f) / (animals + birds));
            var at = centre + new Vector3(MathF.Cos(a) * r, 3, MathF.Sin(a) * r);
            int before = Global.characterData!.m_Data.Count;
            Engine.GetVoxelObject(id).GetComponent<VoxelCharacterEvents>()!.SpawnCharacter(at, id);
            if (Global.characterData.m_Data.Count > before) placed.Add(Global.characterData.m_Data[^1]);
        }
        return placed;
    }

    sealed record Figures(int Frames, double MeanMs, double MedianMs, double P95Ms, double MaxMs, long BytesPerFrame, int Collections);

    static Figures Measure(HeadlessHost host, int frames)
    {
        var times = new double[frames];
        var sw = new Stopwatch();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int collections = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Step(1);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Array.Sort(times);
        return new Figures(frames, Math.Round(times.Average(), 3), Math.Round(times[frames / 2], 3), Math.Round(times[(int)(frames * 0.95)], 3), Math.Round(times[^1], 3),
            allocated / frames, GC.CollectionCount(0) - collections);
    }
}
