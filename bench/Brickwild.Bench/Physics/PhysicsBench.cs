/*
 * Times raycasts and character moves against a generated voxel terrain, and sets each figure
 * beside a simpler case run in the same process. Run builds the mesh and the rays once, then
 * enables and disables colliders in one shared physics world so that each timing sees just the
 * scene it is meant for. The order of these steps therefore matters: one chunk, one box, a
 * thousand chunks, then the walks. TimeRays goes through the world, while TimeGrid and TimeBrute
 * query the chunk's shape directly.
 */
using System.Diagnostics;
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Physics;

namespace Brickwild.Bench;

/// <summary>
/// Rays of length 5 in random directions inside a 16×16×16 chunk-shaped terrain mesh and a walking capsule
/// over it, each against a baseline from the same run: the same rays against one box, against the same
/// triangles without the grid, and the same walk on a flat box.
/// </summary>
internal static class PhysicsBench
{
    const int Side = 16;

    public static object Run(string[] args)
    {
        int rays = new BenchOptions(args).Int(0, "the number of rays", 200_000);
        var (verts, tris) = Terrain(out var height);
        var origins = new Vector3[rays];
        var dirs = new Vector3[rays];
        var rng = new Random(1234);
        for (int i = 0; i < rays; i++)
        {
            // Voxel cubes are centred on whole coordinates, so the chunk spans -0.5 to 15.5, and
            // the origins are drawn from that same range.
            origins[i] = new Vector3(rng.NextSingle() * Side - 0.5f, rng.NextSingle() * Side - 0.5f, rng.NextSingle() * Side - 0.5f);
            Vector3 d;
            // Points outside the unit ball are drawn again, because normalising points from the
            // whole cube would favour its corners. The lower bound keeps near-zero vectors away
            // from Normalize.
            do d = new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1);
            while (d.LengthSquared() is > 1 or < 1e-4f);
            dirs[i] = Vector3.Normalize(d);
        }

        using var host = new HeadlessHost();
        Log.ToConsole = false;
        var chunk = new SceneObject("chunk").AddComponent<MeshCollider>();
        chunk.SetShape(verts, tris);
        var world = host.App.Get<PhysicsWorld>();

        var (meshNs, meshHits) = TimeRays(world, origins, dirs, rays);
        var shape = chunk.Shape!;
        // Brute force tests every triangle for each ray, so it gets at most 5,000. The grid is
        // timed on the same rays, which makes both the times and the hit counts comparable.
        int bruteRays = Math.Min(rays, 5_000);
        var (bruteNs, bruteHits) = TimeBrute(shape, origins, dirs, bruteRays);
        var (gridOnSameNs, gridOnSameHits) = TimeGrid(shape, origins, dirs, bruteRays);

        // The chunk is switched off so that the rays can meet only the box, then the two are
        // swapped back.
        chunk.Enabled = false;
        var box = new SceneObject("box").AddComponent<BoxCollider>();
        box.Transform.Position = new Vector3(7.5f, 7.5f, 7.5f);
        var (boxNs, boxHits) = TimeRays(world, origins, dirs, rays);
        box.Enabled = false;
        chunk.Enabled = true;

        var meshes = new List<MeshCollider> { chunk };
        // The same chunk shape 999 more times around it: what the broad phase and the transform check cost.
        for (int x = 0; x < 10; x++)
        for (int y = 0; y < 10; y++)
        for (int z = 0; z < 10; z++)
        {
            // At y = 5 the offset is (5 - 5) * 16 = 0, so this cell is the origin, where the first
            // chunk stands. Skipping it leaves 999 copies.
            if (x == 0 && y == 5 && z == 0) continue; // that place is the first chunk's
            var o = new SceneObject($"chunk{x},{y},{z}");
            o.Transform.Position = new Vector3(x, y - 5, z) * Side;
            var copy = o.AddComponent<MeshCollider>();
            copy.SetShape(verts, tris);
            meshes.Add(copy);
        }
        var (worldNs, worldHits) = TimeRays(world, origins, dirs, rays);

