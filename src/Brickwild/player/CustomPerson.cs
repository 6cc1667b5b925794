using Brickwild.Platform;
using Brickwild.Platform.Animation;

namespace Brickwild.Player;

/// <summary>The first-person rig.</summary>
public sealed class CustomPerson
{
    public SceneObject? camera;
    public SceneObject? character;
    public SceneObject? skinnedMesh;
    /// <summary>Where the held-block display hangs.</summary>
    public Transform? inventoryPoint;
    public Animator? animator;
    /// <summary>Pitches the camera.</summary>
    public SimpleMouseRotator? cameraRotator;
}
