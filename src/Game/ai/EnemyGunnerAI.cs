using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The mounted gunner: holds his post behind a machine gun.</summary>
public sealed class EnemyGunnerAI : Behaviour
{
    public float damage, damageX, fireRate, hitPoints = 100f, accuracy, shootRange;
    public string targetTag = "Player";
    public GameState.EnemyDifficulty enemyDifficulty;
    public float viewAngle = 360f;
    public Transform? target;
    public bool gunRigidbodiesOnDie;
    public GameObject? enemyMarker;

    public void SetTarget(string tag)
    {
        var found = string.IsNullOrEmpty(tag) ? null : GameObject.FindWithTag(tag);
        if (found is null) return;
        targetTag = tag;
        target = found.transform;
    }
}
