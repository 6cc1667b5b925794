using Brickwild.Platform;

namespace Brickwild.Player;

// The user-interface side of the catalogue: labels, clicks, icons and grid sizes.
public sealed partial class BlockLoader
{
    static void SetLabel(SceneObject? label, string text)
    {
    }

    void BindClick(SceneObject button, ShopController shop)
    {
    }

    void SetIcon(SceneObject image, int id, bool forDialog)
    {
    }

    void SizeGrid(Transform grid)
    {
    }
}
