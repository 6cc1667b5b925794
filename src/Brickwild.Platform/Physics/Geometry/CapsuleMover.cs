using System.Numerics;

namespace Brickwild.Platform.Physics;

/// <summary>
/// Collide-and-slide of an upright capsule against world-space triangles (front sides only). A move is
/// done as up (step offset), side and down passes; each pass is cut into sub-steps no longer than half the
/// radius, so the capsule's axis never crosses a surface between two checks (no tunnelling), and after
/// each sub-step the deepest contact is pushed out first, which keeps seams between coplanar triangles
/// from catching the capsule.
/// </summary>
public sealed partial class CapsuleMover
{
    const int MaxIterations = 8;
    const float ContactSlop = 1e-5f;

    readonly List<CollisionTriangle> _triangles = new();
    readonly List<CollisionTriangle> _passTriangles = new();
    readonly List<ContactRecord> _contacts = new();
    float _supportBelowY = float.NegativeInfinity;
    float _edgeLimitY = float.PositiveInfinity;

    public float Height { get; set; } = 2f;
    public float Radius { get; set; } = 0.5f;
    /// <summary>Offset of the capsule's middle from the position being moved.</summary>
    public Vector3 Center { get; set; }
    public float StepOffset { get; set; } = 0.3f;
    /// <summary>Steepest walkable slope in degrees.</summary>
    public float SlopeLimit { get; set; } = 45f;
    /// <summary>Surfaces this close to the capsule count as touching it (ground contact, step tolerance).</summary>
    public float SkinWidth { get; set; } = 0.08f;

    /// <summary>Whether the previous move ended with ground contact (steps are only climbed from the ground).</summary>
    public bool IsGrounded { get; set; }

    /// <summary>Contacts of the last move, the first one per triangle source.</summary>
    public IReadOnlyList<ContactRecord> Contacts => _contacts;

    /// <summary>Triangles the last move considered (for tests and diagnostics).</summary>
    public IReadOnlyList<CollisionTriangle> Candidates => _triangles;

    float SafeRadius => MathF.Max(Radius, 1e-3f);
    float HalfSegment => MathF.Max(0, Height * 0.5f - SafeRadius);
    float CosSlope => MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * (MathF.PI / 180f));

    /// <summary>The capsule's box at a position.</summary>
    public Aabb BoundsAt(Vector3 position)
    {
        var mid = position + Center;
        var ext = new Vector3(SafeRadius, HalfSegment + SafeRadius, SafeRadius);
        return new Aabb(mid - ext, mid + ext);
    }

    /// <summary>Axis end points (sphere centres) at a position.</summary>
    public void SegmentAt(Vector3 position, out Vector3 bottom, out Vector3 top)
    {
        var mid = position + Center;
        var half = new Vector3(0, HalfSegment, 0);
        bottom = mid - half;
        top = mid + half;
    }

    /// <summary>
    /// Moves from position by motion. gather adds the triangles near a region of space to the list.
    /// Returns the new position; flags tell what was touched.
    /// </summary>
    public Vector3 Move(Vector3 position, Vector3 motion, Action<Aabb, List<CollisionTriangle>> gather, out CollisionFlags flags)
    {
        _contacts.Clear();
        _triangles.Clear();
        var horizontal = new Vector3(motion.X, 0, motion.Z);
        float vertical = motion.Y;
        bool stepping = IsGrounded && vertical <= 0 && horizontal.LengthSquared() > 1e-12f && StepOffset > 0;
        float lift = stepping ? StepOffset + SkinWidth : 0f;
        float snap = IsGrounded && vertical <= 0 ? StepOffset : 0f;

        var region = BoundsAt(position).Encapsulate(BoundsAt(position + motion));
        region = new Aabb(region.Min - new Vector3(0, snap, 0), region.Max + new Vector3(0, lift, 0)).Expanded(SkinWidth + 0.05f);
        gather(region, _triangles);

        // An edge or corner above step height is no ground, however its contact normal leans: otherwise a long
        // sideways sub-step after the lift (slow frames) meets a high edge from above and climbs it like a slope.
        _edgeLimitY = FeetY(position) + MathF.Max(0, vertical) + MathF.Max(0, StepOffset) + SkinWidth + 1e-3f;
        var result = MovePasses(position, horizontal, vertical, lift, snap, out flags);
        if (lift > 0 && result.Y > position.Y + vertical + 1e-4f && (flags & CollisionFlags.Below) == 0)
        {
            // Climbed without finding walkable ground on top: not a step, redo as a plain move.
            _contacts.Clear();
            result = MovePasses(position, horizontal, vertical, 0, snap, out flags);
        }

        _edgeLimitY = float.PositiveInfinity;
        if (vertical <= 0 && (flags & CollisionFlags.Below) == 0 && TouchesGround(result))
            flags |= CollisionFlags.Below;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        return result;
    }

    Vector3 MovePasses(Vector3 position, Vector3 horizontal, float vertical, float lift, float snap, out CollisionFlags flags)
    {
        flags = CollisionFlags.None;
        var p = position;
        var ignore = CollisionFlags.None;
        if (vertical > 0) p = Pass(p, new Vector3(0, vertical, 0), ref flags);
        float lifted = 0;
        if (lift > 0)
        {
            var up = Pass(p, new Vector3(0, lift, 0), ref ignore);
            lifted = up.Y - p.Y;
            p = up;
        }
        p = Pass(p, horizontal, ref flags);
        if (vertical <= 0)
        {
            // Coming down after the lift, the edge of a step within reach carries the capsule like ground.
            _supportBelowY = lifted > 0 ? FeetY(position) + lifted + 1e-3f : float.NegativeInfinity;
            float down = vertical - lifted;
            if (snap > 0)
            {
                // Follow the ground down slopes and small drops; without ground within reach, fall normally.
                var snapFlags = CollisionFlags.None;
                int mark = _contacts.Count;
                var snapped = Pass(p, new Vector3(0, down - snap, 0), ref snapFlags);
                if ((snapFlags & CollisionFlags.Below) != 0)
                {
                    flags |= snapFlags;
                    _supportBelowY = float.NegativeInfinity;
                    return snapped;
                }
                _contacts.RemoveRange(mark, _contacts.Count - mark);
            }
            p = Pass(p, new Vector3(0, down, 0), ref flags);
            _supportBelowY = float.NegativeInfinity;
        }
        return p;
    }

    float FeetY(Vector3 position) => position.Y + Center.Y - MathF.Max(Height * 0.5f, SafeRadius);

    Vector3 Pass(Vector3 p, Vector3 delta, ref CollisionFlags flags)
    {
        float len = delta.Length();
        float maxStep = SafeRadius * 0.5f;
        int steps = Math.Max(1, (int)MathF.Ceiling(len / maxStep));
        if (steps > 100_000)
        {
            // A move this long is a teleport request gone wrong; refuse rather than loop for ages.
            return p;
        }
        var step = delta / steps;
        // Only the triangles near this pass's sweep take part in its sub-steps.
        var sweep = BoundsAt(p).Encapsulate(BoundsAt(p + delta)).Expanded(SkinWidth + 0.01f);
        _passTriangles.Clear();
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_triangles);
        for (int i = 0; i < all.Length; i++)
            if (all[i].Bounds.Overlaps(sweep)) _passTriangles.Add(all[i]);
        for (int i = 0; i < steps; i++)
        {
            p += step;
            p = Resolve(p, ref step, ref flags);
            if (step.LengthSquared() < 1e-14f && i < steps - 1)
                break;
        }
        return p;
    }
}
