/*
 * Keeps a scene hierarchy's local poses and derives world poses from them on demand. Setters
 * change only local values, then MarkDirty flags the transform and its descendants and gives each
 * a new Version. Reading a world value calls Refresh, which rebuilds the cached matrices through
 * the parent chain if the flag is set. World setters convert into the parent's space first, so the
 * local pose stays the single source of truth. EulerMath supplies the degree and look-direction
 * conversions.
 */
using System.Numerics;

namespace Brickwild.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. Left-handed, y up, +z forward;
/// matrices follow System.Numerics' row-vector convention (world = local * parentWorld).
/// </summary>
public sealed class Transform
{
    /// <summary>
    /// Shared by all transforms, so a number is not reused from one transform to another until the
    /// counter wraps.
    /// </summary>
    static int s_version;

    readonly List<Transform> _children = new();
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    /// <summary>
    /// Kept apart from the matrix, because scale and shear in _localToWorld would make a rotation
    /// extracted from it unreliable.
    /// </summary>
    Quaternion _worldRotation = Quaternion.Identity;
    bool _dirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Changes whenever this transform's world pose may have changed.</summary>
    public int Version { get; private set; }

    public Transform GetChild(int index) => _children[index];

    public int SiblingIndex
    {
        get => Parent?._children.IndexOf(this) ?? 0;
        set
        {
            if (Parent == null) return;
            var list = Parent._children;
            // Removal comes first, so list.Count is already one lower when the index is clamped.
            // With three children, int.MaxValue clamps to 2, which is the end of the two that
            // remain.
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalised on entry because Refresh builds a matrix from it, and a non-unit quaternion
        // would not give a pure rotation.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Degrees, each in 0..360, applied z, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        // World rotation is parent * local, so the parent's inverse goes on the left. Under a
        // parent yawed 30 degrees, a world yaw of 90 is stored as a local yaw of 60.
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale, ignoring shear from rotated parents.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = EulerMath.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorld { get { Refresh(); return _localToWorld; } }
    public Matrix4x4 WorldToLocal { get { Refresh(); return _worldToLocal; } }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    /// <summary>Rotates a direction into world space (scale is not applied).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    /// <summary>Transforms a vector with rotation and scale but no translation.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// A local delta is rotated but not scaled, so its length stays in world units: at a yaw of 90
    /// degrees, (0, 0, 1) moves one unit along world +x.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles (degrees) about local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * EulerMath.FromEuler(eulerDegrees);

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // Closer than about 1e-6 units there is no usable direction to normalise, so the rotation
        // is left as it is.
        if (dir.LengthSquared() > 1e-12f)
            Rotation = EulerMath.LookRotation(dir, up);
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // Setting the same parent again changes no version and sends no notification.
        if (parent == Parent) return;
        // The walk starts at the new parent itself, so parenting to oneself is refused too. It
        // runs before any change, leaving the hierarchy intact when it throws; a cycle would make
        // the recursion in Refresh and MarkDirty endless.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot become its own descendant");

        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        // Read before relinking, while Parent still leads to the old world pose.
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);

        if (worldPositionStays)
        {
            // These setters now convert through the new parent. Scale is divided per axis: a world
            // scale of 2 under a parent scale of 4 becomes 0.5. Shear cannot be carried over, as
            // LossyScale ignores it.
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        // Needed when the local pose is kept: no setter has run then, yet the world pose depends
        // on the new parent.
        MarkDirty();
        SceneObject.OnParentChanged();
    }

    /// <summary>
    /// A parent axis scaled to almost zero cannot be divided out, so the world value is used as the
    /// local one.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public Transform? Find(string path) => SceneObject.Find(path)?.Transform;

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so a transform counts as a child of itself.
        for (var p = this; p != null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>
    /// Descends even into transforms that are already dirty, so that their Version moves with every
    /// change and not just the first one since a read.
    /// </summary>
    void MarkDirty()
    {
        _dirty = true;
        Version = ++s_version;
        foreach (var c in _children) c.MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        // Row vectors apply the leftmost matrix first: scale, then rotation, then translation.
        // Another order would scale or rotate the offset from the parent.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent != null)
        {
            _localToWorld = local * Parent.LocalToWorld;
            // Quaternion products apply the right operand first, hence the reverse of the matrix
            // order above. Normalising stops rounding errors from growing down a deep chain.
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        else
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        // A zero scale on any axis has no inverse. Identity stands in, so positions converted
        // through such a parent pass through unchanged.
        if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal))
            _worldToLocal = Matrix4x4.Identity;
        _dirty = false;
    }

    /// <summary>
    /// Writes the fields directly so that one MarkDirty covers all three. Parent and children are
    /// not copied.
    /// </summary>
    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }
}

/// <summary>Euler-angle conversions: degrees, applied z, then x, then y (yaw about +y turns +z towards +x).</summary>
public static class EulerMath
{
    const float Deg = 180f / MathF.PI;
    const float Rad = MathF.PI / 180f;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Rad, degrees.X * Rad, degrees.Z * Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>
    /// Reads the angles from the rotation matrix's elements. Pitch comes from an arcsine and lies
    /// within 90 degrees of level, so other inputs return as an equivalent triple: (100, 0, 0)
    /// gives about (80, 180, 180).
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float m00 = 1 - 2 * (y * y + z * z);
        float m02 = 2 * (x * z + w * y);
        float m10 = 2 * (x * y + w * z);
        float m11 = 1 - 2 * (x * x + z * z);
        float m12 = 2 * (y * z - w * x);
        float m20 = 2 * (x * z - w * y);
        float m22 = 1 - 2 * (x * x + y * y);
        // Rounding can push the sine slightly past 1, where Asin returns NaN.
        float sx = Math.Clamp(-m12, -1f, 1f);
        float ex = MathF.Asin(sx), ey, ez;
        // The limit is about a quarter of a degree from vertical. Nearer than that, the four
        // elements used below approach zero and their ratios turn to noise.
        if (MathF.Abs(sx) < 0.99999f)
        {
            ey = MathF.Atan2(m02, m22);
            ez = MathF.Atan2(m10, m11);
        }
        else
        {
            // Looking straight up or down: yaw and roll share an axis, keep it all in yaw.
            ey = MathF.Atan2(-m20, m00);
            // Only the combined turn survives here: (90, 30, 10) comes back as about (90, 20, 0),
            // the same rotation.
            ez = 0;
        }
        return new Vector3(Wrap(ex * Deg), Wrap(ey * Deg), Wrap(ez * Deg));
    }

    static float Wrap(float deg)
    {
        // The remainder keeps the sign of its input, so -90 stays negative here and becomes 270
        // below.
        deg %= 360f;
        if (deg < 0) deg += 360f;
        // Rounding can land a hair under 360; keep the range half-open.
        return deg >= 359.9999f ? 0f : deg;
    }

    /// <summary>The rotation whose forward (+z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        // The direction must not be zero, since it has no length to divide by; LookAt checks this
        // before calling.
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // With up parallel to forward the cross product vanishes. World y replaces it unless
        // forward is itself nearly vertical, where x is used.
        if (r.LengthSquared() < 1e-10f)
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Rows are the images of the unit axes (row-vector convention).
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
