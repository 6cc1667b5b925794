using Brickwild.Platform;
using Brickwild.Platform.Rendering;

namespace Brickwild.World;

/// <summary>Marks collider objects made for a chunk; without a renderer they go on the ray-only layer.</summary>
public sealed class ChunkExtension : Component
{
    public Transform? m_Parent;

    protected override void OnCreated()
    {
        if (GetComponent<MeshRenderer>() == null) SceneObject.Layer = Engine.NoCollideLayer;
    }
}
