using Vanguard.Engine;

namespace Vanguard.Game.Tests.AI;

/// <summary>
/// Riding a vehicle he cannot leave, the player fights from his seat: with nobody in sight he turns
/// onto the nearest armed mine he can see and shoots it, as the mine field's objective asks.
/// </summary>
internal sealed partial class ScriptedPlayer
{
    /// <summary>Whether his body rides on something that moves it (a vehicle), not on his own feet.</summary>
    private static bool Seated => (GameController.Instance?.player1 ?? GameController.Instance?.player)?.transform.parent is { } seat && seat.GetComponent<NavMeshAgent>() is not null;

    /// <summary>The nearest armed mine in plain view from the seat, to be shot at; none when all are gone or hidden.</summary>
    private Errand? MineInView()
    {
        if (!Seated || LandMineManager.Instance is not { totalMines: > 0 } field) return null;
        var from = _eye.transform.position;
        foreach (var mine in field.mines.Where(m => m != null && m.activated && m.gameObject.activeInHierarchy)
                     .OrderBy(m => (m.transform.position - from).sqrMagnitude))
        {
            if (mine.transform.Find(MineScript.ShotColliderName) is not { } disc) continue;
            var at = disc.position + Vector3.up * 0.1f;
            var dir = at - from;
            if (dir.magnitude > (_weapons?.CurrentWeaponBehaviorComponent?.range ?? 100f)) continue;
            if (!Physics.Raycast(from, dir.normalized, out var hit, dir.magnitude + 0.5f, SightMask)) continue;
            if (hit.transform != mine.transform && !hit.transform.IsChildOf(mine.transform)) continue;
            // He stays where the seat has him: the errand's point is where he is.
            return new Errand(from, at, fire: true, within: float.MaxValue);
        }
        return null;
    }
}
