namespace Brickwild.Shell;

// The menu's logic works on these plain control states; the menu layout mirrors them onto its widgets and
// forwards the widgets' events to the menu's operations.

public sealed class MenuButton
{
    public bool Interactable = true;
}

public sealed class MenuTextField
{
    public string Text = "";
    /// <summary>Shown under the field when its text cannot be used; empty when all is well.</summary>
    public string Message = "";
}

public sealed class MenuDropdown
{
    public string[] Options = [];
    public int Value;
}

public sealed class MenuSlider
{
    public float MinValue;
    public float MaxValue = 1;
    public float Value;

    public float Middle => (MinValue + MaxValue) / 2;
}

public sealed class MenuLabel
{
    public string Text = "";
}
