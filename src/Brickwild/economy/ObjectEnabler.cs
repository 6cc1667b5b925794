using Brickwild.Platform;
using Brickwild.Platform.Physics;
using Brickwild.Platform.Rendering;

namespace Brickwild.Economy;

/// <summary>Draws the chunks inside its trigger volume and stops drawing them when they leave it.</summary>
public sealed class ObjectEnabler : Component, ITriggerListener
{
    public void OnTriggerEnter(Collider other) => SetDrawn(other, true);

    public void OnTriggerExit(Collider other) => SetDrawn(other, false);

    static void SetDrawn(Collider other, bool drawn)
    {
        if (!other.SceneObject.CompareTag("Chunk")) return;
        if (other.SceneObject.GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = drawn;
    }
}
