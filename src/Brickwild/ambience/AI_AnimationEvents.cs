using Brickwild.Platform;

namespace Brickwild.Ambience;

/// <summary>Receives a creature model's animation events.</summary>
public sealed class AI_AnimationEvents : Component
{
    public List<Action> m_OnAttack = new();

    public void OnAttack()
    {
        foreach (var reaction in m_OnAttack) reaction();
    }
}