        var (moveUs, moveEnd) = TimeWalk(host, height, flat: false, out int walkGrounded);
        // The terrain must be gone before the flat walk. The floor is 1 thick and centred at -0.5,
        // so its top lies at 0, the height passed to TimeWalk.
        foreach (var c in meshes) c.Enabled = false;
        var floor = new SceneObject("floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(64, 1, 64);
        floor.Transform.Position = new Vector3(8, -0.5f, 8);
        var (flatUs, _) = TimeWalk(host, (_, _) => 0, flat: true, out _);

        return new
        {
            benchmark = "physics",
            terrain_triangles = shape.TriangleCount,
            terrain_grid_cells = shape.CellCount,
            rays,
            ray_length = 5,
            ray_chunk_mesh_ns = Math.Round(meshNs, 1),
            ray_chunk_mesh_hits = meshHits,
            baseline_ray_one_box_ns = Math.Round(boxNs, 1),
            baseline_ray_one_box_hits = boxHits,
            ray_1000_chunks_ns = Math.Round(worldNs, 1),
            ray_1000_chunks_hits = worldHits,
            shape_only_rays = bruteRays,
            shape_ray_grid_ns = Math.Round(gridOnSameNs, 1),
            baseline_shape_ray_all_triangles_ns = Math.Round(bruteNs, 1),
            grid_speedup = Math.Round(bruteNs / gridOnSameNs, 1),
            grid_and_brute_force_agree = gridOnSameHits == bruteHits,
            move_walking_on_terrain_us = Math.Round(moveUs, 2),
            baseline_move_walking_on_flat_box_us = Math.Round(flatUs, 2),
            move_walk_grounded_moves = walkGrounded,
            move_walk_end = $"{moveEnd.X:F2},{moveEnd.Y:F2},{moveEnd.Z:F2}",
        };
    }

