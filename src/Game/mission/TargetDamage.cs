using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>On a collider of a training target: passes every hit to the target at the root of its hierarchy.</summary>
public sealed class TargetDamage : Behaviour
{
    public void ApplyDamage() => transform.root.GetComponent<TargetAI>()?.ApplyDamage();
}
