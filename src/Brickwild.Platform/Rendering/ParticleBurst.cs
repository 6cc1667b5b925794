using System.Numerics;

namespace Brickwild.Platform.Rendering;

/// <summary>
/// A short burst of small cubes carrying a piece of a texture (a block breaking), falling under gravity and
/// vanishing after their lifetime; the object removes itself when the last cube is gone.
/// </summary>
public sealed class ParticleBurst : Component
{
    public struct Particle
    {
        public Vector3 Position, Velocity;
        public Quaternion Rotation;
        public float Age, Lifetime;
    }

    // Its own generator: the look of a burst must not use up draws of the game's seeded random numbers.
    static readonly Random s_random = new();
    static float Range(float a, float b) => a + (float)s_random.NextDouble() * (b - a);
    static int Range(int a, int b) => s_random.Next(a, b);

    Particle[] _particles = [];
    Mesh? _cube;

    public Material? Material { get; set; }
    public float Size { get; set; } = 0.12f;
    public float Gravity { get; set; } = 9.81f;
    public int AliveCount { get; private set; }
    public ReadOnlySpan<Particle> Particles => _particles;

    /// <summary>Spawns a burst at <paramref name="position"/>; <paramref name="uvRect"/> is the texture region (u0, v0, u1, v1) the cubes show a piece of.</summary>
    public static ParticleBurst Emit(Vector3 position, Material material, Vector4 uvRect, int count = 12, float lifetime = 0.8f, float speed = 2.5f, float size = 0.12f)
    {
        var o = new SceneObject("ParticleBurst");
        o.Transform.Position = position;
        var b = o.AddComponent<ParticleBurst>();
        b.Material = material;
        b.Size = size;
        b.Start(count, lifetime, speed, uvRect);
        return b;
    }

    void Start(int count, float lifetime, float speed, Vector4 uv)
    {
        _particles = new Particle[Math.Max(0, count)];
        for (int i = 0; i < _particles.Length; i++)
        {
            var dir = new Vector3(Range(-1f, 1f), Range(0.3f, 1f), Range(-1f, 1f));
            _particles[i] = new Particle
            {
                Position = Transform.Position + dir * 0.2f,
                Velocity = Vector3.Normalize(dir) * speed * Range(0.5f, 1f),
                Rotation = EulerMath.FromEuler(Range(0f, 360f), Range(0f, 360f), 0),
                Lifetime = lifetime * Range(0.7f, 1f),
            };
        }
        AliveCount = _particles.Length;
        // A quarter of the tile on each face, like a chip of the block.
        float du = (uv.Z - uv.X) * 0.25f, dv = (uv.W - uv.Y) * 0.25f;
        float u0 = uv.X + du * Range(0, 3), v0 = uv.Y + dv * Range(0, 3);
        _cube = MeshShapes.Cube(1f, new Vector4(u0, v0, u0 + du, v0 + dv));
        _cube.Name = "particle";
    }

    internal Mesh? CubeMesh => _cube;

    protected override void OnUpdate() => Simulate(Time.DeltaTime);

    public void Simulate(float dt)
    {
        int alive = 0;
        for (int i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            if (p.Age >= p.Lifetime) continue;
            p.Age += dt;
            p.Velocity.Y -= Gravity * dt;
            p.Position += p.Velocity * dt;
            if (p.Age < p.Lifetime) alive++;
        }
        AliveCount = alive;
        if (alive == 0 && !SceneObject.IsDestroyed) SceneObject.Destroy(SceneObject);
    }

    /// <summary>The world matrices of the live cubes (shrinking towards the end of their life).</summary>
    public void AppendDrawItems(List<DrawItem> items, Vector3 cameraPosition)
    {
        if (_cube == null || Material == null) return;
        foreach (var p in _particles)
        {
            if (p.Age >= p.Lifetime) continue;
            float s = Size * Math.Clamp(1.5f - p.Age / p.Lifetime, 0.2f, 1f);
            var m = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(p.Rotation) * Matrix4x4.CreateTranslation(p.Position);
            items.Add(new DrawItem(_cube, 0, Material, m, Vector3.DistanceSquared(cameraPosition, p.Position)));
        }
    }

    protected override void OnEnabled() => Renderers.Of(SceneObject).Bursts.Add(this);
    protected override void OnDisabled() => Renderers.Of(SceneObject).Bursts.Remove(this);
    protected override void OnDestroyed() => _cube?.Release();
}
