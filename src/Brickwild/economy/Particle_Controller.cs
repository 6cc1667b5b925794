using Brickwild.Platform;

namespace Brickwild.Economy;

/// <summary>Removes an effect's object once the effect has played.</summary>
public sealed class Particle_Controller : Component
{
    public bool destoryAfterEndPlay;
    public float m_LifeTime = 5;

    protected override void OnFirstFrame()
    {
        if (destoryAfterEndPlay) SceneObject.Destroy(SceneObject, m_LifeTime);
    }
}
