/*
 * Moves the player once a frame: keys or touch arrows give a direction and speed, the vertical
 * part depends on flying, ladder, water or ground, and a single Move applies the sum. velocity
 * carries jump, fall and drift from frame to frame, while the walking part is worked out afresh.
 * Jump, Swim and MoveToLadder change state that OnUpdate reads. JumpOver and IEHit instead switch
 * the controller off and shift the transform themselves for fifteen steps.
 */
using System.Collections;
using System.Numerics;
using Brickwild.Ambience;
using Brickwild.Platform;
using Brickwild.Platform.Audio;
using Brickwild.Platform.Input;
using Brickwild.Platform.Physics;
using Brickwild.Shell;
using Brickwild.World;

namespace Brickwild.Player;

public partial class PlayerController
{
    const float StartSwimTime = 0.38f;
    const float SwimExitDelay = 0.3f;

    protected override void OnUpdate()
    {
        RememberFinitePose();
        // Out-of-world recovery, in every posture.
        var p = Transform.Position;
        int low = Engine.lowLimit, high = Engine.highLimit;
        // With limits of 0 and 100, a player at -6 is put at 105 with no fall speed; 105 itself
        // does not trigger the test again.
        if (p.Y < low - 5 || p.Y > high + 5)
        {
            Transform.Position = new Vector3(p.X, high + 5, p.Z);
            velocity = Vector3.Zero;
        }
        // Lying and sitting players have their collider off and get no further than the recovery
        // above.
        if (currentCondition != Condition.Stand) return;

        float a = Input.GetKey(KeyBindings.Forward) || Input.GetKey(Key.UpArrow) || bMoveArrowUp ? 1
            : Input.GetKey(KeyBindings.Back) || Input.GetKey(Key.DownArrow) || bMoveArrowDown ? -1 : 0;
        float b = Input.GetKey(KeyBindings.Right) || Input.GetKey(Key.RightArrow) || bMoveArrowRight ? 1
            : Input.GetKey(KeyBindings.Left) || Input.GetKey(Key.LeftArrow) || bMoveArrowLeft ? -1 : 0;

        if (Input.GetKeyDown(KeyBindings.Jump)) Jump(true);
        if (Input.GetKeyUp(KeyBindings.Jump)) Jump(false);

        if (a != 0 && b != 0)
        {
            // The direction is normalised below, so this factor slows a diagonal through the
            // speed, not through the direction.
            a *= 0.7f;
            b *= 0.7f;
        }

        bool flying = IsFlying;
        bool onLadder = ladderCount >= 1;
        Vector3 d;
        // Forward input on a ladder also climbs, at half the forward share; back input descends.
        if (onLadder) d = Transform.TransformDirection(new Vector3(b, 0.5f * a, a));
        else if (flying && firstPerson.camera != null) d = firstPerson.camera.Transform.TransformDirection(new Vector3(b, 0, a));
        else
        {
            d = Transform.TransformDirection(new Vector3(b, 0, a));
            // Walking stays level whatever the body's tilt; flying keeps the camera's Y, so
            // looking up while moving forward climbs.
            d.Y = 0;
        }
        // Normalising a zero vector would give NaN and spoil the position, so no input must give
        // exactly zero.
        d = d.Length() > 0.00001f ? Vector3.Normalize(d) : Vector3.Zero;

        float absA = MathF.Abs(a), absB = MathF.Abs(b);
        if (flying)
        {
            absA *= m_FlyingSpeed;
            absB *= m_FlyingSpeed;
        }
        float s = absA > absB ? absA * (a > 0 ? forwardSpeed : backwardSpeed) : absB * sidestepSpeed;

        // Vertical speed is set anew here, so no fall builds up in water or flight: with jumpSpeed
        // 8, holding jump rises at about 2.67, otherwise 0.
        if ((bSwim && !bStartSwim) || flying) velocity.Y = canJump ? jumpSpeed / 3 : 0;

        var gravity = Physics.Gravity;
        float dt = Time.DeltaTime;
        bool grounded = m_CharacterController is { IsGrounded: true };
        if (grounded)
        {
            if (!flying && !bSwim && canJump)
            {
                PlayRandomClip(m_JumpSoundClips, m_JumpSoundController);
                velocity = m_CharacterController!.Velocity;
                velocity.Y = jumpSpeed;
                // This share is added to the walking part below: a forward jump at speed 4 carries
                // 4 * 0.25 = 1 and so starts at 5.
                velocity.X = d.X * s * inAirMultiplier;
                velocity.Z = d.Z * s * inAirMultiplier;
            }
        }
        else if (!onLadder && !flying && !bSwim)
        {
            if (velocity.Y > -15) velocity.Y += gravity.Y * dt;
        }

        var m = d * s + velocity;
        // Gravity is added to this frame's motion and not to velocity, so a grounded body is still
        // pressed down although its velocity is cleared each frame.
        if (!flying)
        {
            if (bSwim)
            {
                PlayRandomClip(m_SwimSoundClips, m_SwimSoundController);
                bool risingOut = canJump && !bStartSwim;
                // Water sinks the player with a tenth of gravity, except while jump is held after
                // the entry phase.
                if (m.Y > gravity.Y && !risingOut) m += gravity * 0.1f;
            }
            else if (!onLadder) m += gravity;
        }
        // Caps the fall applied whatever velocity.Y has reached: -14 becomes -9, while -10 stays.
        if (m.Y < -11) m.Y = -9;

        if (!bSwim && !flying && m.X * dt != 0 && m_WalkSoundController != null && !m_WalkSoundController.IsPlaying() && ColliderEnabled && grounded)
            PlayRandomClip(m_WalkSoundClips, m_WalkSoundController);

        if (ColliderEnabled) m_CharacterController!.Move(m * dt);

        // Read after Move, so landing clears the fall at once; in the air the sideways drift fades
        // by the fraction dt, from 1 to 0.98 in a 0.02 s frame.
        if (m_CharacterController is { IsGrounded: true }) velocity = Vector3.Zero;
        else
        {
            velocity.X -= velocity.X * dt;
            velocity.Z -= velocity.Z * dt;
        }

        // Swimming ends by itself: Swim cancels the pending calls, so something must keep calling
        // Swim(true) within the delay to stay afloat.
        if (bSwim) Invoke(nameof(DisableSwim), SwimExitDelay);
    }

