using System.Numerics;

namespace Brickwild.Platform.Rendering;

/// <summary>Draws a mesh with one material per submesh at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material[] Materials { get; set; } = [];
    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => Materials = value == null ? [] : [value];
    }
    /// <summary>Hidden renderers are skipped; the object stays active.</summary>
    public bool Visible { get; set; } = true;
    public bool CastsShadows { get; set; }

    /// <summary>The mesh's bounds in world space.</summary>
    public Bounds WorldBounds => Mesh == null ? default : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    Mesh? _boundsMesh;
    int _boundsMeshVersion, _boundsTransformVersion;
    Bounds _worldBounds;

    /// <summary>World bounds kept until the mesh or the transform changes (the renderer asks every frame).</summary>
    internal Bounds CachedWorldBounds(Mesh mesh, out Matrix4x4 model)
    {
        model = Transform.LocalToWorld;
        int tv = Transform.Version;
        if (mesh != _boundsMesh || mesh.Version != _boundsMeshVersion || tv != _boundsTransformVersion)
        {
            _worldBounds = mesh.Bounds.Transformed(model);
            _boundsMesh = mesh;
            _boundsMeshVersion = mesh.Version;
            _boundsTransformVersion = tv;
        }
        return _worldBounds;
    }

    protected override void OnEnabled() => Renderers.Of(SceneObject).MeshRenderers.Add(this);
    protected override void OnDisabled() => Renderers.Of(SceneObject).MeshRenderers.Remove(this);
}
