using System.Numerics;

namespace Brickwild.Platform.Physics;

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: collide-and-slide against every solid collider whose
/// layer collides with this object's layer, climbing steps up to <see cref="StepOffset"/> and slopes up
/// to <see cref="SlopeLimit"/>. It is also a collider itself: rays hit it and it sets off triggers.
/// Controllers do not block each other.
/// </summary>
public sealed class CharacterController : Collider
{
    // Working state, made again for each copy (a copied controller must not share it).
    CapsuleMover _mover = new();
    List<Collider> _nearby = new();
    List<Collider> _sources = new();
    List<(Vector3 From, Vector3 To)> _sweep = new();
    Action<Aabb, List<CollisionTriangle>>? _gather;
    const int MaxSweepSegments = 16;
    float _height = 2f, _radius = 0.5f;
    Vector3 _center;

    public float Height
    {
        get => _height;
        set { _height = MathF.Max(0, value); ShapeChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Max(0.001f, value); ShapeChanged(); }
    }

    /// <summary>Middle of the capsule relative to the object's position.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    protected override void OnCreated()
    {
        _mover = new CapsuleMover();
        _nearby = new List<Collider>();
        _sources = new List<Collider>();
        _sweep = new List<(Vector3, Vector3)>();
        _gather = Gather;
    }

    public float StepOffset { get; set; } = 0.3f;
    public float SlopeLimit { get; set; } = 45f;
    public float SkinWidth { get; set; } = 0.08f;

    /// <summary>When off, rays pass through this controller and it sets off no triggers; moves still collide.</summary>
    public bool DetectCollisions { get; set; } = true;

    /// <summary>Whether the last move ended touching walkable ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Displacement of the last move divided by its frame time.</summary>
    public Vector3 Velocity { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>
    /// Moves by motion (already multiplied by the frame time). A switched-off controller, or one on an
    /// inactive object, does not move.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled) return CollisionFlags.None;
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            Log.Warning($"CharacterController on '{SceneObject.Name}': move by {motion} ignored");
            return CollisionFlags.None;
        }
        var world = World ?? SceneObject.App.Get<PhysicsWorld>();

        _mover.Height = _height;
        _mover.Radius = _radius;
        _mover.Center = _center;
        _mover.StepOffset = MathF.Max(0, StepOffset);
        _mover.SlopeLimit = SlopeLimit;
        _mover.SkinWidth = MathF.Max(0, SkinWidth);
        _mover.IsGrounded = IsGrounded;

        _sources.Clear();
        _gather ??= Gather;
        var start = Transform.Position;
        var end = _mover.Move(start, motion, _gather, out var flags);
        Transform.Position = end;
        world.Refresh(this);
        RecordSweep(start, end);

        IsGrounded = _mover.IsGrounded;
        CollisionFlags = flags;
        float dt = Time.DeltaTime;
        Velocity = dt > 0 ? (end - start) / dt : Vector3.Zero;
        ReportHits();
        _nearby.Clear();
        _sources.Clear();
        return flags;
    }

    /// <summary>
    /// The moves made since the last trigger pass, so a volume walked through between two physics steps is
    /// still entered and left. A position set directly is no move and crosses nothing.
    /// </summary>
    internal IReadOnlyList<(Vector3 From, Vector3 To)> Sweep => _sweep;

    internal void ClearSweep() => _sweep.Clear();

    void RecordSweep(Vector3 from, Vector3 to)
    {
        if (!DetectCollisions || from == to) return;
        // Many moves between two steps (fast frames): the last segment stretches, which stays close to the path.
        if (_sweep.Count >= MaxSweepSegments) _sweep[^1] = (_sweep[^1].From, to);
        else _sweep.Add((from, to));
    }

    void Gather(Aabb region, List<CollisionTriangle> into)
    {
        var world = World ?? SceneObject.App.Get<PhysicsWorld>();
        _nearby.Clear();
        world.Overlapping(region, _nearby);
        int layer = SceneObject.Layer;
        foreach (var c in _nearby)
        {
            if (c == this || c.IsTrigger || c is CharacterController) continue;
            if (!world.LayersCollide(layer, c.SceneObject.Layer)) continue;
            _sources.Add(c);
            c.AddTriangles(region, into, _sources.Count - 1);
        }
    }

    void ReportHits()
    {
        if (_mover.Contacts.Count == 0) return;
        var listeners = SceneObject.GetComponents<IControllerHitListener>();
        if (listeners.Count == 0) return;
        float length = Velocity.Length() * Time.DeltaTime;
        foreach (var contact in _mover.Contacts)
        {
            if ((uint)contact.Source >= (uint)_sources.Count) continue;
            var hit = new ControllerHit
            {
                Controller = this,
                Collider = _sources[contact.Source],
                Point = contact.Point,
                Normal = contact.Normal,
                MoveDirection = contact.MoveDirection,
                MoveLength = length,
            };
            foreach (var l in listeners)
            {
                if (l is Component { IsActiveAndEnabled: false }) continue;
                try { l.OnControllerColliderHit(hit); }
                catch (Exception e) { SceneObject.App.ReportException(e, $"{l}.OnControllerColliderHit"); }
            }
        }
    }

    /// <summary>Axis end points (sphere centres) of the capsule in world space.</summary>
    public void GetSegment(out Vector3 bottom, out Vector3 top)
    {
        _mover.Height = _height;
        _mover.Radius = _radius;
        _mover.Center = _center;
        _mover.SegmentAt(Transform.Position, out bottom, out top);
    }

    internal override Aabb ComputeWorldBounds()
    {
        GetSegment(out var a, out var b);
        return new Aabb(Vector3.Min(a, b), Vector3.Max(a, b)).Expanded(_radius);
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal, out int triangle)
    {
        triangle = -1;
        GetSegment(out var a, out var b);
        return RayTests.Capsule(origin, dir, a, b, _radius, maxDistance, out distance, out normal);
    }

    internal override void AddTriangles(in Aabb region, List<CollisionTriangle> into, int source) { }
}
