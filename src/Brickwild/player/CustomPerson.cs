using Brickwild.Platform;

namespace Brickwild.Player;

/// <summary>The first-person rig.</summary>
public sealed class CustomPerson
{
    public SceneObject? camera;
    public SceneObject? character;
    public SceneObject? skinnedMesh;
    /// <summary>Where the held-block display hangs.</summary>
    public Transform? inventoryPoint;
    public IHandAnimator? animator;
    /// <summary>Pitches the camera.</summary>
    public SimpleMouseRotator? cameraRotator;
}