    static void PlayRandomClip(AudioClip[] clips, SoundController? source)
    {
        // With sound off nothing is started, not even a silent play.
        if (source == null || clips.Length == 0 || !source.IsSoundEnabled() || source.IsPlaying() || source.IsPlayPending) return;
        // The index below is drawn from clips, so the controller's own list must hold the same
        // clips in the same order.
        if (!source.clips.SequenceEqual(clips))
        {
            source.clips.Clear();
            source.clips.AddRange(clips);
        }
        source.PlaySound(UniformRandom.Range(0, clips.Length));
    }

    public void Jump(bool bValue)
    {
        // A release always counts: one missed while the collider was off (lifted out of a block, knocked back)
        // would leave jump held, and the player would go on rising out of the water with nothing pressed.
        if (ColliderEnabled || !bValue) canJump = bValue;
    }

    /// <summary>
    /// Counted because ladders can overlap: entering two and leaving one still climbs. The floor at
    /// 0 keeps a surplus leave from cancelling the next enter.
    /// </summary>
    public void MoveToLadder(bool move) => ladderCount = Math.Max(0, ladderCount + (move ? 1 : -1));

    public void Swim(bool value)
    {
        // Entry from dry only: the fall is stopped and bStartSwim holds off the swimming rise for
        // 0.38 s. Repeated calls while swimming skip this.
        if (!bSwim && value)
        {
            if (ps_WaterSplash != null) SceneObject.Instantiate(ps_WaterSplash, Transform.Position, ps_WaterSplash.Transform.Rotation);
            bStartSwim = true;
            velocity = Vector3.Zero;
            CancelInvoke(nameof(ResetStartSwim));
            Invoke(nameof(ResetStartSwim), StartSwimTime);
        }
        bSwim = value;
        CancelInvoke(nameof(DisableSwim));
    }

    public void DisableSwim()
    {
        // Also cancels the other exits queued by earlier frames.
        Swim(false);
        ShowCameraEffect(false);
        // Gravity points down, so the product is an upward push out of the water: a gravity of -10
        // adds 7.
        if (canJump) velocity.Y += -0.7f * Physics.Gravity.Y;
    }

    public void ResetStartSwim() => bStartSwim = false;

    public void ShowCameraEffect(bool enable)
    {
        var effect = UI_Controller.Current?.waterEffect;
        if (effect != null && effect.ActiveSelf != enable) effect.SetActive(enable);
    }

    /// <summary>Lifts the player out of a block it has walked into or stays in.</summary>
    public virtual void JumpOver(float force) => StartRoutine(JumpOverRoutine(force));

    IEnumerator JumpOverRoutine(float force)
    {
        // With the controller off OnUpdate skips its Move, so the lift can pass through the block.
        if (m_CharacterController != null) m_CharacterController.Enabled = false;
        var offset = Vector3.Zero;
        for (int i = 0; i < 15; i++)
        {
            offset.Y = force * Time.DeltaTime;
            Transform.Position += offset;
            yield return Wait.FixedStep;
        }
        if (m_CharacterController != null) m_CharacterController.Enabled = true;
        // OnUpdate kept running during the lift and may have built up fall speed.
        velocity = Vector3.Zero;
    }

    /// <summary>Knock-back: pushes the player along <paramref name="dir"/> for fifteen physics steps.</summary>
    public IEnumerator IEHit(Vector3 dir, float force)
    {
        if (m_CharacterController != null) m_CharacterController.Enabled = false;
        for (int i = 0; i < 15; i++)
        {
            // At a fixed step of 0.02 s, a unit direction and force 10 cover 15 * 0.2 = 3 units.
            Transform.Position += dir * force * Time.FixedDeltaTime;
            yield return Wait.FixedStep;
        }
        if (m_CharacterController != null) m_CharacterController.Enabled = true;
        velocity = Vector3.Zero;
    }
}
