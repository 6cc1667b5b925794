namespace Brickwild.Platform.Physics;

/// <summary>
/// Components on either object of a trigger contact hear about it: entering, staying (once per fixed
/// step) and leaving. <paramref name="other"/> is always the collider on the other object.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}

/// <summary>Components on a character controller's object hear of each surface its moves touch.</summary>
public interface IControllerHitListener
{
    void OnControllerColliderHit(ControllerHit hit);
}

/// <summary>One surface a character controller touched during a move.</summary>
public sealed class ControllerHit
{
    public required CharacterController Controller { get; init; }
    public required Collider Collider { get; init; }
    public System.Numerics.Vector3 Point { get; init; }
    public System.Numerics.Vector3 Normal { get; init; }
    public System.Numerics.Vector3 MoveDirection { get; init; }
    public float MoveLength { get; init; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
}
