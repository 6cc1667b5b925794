/*
 * Initialize centres the clouds on the player in X and Z, gathers the child groups and starts
 * CheckDistance, which then shifts stray groups once a second.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Shell;

namespace Brickwild.Ambience;

/// <summary>Keeps its child cloud groups around the player by moving them across a 400 by 400 square.</summary>
public sealed class CloudController : Component
{
    public bool bShowClouds = true;
    public List<Transform> cloudGroups = new();

    public void Initialize()
    {
        var player = Global.playerController;
        if (player != null)
        {
            var p = player.Transform.Position;
            Transform.Position = new Vector3(p.X, Transform.Position.Y, p.Z);
        }
        cloudGroups.Clear();
        cloudGroups.AddRange(Transform.Children);
        ShowCloud(bShowClouds);
        // Without this, a second Initialize would leave two repeating checks running.
        CancelInvoke(nameof(CheckDistance));
        InvokeRepeating(nameof(CheckDistance), 1, 1);
    }

    public void ShowCloud(bool show)
    {
        bShowClouds = show;
        foreach (var g in cloudGroups) g.SceneObject.SetActive(show);
    }

    public void CheckDistance()
    {
        var player = Global.playerController;
        if (player == null) return;
        var p = player.Transform.Position;
        foreach (var g in cloudGroups)
        {
            var c = g.Position;
            // A group 206 ahead lands 194 behind. As 205 is more than half of 400, it does not
            // jump straight back. Each call shifts by one step per axis, so a long player jump
            // takes several calls.
            if (c.X - p.X > 205) c.X -= 400;
            else if (p.X - c.X > 205) c.X += 400;
            if (c.Z - p.Z > 205) c.Z -= 400;
            else if (p.Z - c.Z > 205) c.Z += 400;
            g.Position = c;
        }
    }
}
