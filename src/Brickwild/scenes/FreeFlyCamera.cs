/*
 * Moves and turns a camera straight from keyboard and mouse. Yaw and pitch live in fields, taken
 * from the transform on the first frame, and each look step rebuilds the rotation from them, so
 * outside changes to the rotation are overwritten. Look is applied before movement, which
 * therefore follows the new heading.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Input;

namespace Brickwild.Scenes;

/// <summary>A camera that flies freely: WASD, Space and Shift up and down, mouse look while the cursor is locked.</summary>
public sealed class FreeFlyCamera : Component
{
    public float Speed = 12;
    public float FastFactor = 4;
    public float LookSensitivity = 0.15f;

    float _yaw;
    float _pitch;
    int _settleFrames;

    public float Yaw => _yaw;
    public float Pitch => _pitch;

    protected override void OnFirstFrame()
    {
        Vector3 e = Transform.EulerAngles;
        _yaw = e.Y;
        // Maps to a signed angle, so 350 becomes -10 and the clamp to -89..89 works.
        _pitch = e.X > 180 ? e.X - 360 : e.X;
        Lock(true);
    }

    void Lock(bool locked)
    {
        Input.State.CursorLocked = locked;
        Input.State.CursorVisible = !locked;
        // Locking the cursor moves it, which shows up as one large mouse movement.
        _settleFrames = 3;
    }

    protected override void OnUpdate()
    {
        InputState input = Input.State;
        if (input.GetKeyDown(Key.Escape)) Lock(!input.CursorLocked);
        // Counted down in the same frame Lock sets it, so Escape skips looking for that frame and
        // the next two; movement continues.
        if (_settleFrames > 0) _settleFrames--;
        else if (input.CursorLocked || input.GetMouseButton(1))
        {
            Vector2 d = input.MouseDelta * LookSensitivity;
            _yaw += d.X;
            // Stopping short of 90 keeps the view from tipping over the vertical.
            _pitch = Math.Clamp(_pitch + d.Y, -89, 89);
            Transform.Rotation = EulerMath.FromEuler(_pitch, _yaw, 0);
        }

        Vector3 move = Vector3.Zero;
        if (input.GetKey(Key.W)) move += Transform.Forward;
        if (input.GetKey(Key.S)) move -= Transform.Forward;
        if (input.GetKey(Key.D)) move += Transform.Right;
        if (input.GetKey(Key.A)) move -= Transform.Right;
        if (input.GetKey(Key.Space)) move += Vector3.UnitY;
        if (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift)) move -= Vector3.UnitY;
        // Normalizing a zero vector gives NaN, which would ruin the position; otherwise it keeps
        // diagonals no faster.
        if (move == Vector3.Zero) return;
        float speed = Speed * (input.GetKey(Key.LeftControl) ? FastFactor : 1);
        Transform.Position += Vector3.Normalize(move) * speed * Time.DeltaTime;
    }
}
