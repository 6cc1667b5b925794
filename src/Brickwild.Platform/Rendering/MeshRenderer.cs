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

    protected override void OnEnabled() => Renderers.Of(SceneObject).MeshRenderers.Add(this);
    protected override void OnDisabled() => Renderers.Of(SceneObject).MeshRenderers.Remove(this);
}
