using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The sniper: holds his post and fires single aimed shots from far away.</summary>
public sealed class EnemySniperAI : Behaviour
{
    public float damage, damageX, fireRate, hitPoints = 100f, accuracy, shootRange;
    public GameState.EnemyDifficulty enemyDifficulty;
    public string targetTag = "Player";
    public float viewAngle = 360f;
}
