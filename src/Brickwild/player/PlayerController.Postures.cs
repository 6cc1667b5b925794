/*
 * Moves the player between standing and lying or sitting. Going down saves the standing pose and
 * switches the collider off; standing up restores both. A change to Stand needs an earlier Lie or
 * Sit, since until then the saved position is zero.
 */
using System.Numerics;

namespace Brickwild.Player;

public partial class PlayerController
{
    // The saved standing pose as rotations too, so standing up returns to exactly the pose left.
    System.Numerics.Quaternion _standRotation = System.Numerics.Quaternion.Identity;
    System.Numerics.Quaternion _standCameraRotation = System.Numerics.Quaternion.Identity;

    public void ChangeCondition(Condition cond, Vector3 pos, Vector3 rot)
    {
        currentCondition = cond;
        var camera = firstPerson.camera?.Transform;
        if (cond is Condition.Lie or Condition.Sit)
        {
            noneStandConditionPos = pos;
            noneStandConditionRot = rot;
            // Must be read before the transform moves below. The player record also uses standRot
            // while lying.
            standPos = Transform.Position;
            standRot = Transform.LocalEulerAngles;
            _standRotation = Transform.LocalRotation;
            if (camera != null)
            {
                standFPSCameraRot = camera.LocalEulerAngles;
                _standCameraRotation = camera.LocalRotation;
            }
            SetPhysicalPresence(false);
            // Raises the local copy only: sitting at height 10 places the body at 10.2 but keeps
            // 10, so SetCameraMode can pass the kept position back without raising it twice.
            pos.Y += cond == Condition.Sit ? 0.2f : 0.5f;
            Transform.Position = pos;
            Transform.LocalEulerAngles = rot;
        }
        else
        {
            // The pose comes back before the collider, which so reappears at the standing place.
            Transform.Position = standPos;
            Transform.LocalRotation = _standRotation;
            if (camera != null) camera.LocalRotation = _standCameraRotation;
            SetPhysicalPresence(true);
        }
    }
}
