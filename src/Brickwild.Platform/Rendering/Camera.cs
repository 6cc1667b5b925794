using System.Numerics;

namespace Brickwild.Platform.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward axis (+z). Screen points are in pixels with the
/// origin at the bottom-left, y up.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.1f;
    public float FarClipPlane { get; set; } = 500f;
    /// <summary>Cleared to this colour; the sky colour when unset.</summary>
    public Color? BackgroundColor { get; set; }
    /// <summary>Cameras draw in increasing depth; the main camera is the enabled one tagged "MainCamera", else the first.</summary>
    public int Depth { get; set; }

    public static Camera? Main => Application.HasCurrent ? Application.Current.Get<RenderSystem>().MainCamera : null;

    /// <summary>Width over height of the screen; 1 while the window has no size (minimised).</summary>
    public float Aspect => Screen.Width > 0 && Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;

    /// <summary>World to camera space (camera space: x right, y up, z forward), ignoring scale.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(m, out var v);
            return v;
        }
    }

    /// <summary>Camera space to clip space; depth from -1 at the near plane to 1 at the far plane, w = z.</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2 * far * near / (far - near), 0);
    }

    /// <summary>Screen position in pixels (x, y) and the distance in front of the camera (z; negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Vector4.Transform(new Vector4(world, 1), ViewProjection);
        float depth = Vector3.Transform(world, ViewMatrix).Z;
        if (MathF.Abs(c.W) < 1e-6f) return new Vector3(0, 0, depth);
        float x = (c.X / c.W * 0.5f + 0.5f) * Screen.Width;
        float y = (c.Y / c.W * 0.5f + 0.5f) * Screen.Height;
        return new Vector3(x, y, depth);
    }

    /// <summary>The world point under a screen point (pixels) at <paramref name="screen"/>.Z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float nx = Screen.Width > 0 ? screen.X / Screen.Width * 2 - 1 : 0;
        float ny = Screen.Height > 0 ? screen.Y / Screen.Height * 2 - 1 : 0;
        var local = new Vector3(nx * t * Aspect, ny * t, 1) * screen.Z;
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float nx = Screen.Width > 0 ? screen.X / Screen.Width * 2 - 1 : 0;
        float ny = Screen.Height > 0 ? screen.Y / Screen.Height * 2 - 1 : 0;
        var local = new Vector3(nx * t * Aspect, ny * t, 1);
        var dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        var origin = Transform.Position + Vector3.Transform(local * NearClipPlane, Transform.Rotation);
        return new Ray(origin, dir);
    }

    public Frustum GetFrustum() => Frustum.FromMatrix(ViewProjection);

    protected override void OnEnabled() => Renderers.Of(SceneObject).Cameras.Add(this);
    protected override void OnDisabled() => Renderers.Of(SceneObject).Cameras.Remove(this);
}

/// <summary>Six planes (normals pointing inwards) cut from a view-projection matrix.</summary>
public readonly struct Frustum
{
    readonly Plane _left, _right, _bottom, _top, _near, _far;

    Frustum(Plane l, Plane r, Plane b, Plane t, Plane n, Plane f)
    {
        _left = l; _right = r; _bottom = b; _top = t; _near = n; _far = f;
    }

    public static Frustum FromMatrix(Matrix4x4 m)
    {
        // Row-vector convention: clip = v * M, so the planes come from M's columns.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(P(c4 + c1), P(c4 - c1), P(c4 + c2), P(c4 - c2), P(c4 + c3), P(c4 - c3));
    }

    static Plane P(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    public bool Intersects(Bounds b) =>
        Inside(_left, b) && Inside(_right, b) && Inside(_bottom, b) && Inside(_top, b) && Inside(_near, b) && Inside(_far, b);

    static bool Inside(Plane p, Bounds b)
    {
        // The box corner farthest along the plane normal must be on the inner side.
        var c = b.Center; var e = b.Extents;
        float r = e.X * MathF.Abs(p.Normal.X) + e.Y * MathF.Abs(p.Normal.Y) + e.Z * MathF.Abs(p.Normal.Z);
        return Vector3.Dot(p.Normal, c) + p.D + r >= 0;
    }
}
