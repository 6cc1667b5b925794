/*
 * Drives a land animal through its CharacterController, one step per frame. OnUpdate first settles
 * whether the animal may move at all, freezing it when the player is far or the ground is not
 * ready; then UpdateTimers alternates runs and pauses by setting bMove, which the animation and
 * the walking step read. During a run CheckMove is invoked on a timer of its own and turns a stuck
 * animal. Swimming depends on EnterWater being called again and again, because the flag lapses by
 * itself.
 */
using System.Numerics;
using Brickwild.Blocks;
using Brickwild.Platform;
using Brickwild.Platform.Animation;
using Brickwild.Platform.Physics;
using Brickwild.World;

namespace Brickwild.Ambience;

/// <summary>
/// A land animal: straight runs in one of four heading sectors with pauses between, turning when a wall stops
/// it; it floats and keeps swimming in water, and freezes out of sight far from the player.
/// </summary>
public class Animal_AI : Character_AI
{
    public float moveSpeed = 1;
    public float m_StopDistance = 30;
    public Animator? m_Animator;
    public bool bMove;
    public bool bMoveAnim;
    public bool bSwim;
    /// <summary>
    /// False while frozen, and after a rescue from below the world until the animal lands.
    /// </summary>
    public bool bMeshEnabled = true;
    public int currentDir;
    /// <summary>
    /// Seconds left of the current run; coolDown is its counterpart for the pause and counts only
    /// while bMove is false.
    /// </summary>
    public float moveTime;
    public float coolDown;
    public Vector3 velocity;
    public Vector3 lastMovePos;
    CharacterController? m_CharacterController;
    ColliderEventsSender? _contact;
    // The first run after a placement keeps the heading the placement gave.
    bool _keepStartDirection;

    public CharacterController? Controller => m_CharacterController;

    public override float WakeDistance => m_StopDistance;

    protected override void OnFirstFrame()
    {
        // Starting above zero makes the first update begin a run, not a pause.
        moveTime = UniformRandom.Range(0.2f, 100f);
        m_CharacterController = GetComponent<CharacterController>();
        _contact = GetComponent<ColliderEventsSender>();
    }

    /// <summary>
    /// Only the first call with a direction of 0 or more counts; a negative one changes nothing and
    /// leaves the start heading open for a later call.
    /// </summary>
    public override void InitStartRotation(int dir)
    {
        if (bStartRotationInitialized) return;
        if (dir >= 0)
        {
            bStartRotationInitialized = true;
            _keepStartDirection = true;
        }
        Rotate(dir);
    }

    public void Rotate(int dir)
    {
        if (dir < 0) return;
        // The four sectors of 90 degrees cover the full circle, 0 facing 1 and 2 facing 3. A code
        // above 3 is stored without turning the animal.
        if (dir <= 3)
        {
            (int from, int to) = dir switch { 0 => (-45, 45), 1 => (135, 225), 2 => (225, 315), _ => (45, 135) };
            Transform.LocalEulerAngles = new Vector3(0, UniformRandom.Range(from, to), 0);
        }
        currentDir = dir;
    }

    /// <summary>Water contact, every frame the animal is in water.</summary>
    public void EnterWater()
    {
        bSwim = true;
        // Each contact replaces the pending EndSwim; an older one left running would end the swim
        // while the animal is still in water. It ends 0.15 seconds after the last contact.
        CancelInvoke(nameof(EndSwim));
        Invoke(nameof(EndSwim), 0.15f);
    }

    public void EndSwim() => bSwim = false;

