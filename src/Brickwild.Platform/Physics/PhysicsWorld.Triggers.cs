using System.Numerics;

namespace Brickwild.Platform.Physics;

public sealed partial class PhysicsWorld
{
    readonly record struct TriggerPair(long IdA, long IdB, Collider A, Collider B);

    HashSet<TriggerPair> _pairs = new(), _nextPairs = new();
    readonly List<TriggerPair> _entered = new(), _stayed = new(), _left = new(), _passed = new();
    readonly List<Collider> _triggers = new(), _triggerNear = new();
    readonly List<CharacterController> _movedControllers = new();
    readonly List<CollisionTriangle> _overlapTris = new();
    long _nextId;
    const float TouchTolerance = 1e-3f;

    internal long NewColliderId() => ++_nextId;

    /// <summary>Trigger pass: finds overlaps of triggers with other colliders and controllers and reports changes.</summary>
    public override void FixedStep() => UpdateTriggers();

    public void UpdateTriggers()
    {
        SyncTransforms();
        _nextPairs.Clear();
        _triggers.Clear();
        _movedControllers.Clear();
        foreach (var c in _all)
        {
            if (c.IsTrigger) _triggers.Add(c);
            else if (c is CharacterController { Sweep.Count: > 0 } moved) _movedControllers.Add(moved);
        }

        foreach (var t in _triggers)
        {
            _triggerNear.Clear();
            Overlapping(t.WorldBounds, _triggerNear);
            foreach (var o in _triggerNear)
            {
                if (o == t || o.SceneObject == t.SceneObject) continue;
                if (o is CharacterController { DetectCollisions: false }) continue;
                if (!LayersCollide(t.SceneObject.Layer, o.SceneObject.Layer)) continue;
                var pair = t.PhysicsId < o.PhysicsId ? new TriggerPair(t.PhysicsId, o.PhysicsId, t, o) : new TriggerPair(o.PhysicsId, t.PhysicsId, o, t);
                if (_nextPairs.Contains(pair) || !ShapesOverlap(t, o)) continue;
                _nextPairs.Add(pair);
            }
        }

        _passed.Clear();
        foreach (var cc in _movedControllers)
        {
            FindPassedThrough(cc);
            cc.ClearSweep();
        }

        _entered.Clear();
        _stayed.Clear();
        _left.Clear();
        foreach (var p in _nextPairs)
            (_pairs.Contains(p) ? _stayed : _entered).Add(p);
        foreach (var p in _pairs)
            if (!_nextPairs.Contains(p)) _left.Add(p);
        (_pairs, _nextPairs) = (_nextPairs, _pairs);

        foreach (var p in _left) Dispatch(p, 2);
        foreach (var p in _entered) Dispatch(p, 0);
        foreach (var p in _passed)
        {
            Notify(p.A, p.B, 0);
            Notify(p.B, p.A, 0);
            Notify(p.A, p.B, 2);
            Notify(p.B, p.A, 2);
        }
        foreach (var p in _stayed) Dispatch(p, 1);

        // Scratch lists only: holding on to what they met would keep a left scene's colliders alive.
        _triggers.Clear();
        _triggerNear.Clear();
        _movedControllers.Clear();
        _entered.Clear();
        _stayed.Clear();
        _left.Clear();
        _passed.Clear();
        _nextPairs.Clear();
    }

    /// <summary>Volumes the controller's moves since the last pass went into, that it was in neither then nor now.</summary>
    void FindPassedThrough(CharacterController cc)
    {
        if (!cc.DetectCollisions) return;
        var here = cc.Transform.Position;
        var box = cc.WorldBounds;
        var area = Aabb.Empty;
        foreach (var (from, to) in cc.Sweep)
            area = area.Encapsulate(Offset(box, from - here)).Encapsulate(Offset(box, to - here));
        _triggerNear.Clear();
        Overlapping(area, _triggerNear);
        foreach (var t in _triggerNear)
        {
            if (!t.IsTrigger || t.SceneObject == cc.SceneObject) continue;
            if (!LayersCollide(t.SceneObject.Layer, cc.SceneObject.Layer)) continue;
            var pair = t.PhysicsId < cc.PhysicsId ? new TriggerPair(t.PhysicsId, cc.PhysicsId, t, cc) : new TriggerPair(cc.PhysicsId, t.PhysicsId, cc, t);
            if (_nextPairs.Contains(pair) || _pairs.Contains(pair) || _passed.Contains(pair)) continue;
            if (SweepTouches(cc, t, here)) _passed.Add(pair);
        }
    }

