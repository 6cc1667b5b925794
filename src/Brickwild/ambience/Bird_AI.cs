using System.Collections;
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Animation;
using Brickwild.Platform.Physics;

namespace Brickwild.Ambience;

/// <summary>
/// A bird: climbs to a cruising height, then flies straight on with a gentle bob, turning every 20 to 40
/// seconds and whenever something stops it.
/// </summary>
public class Bird_AI : Character_AI
{
    public enum MoveState { Idle = 0, FlyUp = 1, FreeFly = 2 }

    public float flyingSpeed = 1;
    public Vector2 heightRange = new(55, 80);
    public bool bJumpOver;
    public float tempSpeed;
    public float currentHeight;
    public Animator? m_Animator;
    public MoveState moveState;
    public Vector3 lastMovePos;
    CharacterController? m_CharacterController;
    bool _groundSeen;

    public CharacterController? Controller => m_CharacterController;

    // Birds are not frozen by distance; only until the land they start from is there.
    public override float WakeDistance => float.PositiveInfinity;

    protected override void OnFirstFrame()
    {
        m_Animator ??= GetComponentInChildren<Animator>();
        m_CharacterController = GetComponent<CharacterController>();
        moveState = MoveState.FlyUp;
        m_Animator?.Play(CreatureAnimation.Fly);
        if (!bStartRotationInitialized) Face(UniformRandom.Range(0, 360));
        currentHeight = UniformRandom.Range(heightRange.X, heightRange.Y);
        Invoke(nameof(ChangeDirection), UniformRandom.Range(20f, 40f));
    }

    public override void InitStartRotation(int dir)
    {
        if (bStartRotationInitialized) return;
        if (dir >= 0) bStartRotationInitialized = true;
        switch (dir)
        {
            case 0: Face(UniformRandom.Range(-45, 45)); break;
            case 1: Face(UniformRandom.Range(150, 220)); break;
            case 2: Face(UniformRandom.Range(240, 310)); break;
            case 3: Face(UniformRandom.Range(45, 135)); break;
        }
    }

    void Face(int degrees) => Transform.LocalEulerAngles = new Vector3(0, degrees, 0);

    protected override void OnUpdate()
    {
        if (bJumpOver || m_CharacterController == null) return;
        if (!_groundSeen)
        {
            if (!IsGroundReady()) return;
            _groundSeen = true;
        }
        float dt = Time.DeltaTime;
        Vector3 f = Transform.Forward;
        Vector3 v;
        switch (moveState)
        {
            case MoveState.Idle:
                return;
            case MoveState.FlyUp:
                float s = tempSpeed;
                v = new Vector3(-f.X * s, 0.5f * s - f.Y * s, -f.Z * s);
                if (tempSpeed < flyingSpeed) tempSpeed += dt;
                if (Transform.Position.Y > currentHeight)
                {
                    moveState = MoveState.FreeFly;
                    currentHeight = Transform.Position.Y;
                }
                break;
            case MoveState.FreeFly:
                v = new Vector3(-f.X * flyingSpeed, MathF.Sin(0.8f * Time.GameTime) - f.Y * flyingSpeed, -f.Z * flyingSpeed);
                break;
            default:
                v = Vector3.Zero;
                break;
        }

        lastMovePos = Transform.Position;
        Vector3 step = v * dt;
        m_CharacterController.Move(step);
        if (IsBlocked(step, Transform.Position - lastMovePos)) ChangeDirection();
        lastMovePos = Transform.Position;
    }

    /// <summary>
    /// Stopped by something: across, the bird got far less far than it flew for (its bob may still carry it up or
    /// down a wall); without a move across, it hardly moved at all. A bird asked to stay put (its climb starts from
    /// rest) is not stopped, so the heading its placement gave lasts until a real turn.
    /// </summary>
    static bool IsBlocked(Vector3 asked, Vector3 went)
    {
        float across = new Vector2(asked.X, asked.Z).LengthSquared();
        if (across > 1e-10f) return new Vector2(went.X, went.Z).LengthSquared() < 0.01f * across;
        float all = asked.LengthSquared();
        return all > 1e-10f && went.LengthSquared() < 0.01f * all;
    }

    public void ChangeDirection()
    {
        CancelInvoke(nameof(ChangeDirection));
        if (moveState != MoveState.Idle) Face(UniformRandom.Range(0, 360));
        Invoke(nameof(ChangeDirection), UniformRandom.Range(20f, 40f));
    }

    /// <summary>Lifts the bird out of a block it stays in.</summary>
    public virtual void JumpOver(float force) => StartRoutine(JumpOverRoutine(force));

    IEnumerator JumpOverRoutine(float force)
    {
        bJumpOver = true;
        for (int i = 0; i < 10; i++)
        {
            Transform.Position += new Vector3(0, force * Time.DeltaTime, 0);
            yield return Wait.FixedStep;
        }
        bJumpOver = false;
    }
}