    protected override void OnUpdate()
    {
        if (m_CharacterController == null) return;
        if (!IsNearPlayer(m_StopDistance))
        {
            Freeze();
            Sleep();
            return;
        }
        // Recreated before the land under it has its collider: wait rather than fall through.
        if (!IsGroundReady())
        {
            Freeze();
            return;
        }
        if (!m_CharacterController.Enabled) Thaw();

        // Fallen out of the world: it is put back above the top in the same column, with its fall
        // speed cleared, and stays hidden until it touches ground.
        if (Transform.Position.Y < Engine.lowLimit - 5)
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, Engine.highLimit + 5, p.Z);
            velocity = Vector3.Zero;
            ShowModel(false);
            return;
        }

        float dt = Time.DeltaTime;
        UpdateTimers(dt);
        UpdateAnimation();

        Vector3 forward = Transform.Forward;
        // The animal walks against its transform's forward axis; Y is dropped so that only
        // velocity moves it up or down.
        Vector3 walk = bMove ? moveSpeed * new Vector3(-forward.X, 0, -forward.Z) : Vector3.Zero;
        Vector3 g = Gravity;
        // Water replaces gravity with a lift of 11 per second, capped at 1.2: from -1, a step of
        // 0.1 seconds gives 0.1.
        if (bSwim) velocity.Y = MathF.Min(velocity.Y + 11 * dt, 1.2f);
        else velocity += g * dt;
        // Gravity's Y doubles as the limit on fall speed, so a fall from rest stops gaining speed
        // after one second.
        if (velocity.Y < g.Y) velocity.Y = g.Y;

        m_CharacterController.Move((walk + velocity) * dt);
        if (m_CharacterController.IsGrounded)
        {
            velocity = Vector3.Zero;
            if (!bMeshEnabled) ShowModel(true);
        }
    }

    void UpdateTimers(float dt)
    {
        if (moveTime > 0)
        {
            moveTime -= dt;
            // The rest of this branch runs once, on the first frame of a run.
            if (bMove) return;
            bMove = true;
            InvokeRepeating(nameof(CheckMove), 0.7f, 0.5f);
            // Makes the first progress check measure from the start of this run, not from where
            // the last one ended.
            lastMovePos = Transform.Position;
            if (_keepStartDirection) _keepStartDirection = false;
            else Rotate(UniformRandom.Range(0, 4));
            return;
        }
        if (!bMove)
        {
            coolDown -= dt;
            // Only refills the time; the run itself begins on the next update.
            if (coolDown <= 0) moveTime = UniformRandom.Range(0.2f, 100f);
            return;
        }
        // A run that expires in water is extended on the same heading, so the animal does not
        // pause there.
        if (bSwim)
        {
            moveTime = UniformRandom.Range(0.2f, 100f);
            return;
        }
        bMove = false;
        CancelInvoke(nameof(CheckMove));
        coolDown = UniformRandom.Range(0f, 20f);
    }

    void UpdateAnimation()
    {
        if (bMove == bMoveAnim) return;
        bMoveAnim = bMove;
        if (m_Animator == null) return;
        if (bMove)
        {
            m_Animator.SetTrigger(CreatureAnimation.Move);
            return;
        }
        // The index goes in before the trigger, so the idle animation can be picked by it.
        m_Animator.SetInteger(CreatureAnimation.IdleIndex, UniformRandom.Range(0, CreatureAnimation.Idle.Length));
        m_Animator.SetTrigger(CreatureAnimation.ToIdle);
    }

    /// <summary>Progress check while walking: an animal that hardly moved is against something and turns.</summary>
    public void CheckMove()
    {
        if (!bMove) return;
        var p = Transform.Position;
        // At speed 1 a free animal covers about 0.5 in the half second between checks, so less
        // than 0.3 counts as blocked; the limit grows with the speed.
        if (Vector3.Distance(p, lastMovePos) < 0.3f * moveSpeed)
        {
            Rotate(OtherCode(currentDir));
        }
        lastMovePos = p;
    }

    void Freeze()
    {
        // The controller's Enabled flag marks the frozen state, so repeated calls do nothing.
        if (!m_CharacterController!.Enabled) return;
        m_Animator?.Play(CreatureAnimation.Idle[0]);
        m_Animator?.ResetTrigger(CreatureAnimation.Move);
        // Lets UpdateAnimation see a difference after waking and trigger the walk again, since
        // bMove and moveTime keep their values through the freeze.
        bMoveAnim = false;
        m_CharacterController.Move(Vector3.Zero);
        m_CharacterController.Enabled = false;
        if (_contact != null) _contact.Enabled = false;
        // A frozen animal costs nothing: its progress checks stop with it and start again when it wakes.
        CancelInvoke(nameof(CheckMove));
        ShowModel(false);
    }

    void Thaw()
    {
        ShowModel(true);
        m_CharacterController!.Enabled = true;
        if (_contact != null) _contact.Enabled = true;
        // Only an interrupted run needs its checks back; a pause gets them when its next run
        // starts.
        if (bMove) InvokeRepeating(nameof(CheckMove), 0.5f, 0.5f);
    }

    void ShowModel(bool show)
    {
        bMeshEnabled = show;
        // Hides just the first child, so this component stays active and can go on updating.
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(show);
    }
}