    static (double ns, int hits) TimeRays(PhysicsWorld world, Vector3[] o, Vector3[] d, int count)
    {
        int hits = 0;
        // Warm up past tiered compilation, then time.
        for (int round = 0; round < 3; round++)
            for (int i = 0; i < Math.Min(count, 20_000); i++) world.Raycast(o[i], d[i], out _, 5);
        // The fastest of three passes is kept, as interruptions only add time. Hits restart with
        // each pass, so the result counts one pass over the rays.
        double best = double.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            hits = 0;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < count; i++)
                if (world.Raycast(o[i], d[i], out _, 5)) hits++;
            best = Math.Min(best, sw.Elapsed.TotalNanoseconds / count);
        }
        return (best, hits);
    }

    static (double ns, int hits) TimeGrid(TriangleMeshShape s, Vector3[] o, Vector3[] d, int count)
    {
        int hits = 0;
        for (int round = 0; round < 5; round++)
            for (int i = 0; i < count; i++) s.Raycast(o[i], d[i], 5, out _, out _);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
            if (s.Raycast(o[i], d[i], 5, out _, out _)) hits++;
        return (sw.Elapsed.TotalNanoseconds / count, hits);
    }

    /// <summary>
    /// Returns the mean time per ray and the rays that hit anything. The nearest distance so far, 5
    /// at first, is passed on as the limit for the next triangle.
    /// </summary>
    static (double ns, int hits) TimeBrute(TriangleMeshShape s, Vector3[] o, Vector3[] d, int count)
    {
        int hits = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            bool any = false;
            float best = 5;
            for (int t = 0; t < s.TriangleCount; t++)
            {
                s.GetTriangle(t, out var a, out var b, out var c, out _);
                if (RayTests.Triangle(o[i], d[i], a, b, c, best, out float dist)) { best = dist; any = true; }
            }
            if (any) hits++;
        }
        return (sw.Elapsed.TotalNanoseconds / count, hits);
    }

    /// <summary>A capsule walking round with gravity, jumping when a wall stops it.</summary>
    static (double us, Vector3 end) TimeWalk(HeadlessHost host, Func<int, int, int> height, bool flat, out int grounded)
    {
        var o = new SceneObject(flat ? "walker flat" : "walker");
        var cc = o.AddComponent<CharacterController>();
        cc.Center = new Vector3(0, 0.9f, 0);
        cc.Height = 1.8f;
        cc.Radius = 0.4f;
        // The centre sits at half the height, so this position is the capsule's feet. On the
        // terrain height(12, 7) is 11 and the top face lies at 10.5, so the walker starts 0.6
        // above it and drops.
        o.Transform.Position = new Vector3(12.5f, height(12, 7) + 0.1f, 7.5f);
        const int moves = 20_000;
        const float dt = 1f / 60f;
        float vy = 0;
        var sw = new Stopwatch();
        grounded = 0;
        for (int i = 0; i < moves + 500; i++)
        {
            // The first 500 moves are warm-up outside the stopwatch, though they do count towards
            // grounded.
            if (i == 500) sw.Start();
            if (cc.IsGrounded) grounded++;
            // Steer towards a point running round the chunk's middle, so bumps cannot carry it off.
            float a = i * 0.01f;
            // The target moves at 5 * 0.01 * 60 = 3 units a second, slower than the walker's 4, so
            // the walker can keep up.
            var target = new Vector3(7.5f + 5 * MathF.Cos(a), 0, 7.5f + 5 * MathF.Sin(a));
            var to = target - o.Transform.Position;
            to.Y = 0;
            var walk = to.LengthSquared() > 1e-6f ? Vector3.Normalize(to) * 4 : Vector3.Zero;
            // Reads the state left by the previous move. A jump speed of 6 rises about 36 / 19.62
            // = 1.8 units, enough for a one-voxel step.
            if (cc.IsGrounded) vy = (cc.CollisionFlags & CollisionFlags.Sides) != 0 ? 6 : 0;
            vy = MathF.Max(vy - 9.81f * dt, -15);
            cc.Move((walk + new Vector3(0, vy, 0)) * dt);
        }
        sw.Stop();
        var end = o.Transform.Position;
        // Keeps this walker out of the way of the next walk.
        cc.Enabled = false;
        return (sw.Elapsed.TotalMicroseconds / moves, end);
    }

    /// <summary>Rolling terrain in one chunk: full unit cubes for every solid voxel that has an open side.</summary>
    static (List<Vector3>, List<int>) Terrain(out Func<int, int, int> height)
    {
        // The wave term lies between 0 and 10, so heights stay from 4 to 14, under the chunk's 16.
        // At (0, 0) it is 4 + 5 = 9.
        height = (x, z) => 4 + (int)(5 * (1 + MathF.Sin(x * 0.45f) * MathF.Cos(z * 0.35f)));
        // A local function cannot capture an out parameter, so Solid uses this copy.
        var h = height;
        // Everything outside the chunk counts as open, so voxels on its border are kept.
        bool Solid(int x, int y, int z) => x >= 0 && x < Side && z >= 0 && z < Side && y >= 0 && y < Side && y < h(x, z);
        var v = new List<Vector3>();
        var t = new List<int>();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        for (int x = 0; x < Side; x++)
        for (int y = 0; y < Side; y++)
        for (int z = 0; z < Side; z++)
        {
            if (!Solid(x, y, z)) continue;
            if (Solid(x + 1, y, z) && Solid(x - 1, y, z) && Solid(x, y + 1, z) && Solid(x, y - 1, z) && Solid(x, y, z + 1) && Solid(x, y, z - 1)) continue;
            var c = new Vector3(x, y, z);
            foreach (var n in normals)
            {
                // u is any axis across the normal, and w = n × u makes u × w equal n. The corner
                // order below thus winds each triangle so that its edges' cross product points
                // outwards.
                var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                var w = Vector3.Cross(n, u);
                var a = c + n * 0.5f - u * 0.5f - w * 0.5f;
                int i = v.Count;
                v.Add(a); v.Add(a + u); v.Add(a + u + w); v.Add(a + w);
                // Each face has four vertices of its own and two triangles, so a kept voxel adds
                // 24 vertices and 12 triangles, hidden faces included.
                t.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
            }
        }
        return (v, t);
    }
}
