using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The gun of a soldier: bursts with spread and distance fall-off.</summary>
public sealed class NPCAttack : Behaviour
{
    public int burstShots = 3;
    public float damage = 1f;
    public float damageX = 1f;
    public float fireRate = 0.1f;
    public float accuracy = 50f;
    public float range = 100f;
}
