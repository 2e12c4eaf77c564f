using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The allied soldier: follows the player, finds targets, takes cover and fights.</summary>
public sealed class CoopAI : Behaviour
{
    public enum AIState { Idle = 0, FollowPlayer = 1, FollowTarget = 2, Shoot = 3, Cover = 4, CoverShoot = 5, CoverMove = 6 }

    public int groupIndex;
    public AIState aiState = AIState.FollowPlayer;
    public Transform? target;
    public Vector3 targetYOffset;
    public bool inShoot;
    public float shootRange = 30f;

    /// <summary>Moves on to the next waypoint group.</summary>
    public void MoveToNextGroup() => groupIndex++;
}
