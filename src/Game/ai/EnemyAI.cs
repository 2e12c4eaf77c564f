using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The ordinary enemy soldier on foot: watch, patrol, chase, fire bursts, throw grenades.</summary>
public sealed class EnemyAI : Behaviour
{
    public enum EnemyState { Idle = 0, Attack = 1, LookAround = 2, Shoot = 3, Patrol = 4, SuicideAttack = 5 }

    /// <summary>Grenade settings of one soldier.</summary>
    [Serializable]
    public sealed class GrenadeConfig
    {
        public bool grenadeEnabled;
        public float throwTime = 8f;
        public float throwDistanceActivate = 30f;
        public float throwDistanceDeActivate = 15f;
        public float damageRadius = 6f;
        public float DMG = 1f;

        public void SetGrenadeConfig(bool enabled, float throwT, float throwDActivate, float throwDDeActivate, float damageR, float dMG)
        {
            grenadeEnabled = enabled; throwTime = throwT; throwDistanceActivate = throwDActivate;
            throwDistanceDeActivate = throwDDeActivate; damageRadius = damageR; DMG = dMG;
        }
    }

    public EnemyState enemyState = EnemyState.Idle;
    public Transform? target;
    public string targetTag = "Player";
    public bool targetPlayer = true;
    public float attackRange = 30f;
    public float shootRange = 15f;
    public float dontComeCloserRange = 5f;
    public float listenRange = 30f;
    public float deathRange = 15f;
    public float runSpeed = 6f;
    public float shootDurationMin = 0.097f;
    public float shootDurationMax = 0.097f;
    public float viewAngle = 360f;
    public float suicideTimer;
    public bool doPatrol = true;
    public bool patrolOnce;
    public bool walkOnPatrol = true;
    public WaypointScript? firstWayPoint;
    public bool isStaticEnemy;
    public bool isStealthMode;
    public bool isSuicideBomber;
    public GrenadeConfig grenadeConfig = new();
    public string enemyDifficulty = "";
    public GameObject? enemyMarker;
    public bool inShoot;
    public Animator? objectWithAnims;

    /// <summary>Points the soldier at the object with that tag, when one exists; with attack it attacks at once.</summary>
    public void SetTarget(string tag, bool enableAttack)
    {
        var found = string.IsNullOrEmpty(tag) ? null : GameObject.FindWithTag(tag);
        if (found is null) return;
        targetTag = tag;
        target = found.transform;
        if (enableAttack) GoToAttack();
    }

    public void SetGrenadeConfig(bool enabled, float throwT, float throwDActivate, float throwDDeActivate, float damageR, float dMG)
        => grenadeConfig.SetGrenadeConfig(enabled, throwT, throwDActivate, throwDDeActivate, damageR, dMG);

    public void GoToAttack()
    {
        if (enemyState == EnemyState.SuicideAttack) return;
        enemyState = EnemyState.Attack;
    }
}
