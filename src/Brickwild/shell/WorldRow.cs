using Brickwild.Platform;

namespace Brickwild.Shell;

/// <summary>One row of the world list: the world's name and whether the row is the selected one.</summary>
public sealed class WorldRow : Component
{
    public string Label = "";
    public bool Selected;
    /// <summary>Set by the menu: what a tap on the row does.</summary>
    public Action? OnClick;

    public void Click() => OnClick?.Invoke();
}