    bool SweepTouches(CharacterController cc, Collider trigger, Vector3 here)
    {
        float spacing = MathF.Max(cc.Radius * 0.5f, 1e-3f);
        foreach (var (from, to) in cc.Sweep)
        {
            int samples = Math.Clamp((int)MathF.Ceiling(Vector3.Distance(from, to) / spacing), 1, 512);
            for (int i = 0; i <= samples; i++)
                if (CapsuleOverlaps(cc, trigger, Vector3.Lerp(from, to, (float)i / samples) - here)) return true;
        }
        return false;
    }

    static Aabb Offset(Aabb box, Vector3 by) => new(box.Min + by, box.Max + by);

    void Dispatch(TriggerPair p, int kind)
    {
        // A listener may have ended this pair already (switching a collider off) during this pass.
        if (kind != 2 && !_pairs.Contains(p)) return;
        Notify(p.A, p.B, kind);
        Notify(p.B, p.A, kind);
    }

    /// <summary>
    /// A collider leaving the world (switched off, deactivated, destroyed) ends its contacts at once, so
    /// every enter is matched by one leave on both sides, also on the object that is going away.
    /// </summary>
    void EndTriggerPairsOf(Collider c)
    {
        List<TriggerPair>? ended = null;
        foreach (var p in _pairs)
            if (p.A == c || p.B == c) (ended ??= new()).Add(p);
        if (ended == null) return;
        foreach (var p in ended) _pairs.Remove(p);
        foreach (var p in ended)
        {
            Notify(p.A, p.B, 2);
            Notify(p.B, p.A, 2);
        }
    }

    static void Notify(Collider self, Collider other, int kind)
    {
        if (self.SceneObject.IsDestroyed) return;
        foreach (var l in self.SceneObject.GetComponents<ITriggerListener>())
        {
            // Leaves also reach listeners that are being switched off with their object; other calls
            // only reach working ones.
            if (l is Component comp && (comp.IsDestroyed || kind != 2 && !comp.IsActiveAndEnabled)) continue;
            try
            {
                switch (kind)
                {
                    case 0: l.OnTriggerEnter(other); break;
                    case 1: l.OnTriggerStay(other); break;
                    default: l.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { self.SceneObject.App.ReportException(e, $"{l} trigger call"); }
        }
    }

    bool ShapesOverlap(Collider a, Collider b)
    {
        if (a is CharacterController ca) return CapsuleOverlaps(ca, b);
        if (b is CharacterController cb) return CapsuleOverlaps(cb, a);
        if (a is BoxCollider) return BoxOverlaps(a, b);
        if (b is BoxCollider) return BoxOverlaps(b, a);
        // Two meshes: their boxes decide (triangle soups have no inside to test).
        return a.WorldBounds.Overlaps(b.WorldBounds);
    }

    /// <summary>Whether the controller's capsule, moved by <paramref name="offset"/> from where it is, overlaps the other.</summary>
    bool CapsuleOverlaps(CharacterController cc, Collider other, Vector3 offset = default)
    {
        cc.GetSegment(out var p, out var q);
        p += offset;
        q += offset;
        float r = MathF.Max(cc.Radius - TouchTolerance, cc.Radius * 0.5f);
        if (other is CharacterController oc)
        {
            oc.GetSegment(out var p2, out var q2);
            return Overlaps.CapsuleCapsule(p, q, r, p2, q2, oc.Radius);
        }
        if (other.ContainsPoint(p) || other.ContainsPoint(q)) return true;
        _overlapTris.Clear();
        other.AddTriangles(Offset(cc.WorldBounds, offset), _overlapTris, 0);
        foreach (var t in _overlapTris)
            if (Overlaps.CapsuleTriangle(p, q, r, t.A, t.B, t.C)) return true;
        return false;
    }

    bool BoxOverlaps(Collider box, Collider other)
    {
        // Shapes that only touch (a volume filling a voxel next to solid blocks) do not overlap.
        var local = ((BoxCollider)box).LocalBounds;
        float shrink = MathF.Min(TouchTolerance, MathF.Min(local.Size.X, MathF.Min(local.Size.Y, local.Size.Z)) * 0.25f);
        local = local.Expanded(-shrink);
        var toLocal = box.WorldToLocal;
        _overlapTris.Clear();
        other.AddTriangles(box.WorldBounds, _overlapTris, 0);
        foreach (var t in _overlapTris)
        {
            // Intersection survives affine maps, so the test runs in the box's own space.
            if (Overlaps.TriangleBox(Vector3.Transform(t.A, toLocal), Vector3.Transform(t.B, toLocal), Vector3.Transform(t.C, toLocal), local))
                return true;
        }
        return other.ContainsPoint(box.WorldBounds.Center);
    }
}
