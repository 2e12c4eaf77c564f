using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The bazooka soldier's launcher.</summary>
public sealed class BazookaFire : Behaviour
{
    public float accuracy = 50f;
    public float force = 10f;
}
