/*
 * Pays a coin value, drawn once when the component is created, to the shop and the coin counter
 * when an object tagged "Player" enters the trigger, then destroys the coin.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Physics;

namespace Brickwild.Economy;

/// <summary>A plain coin pick-up that also counts toward the coin achievement.</summary>
public sealed class Coin_Controller : Component, ITriggerListener
{
    public Vector2 m_ValueRange = new(1, 2);
    public int m_CoinValue = 1;

    bool _taken;

    protected override void OnCreated() => m_CoinValue = UniformRandom.Range((int)m_ValueRange.X, (int)m_ValueRange.Y);

    public void OnTriggerEnter(Collider other)
    {
        if (_taken || !other.SceneObject.CompareTag("Player")) return;
        // Set before paying, so a further trigger event cannot pay again.
        _taken = true;
        ShopController.m_Instance?.UpdateCoins(m_CoinValue, true);
        AchievementData.Count(AchievementType.CraftedCoins, m_CoinValue);
        SceneObject.Destroy(SceneObject);
    }
}
