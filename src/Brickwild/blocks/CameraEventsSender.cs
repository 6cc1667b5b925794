using Brickwild.Platform;
using Brickwild.World;

namespace Brickwild.Blocks;

/// <summary>Casts the look ray each frame, shows the selection outline and delivers the pressed editing button.</summary>
public sealed class CameraEventsSender : Component
{
    public float Range = 5;
    public SceneObject? SelectedBlockGraphics;
    public ButtonTypes lastClickedButton = ButtonTypes.none;

    protected override void OnCreated()
    {
        if (Range <= 0)
        {
            Log.Warning("Cubeloom: CameraEventSender.Range must be greater than 0. Setting Range to 5.");
            Range = 5;
        }
        SelectedBlockGraphics = SceneObject.FindInScene("selected block graphics");
    }

    public void OnClickButton(ButtonTypes btnType) => lastClickedButton = btnType;

    public bool IsSelectedBlockVisible() => SelectedBlockGraphics != null && SelectedBlockGraphics.ActiveSelf;
}
