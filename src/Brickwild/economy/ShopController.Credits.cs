using Brickwild.Platform.Storage;
using Brickwild.Shell;

namespace Brickwild.Economy;

public sealed partial class ShopController
{
    /// <summary>
    /// Credits gems from anywhere: through the shop of the scene, or, in a scene without one, through the same
    /// clamped balance code, written to the file at once.
    /// </summary>
    public static void CreditGems(int amount, bool showEffect)
    {
        if (m_Instance is { } shop)
        {
            shop.UpdateGems(amount, showEffect);
            return;
        }
        SetBalance(Global.Keys.Gems, Add(Prefs.GetInt(Global.Keys.Gems), amount));
        FlushIfPending();
    }
}
