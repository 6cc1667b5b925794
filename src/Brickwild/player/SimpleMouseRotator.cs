/*
 * Turns pointer input into yaw and pitch for the object it sits on. OnUpdate picks one input path
 * per frame; touch and drag go through Step, which measures from touchPos, while hidden-cursor
 * movement is read from the mouse axes. Without a target the local angles are written at once.
 * With one, input only changes xAngle and yAngle, and OnLateUpdate rebuilds the pose from the
 * start pose saved in OnFirstFrame.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Input;
using Brickwild.Shell;

namespace Brickwild.Player;

/// <summary>Turns its object from finger drags, mouse drags or (cursor hidden) mouse movement; or orbits a target.</summary>
public sealed class SimpleMouseRotator : Component
{
    public enum RotationType { Horizontal = 0, Vertical = 1, VerticalNHorizondal = 2 }

    public Transform? target_RotateAround;
    public RotationType rotationType = RotationType.Horizontal;
    public float minimumY = -90, maximumY = 90;
    public float lSensitivityX = 15, lSensitivityY = 15;
    public float sensitivityX, sensitivityY;
    public bool bStopRotation;
    /// <summary>
    /// The finger that steers, or -1 while none does; other fingers are ignored until it is let go.
    /// </summary>
    public int fingerID = -1;
    public float rotationX;
    public float xAngle, yAngle;
    /// <summary>
    /// Where the pointer was at the last step; the next step turns by the distance from here, so it
    /// must be updated after each one.
    /// </summary>
    public Vector2 touchPos;
    public Vector3 startLocalPosition;
    public Quaternion startLocalRotation = Quaternion.Identity;

    // Sensitivities set before the first frame (the HUD sets them at start-up) are kept.
    bool _sensitivitySet;

    bool Horizontal => rotationType is RotationType.Horizontal or RotationType.VerticalNHorizondal;
    bool Vertical => rotationType is RotationType.Vertical or RotationType.VerticalNHorizondal;
    bool Orbit => target_RotateAround != null;

    public void SetXAngle(float value) => xAngle = value;
    public float GetXAngle() => xAngle;
    public void SetYAnlge(float value) => yAngle = value;
    /// <summary>
    /// The flag makes OnFirstFrame keep this value instead of overwriting it with lSensitivityX. It
    /// covers both axes, so setting one alone also stops the other from getting its default.
    /// </summary>
    public void SetSensitivityX(float value) { sensitivityX = value; _sensitivitySet = true; }
    public void SetSensitivityY(float value) { sensitivityY = value; _sensitivitySet = true; }

    public bool HasTouch(int id)
    {
        foreach (var t in Input.Touches) if (t.FingerId == id) return true;
        return false;
    }

    public Touch GetTouch(int id)
    {
        foreach (var t in Input.Touches) if (t.FingerId == id) return t;
        // An unknown id gives a default Touch, not an error, so check HasTouch first as TouchInput
        // does.
        return default;
    }

    protected override void OnFirstFrame()
    {
        if (!_sensitivitySet)
        {
            sensitivityX = lSensitivityX;
            sensitivityY = lSensitivityY;
        }
        startLocalPosition = Transform.LocalPosition;
        startLocalRotation = Transform.LocalRotation;
    }

    protected override void OnUpdate()
    {
        if (!Global.bEditorTest) TouchInput();
        else if (Input.State.CursorVisible) { if (!MouseDragInput()) return; }
        else MouseMoveInput();
    }

    protected override void OnLateUpdate()
    {
        if (Orbit) ApplyOrbit();
    }

    /// <summary>
    /// With no hit test registered, no point counts as over the interface.
    /// </summary>
    static bool OverUI(Vector2 point) => Global.PointerOverUIHitTest?.Invoke(point) ?? false;

    void TouchInput()
    {
        var touches = Input.Touches;
        if (touches.Count == 0) return;
        if (fingerID == -1)
        {
            foreach (var t in touches)
            {
                // Only a touch beginning this frame can be taken. A finger that went down on the
                // interface is passed over now and no longer has phase Began later, so sliding off
                // a button does not start a turn.
                if (t.Phase != TouchPhase.Began || OverUI(t.Position)) continue;
                fingerID = t.FingerId;
                touchPos = t.Position;
                break;
            }
        }
        if (fingerID == -1) return;
        // The finger can vanish without an Ended phase being seen; letting go here allows a new
        // touch to take over.
        if (!HasTouch(fingerID)) { fingerID = -1; return; }
        var touch = GetTouch(fingerID);
        if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) fingerID = -1;
        else if (touch.Phase == TouchPhase.Moved)
        {
            Step(touch.Position);
            touchPos = touch.Position;
        }
    }

    /// <summary>False when this frame's work ends early (a drag that began over the user interface).</summary>
    bool MouseDragInput()
    {
        var mouse = Input.MousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            // Starting from the press point makes this frame's Step a zero move, so the view does
            // not jump from the previous drag's end.
            touchPos = mouse;
            // Stays set until the button is released, so a drag begun on the interface is ignored
            // for its whole length.
            bStopRotation = OverUI(mouse);
            if (bStopRotation) return false;
        }
        else if (Input.GetMouseButtonUp(0)) bStopRotation = false;
        else if (bStopRotation) return false;

        if (Input.GetMouseButton(0))
        {
            Step(mouse);
            touchPos = mouse;
        }
        return true;
    }

    void MouseMoveInput()
    {
        float ax = Input.GetAxis("Mouse X") / 100f, ay = Input.GetAxis("Mouse Y") / 100f;
        if (Horizontal)
        {
            if (Orbit) xAngle += ax * sensitivityX;
            else
            {
                var e = Transform.LocalEulerAngles;
                Transform.LocalEulerAngles = new Vector3(e.X, e.Y + ax * sensitivityX, 0);
            }
        }
        if (Vertical)
        {
            // Global.bInverseRotation flips the vertical direction in orbit mode only.
            if (Orbit) yAngle = Math.Clamp(yAngle + sensitivityY * (Global.bInverseRotation ? -ay : ay), minimumY, maximumY);
            else
            {
                // The pitch is summed in its own field rather than read back from the Euler
                // angles, so the clamp works on a signed running value.
                rotationX = Math.Clamp(rotationX + ay * sensitivityY, minimumY, maximumY);
                var e = Transform.LocalEulerAngles;
                Transform.LocalEulerAngles = new Vector3(-rotationX, e.Y, 0);
            }
        }
    }

    void Step(Vector2 pointer)
    {
        if (Horizontal) HorizontalStep(pointer.X);
        if (Vertical) VerticalStep(pointer.Y);
    }

    void HorizontalStep(float x)
    {
        float width = Math.Max(1, Screen.Width);
        // Dividing by the width makes a drag turn by the same share of the sensitivity on any
        // screen: sensitivity 15 and 200 of 1000 pixels give 3 degrees.
        float delta = sensitivityX * (x - touchPos.X) / width;
        if (Orbit) xAngle += delta;
        else
        {
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new Vector3(e.X, e.Y + delta, 0);
        }
    }

    void VerticalStep(float y)
    {
        float height = Math.Max(1, Screen.Height);
        float dy = y - touchPos.Y;
        if (Orbit)
        {
            float delta = sensitivityY * (Global.bInverseRotation ? -dy : dy) / height;
            yAngle = Math.Clamp(yAngle + delta, minimumY, maximumY);
        }
        else
        {
            rotationX = Math.Clamp(rotationX + sensitivityY * dy / height, minimumY, maximumY);
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new Vector3(-rotationX, e.Y, 0);
        }
    }

    void ApplyOrbit()
    {
        var target = target_RotateAround!;
        // Each frame starts again from the saved pose, since xAngle and yAngle are totals; turning
        // the current pose would add them up repeatedly.
        Transform.LocalPosition = startLocalPosition;
        Transform.LocalRotation = startLocalRotation;
        RotateAround(target.Position, Vector3.UnitY, xAngle);
        // Transform.Right is read after the yaw, so the pitch tilts about the already turned
        // sideways axis. Swapping the two calls would change the result.
        RotateAround(target.Position, Transform.Right, yAngle);
    }

    void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        // Position and rotation get the same turn, which keeps the distance to the point and the
        // object's view of it.
        Transform.Position = point + Vector3.Transform(Transform.Position - point, q);
        Transform.Rotation = q * Transform.Rotation;
    }
}
