using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Physics;

namespace Brickwild.Economy;

/// <summary>A treasure lying where a block was: coins pay on touch, a chest opens its panel. It turns slowly to catch the eye.</summary>
public sealed class TreasureObject : Component, ITriggerListener
{
    /// <summary>Lowest (inclusive) and highest (exclusive) coin value.</summary>
    public Vector2 m_ValueRange = new(1, 2);
    public ETreasureType m_Type = ETreasureType.coin;
    public int m_CoinValue = 1;
    /// <summary>Made where the treasure was taken: its sound.</summary>
    public Template? m_PickUpSound;
    public float m_SpinDegreesPerSecond = 90;

    bool _taken;

    protected override void OnCreated() => m_CoinValue = UniformRandom.Range((int)m_ValueRange.X, (int)m_ValueRange.Y);

    protected override void OnUpdate() => Transform.LocalEulerAngles += new Vector3(0, m_SpinDegreesPerSecond * Time.DeltaTime, 0);

    public void OnTriggerEnter(Collider other)
    {
        if (_taken || !other.SceneObject.CompareTag("Player")) return;
        _taken = true;
        if (m_Type == ETreasureType.coin)
        {
            Log.Info($"Treasure: {m_CoinValue} coins picked up");
            ShopController.m_Instance?.UpdateCoins(m_CoinValue, true);
        }
        else TreasureController.m_Instance?.ShowTreasureMenu((int)m_Type);
        if (m_PickUpSound != null) SceneObject.Instantiate(m_PickUpSound, Transform.Position, Quaternion.Identity);
        SceneObject.Destroy(SceneObject);
    }
}
