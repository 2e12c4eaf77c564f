using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The cover soldier (and the bazooka soldier): moves between cover points and fires from cover.</summary>
public sealed class EnemyAINew : Behaviour
{
    public enum EnemyState { Idle = 0, Attack = 1, CoverMove = 2, Cover = 3, Shoot = 4, CoverShoot = 5 }
    public enum TargetType { player = 0, coop = 1, helicopter = 2, tank = 3, other = 4 }
    public enum StaticType { standingShooter = 0, sittingShooter = 1, lyingShooter = 2 }

    public EnemyState aiState = EnemyState.Idle;
    public Vector3 aimTarget;
    public bool inShoot;
    public Animator? objectWithAnims;

    public float shootRange = 15f;
    public float attackRange = 30f;
    public float listenRange = 30f;
    public float deathRange = 15f;
    public float shootDurationMin, shootDurationMax;
    public float dontComeCloserRange = 5f;
    public float runSpeed = 6f;
    public int minBurstsInCover, maxBurstsInCover;
    public float coverTime;
    public float minCoverPercentage;
    public bool isStaticEnemy;
    public GameState.EnemyDifficulty enemyDifficulty;
    public StaticType staticEnemyType = StaticType.standingShooter;
    public float viewAngle = 360f;
    public bool overrideDefaultCoverLogic;
    public bool bazookaEnemy;
    public GameObject? enemyMarker;
    public EnemyAI.GrenadeConfig grenadeConfig = new();
    public Transform? target;
    public string targetTag = "Player";
    public bool targetPlayer = true;
    public bool attacking;

    public void SetTarget(string tag, bool attack)
    {
        var found = string.IsNullOrEmpty(tag) ? null : GameObject.FindWithTag(tag);
        if (found is null) return;
        targetTag = tag;
        target = found.transform;
        if (attack) GoToAttack();
    }

    public void GoToAttack() => attacking = true;

    /// <summary>Swaps to the animation set of the static pose.</summary>
    public void ChangeAnimatorController() { }
}
