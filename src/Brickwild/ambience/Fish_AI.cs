using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Animation;
using Brickwild.Platform.Physics;
using Brickwild.World;

namespace Brickwild.Ambience;

/// <summary>
/// A fish: swims along one of four headings with a swaying turn, sinks slowly, and when it gets stuck turns to
/// another heading and, deep down, rises towards the surface. Far from the player it stops.
/// </summary>
public class Fish_AI : Character_AI
{
    public float moveSpeed = 1;
    public float stopDistance = 20;
    public AnimationCurve swimRotationCurve = new(new Keyframe(0, 0));
    public bool bFirstGround;
    public bool bMoveUp;
    public int currentDir;
    public float animTime;
    public float currentRotY;
    public Vector3 lastMovePos;
    CharacterController? m_CharacterController;
    Animator? _tail;

    /// <summary>A frame's move shorter than this share of the asked one counts as blocked.</summary>
    public const float BlockedShare = 0.5f;

    public const float DestroyDepth = -150;

    public CharacterController? Controller => m_CharacterController;

    public override float WakeDistance => stopDistance;

    static float RotationOf(int code) => code switch { 0 => 0, 1 => 180, 2 => 270, _ => 90 };

    protected override void OnFirstFrame()
    {
        m_CharacterController = GetComponent<CharacterController>();
        _tail = GetComponentInChildren<Animator>();
        if (!bStartRotationInitialized)
        {
            currentDir = UniformRandom.Range(0, 4);
            currentRotY = RotationOf(currentDir);
        }
        animTime = FirstKey;
        lastMovePos = Transform.Position;
    }

    public override void InitStartRotation(int dir)
    {
        if (bStartRotationInitialized) return;
        if (dir >= 0) bStartRotationInitialized = true;
        if (dir is >= 0 and <= 3) currentRotY = RotationOf(dir);
        currentDir = dir;
    }

    float FirstKey => swimRotationCurve.Keys.Count > 0 ? swimRotationCurve.Keys[0].Time : 0;
    float LastKey => swimRotationCurve.Keys.Count > 0 ? swimRotationCurve.Keys[^1].Time : 0;

    protected override void OnUpdate()
    {
        if (m_CharacterController == null) return;
        if (Transform.Position.Y < DestroyDepth)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        if (!IsNearPlayer(stopDistance))
        {
            Stop();
            Sleep();
            return;
        }
        // Recreated before the sea bed under it has its collider: wait rather than sink out of the world.
        if (!IsGroundReady())
        {
            Stop();
            return;
        }
        if (!m_CharacterController.Enabled)
        {
            m_CharacterController.Enabled = true;
            if (_tail != null) _tail.Enabled = true;
            lastMovePos = Transform.Position;
        }

        float fixedDt = Time.FixedDeltaTime;
        animTime += fixedDt;
        if (animTime > LastKey) animTime = FirstKey;
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, currentRotY + swimRotationCurve.Evaluate(animTime), e.Z);

        Vector3 f = Transform.Forward;
        Vector3 swim = moveSpeed * new Vector3(-f.X, 0, -f.Z);
        Vector3 velocity = swim;
        Vector3 g = Gravity;
        if (!bFirstGround)
        {
            bFirstGround = m_CharacterController.IsGrounded;
            velocity += g;
        }
        if (bMoveUp)
        {
            velocity -= g * fixedDt;
            if (Transform.Position.Y > Engine.SeaLevel) bMoveUp = false;
        }
        else velocity += g * fixedDt;

        float dt = Time.DeltaTime;
        KeepInWater(ref velocity, dt);
        m_CharacterController.Move(velocity * dt);

        // Blocked: the fish got much less far across than it swam for. (Comparing x or z for an exact standstill
        // fires on every frame of a heading along an axis, where one of them never changes.)
        Vector3 p = Transform.Position;
        float asked = new Vector2(swim.X, swim.Z).Length() * dt;
        float went = new Vector2(p.X - lastMovePos.X, p.Z - lastMovePos.Z).Length();
        if (asked > 1e-5f && went < BlockedShare * asked)
        {
            int code = OtherCode(currentDir);
            currentDir = code;
            currentRotY = RotationOf(code);
            if (!bMoveUp && p.Y < Engine.SeaLevel - 2) bMoveUp = true;
        }
        lastMovePos = p;
    }

    /// <summary>
    /// A fish in water does not swim out of it: a move across that would take its head out of the water is not
    /// made (so it counts as blocked and the fish turns), and it rises no further than the surface. A fish out of
    /// water moves as before, to fall or slide back in.
    /// </summary>
    void KeepInWater(ref Vector3 velocity, float dt)
    {
        Vector3 p = Transform.Position;
        if (!IsWater(p)) return;
        var across = new Vector3(velocity.X, 0, velocity.Z);
        float speed = across.Length();
        if (speed > 1e-5f && !IsWater(p + across * dt + across / speed * m_CharacterController!.Radius))
        {
            velocity.X = 0;
            velocity.Z = 0;
        }
        if (velocity.Y > 0 && !IsWater(p + new Vector3(0, velocity.Y * dt + m_CharacterController!.Radius, 0)))
        {
            velocity.Y = 0;
            bMoveUp = false;
        }
    }

    static bool IsWater(Vector3 position) =>
        Engine.PositionToVoxelInfo(position) is { } cell && Engine.IsWater(cell.GetVoxel().data);

    void Stop()
    {
        if (!m_CharacterController!.Enabled) return;
        m_CharacterController.Move(Vector3.Zero);
        m_CharacterController.Enabled = false;
        if (_tail != null) _tail.Enabled = false;
    }
}
