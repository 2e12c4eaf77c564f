using Vanguard.Engine;

namespace Vanguard.Game.Tests.AI;

/// <summary>
/// Hostage missions: once the alarm is up, stealth is over and a blade will not save anyone, so the
/// gun comes out; and a soldier sent at a hostage is shot before any other in sight.
/// </summary>
internal sealed partial class ScriptedPlayer
{
    /// <summary>The alarm is up in a scene with hostages to save.</summary>
    private static bool HostagesAlarmed =>
        GameController.Instance is { alarmRaised: true } && HostageManager.Instance is { activeInScene: true } hm && !hm.AllHostagesSaved();

    private static bool HuntsAHostage(GameObject enemy) =>
        (enemy.GetComponentInParent<EnemyAI>()?.targetTag ?? enemy.GetComponentInParent<EnemyAINew>()?.targetTag) == "Hostage";

    /// <summary>Orders the soldiers in sight: those after a hostage first, then the nearest.</summary>
    private static IOrderedEnumerable<GameObject> FirstToShoot(IEnumerable<GameObject> seen, Vector3 from) =>
        seen.OrderBy(e => HuntsAHostage(e) ? 0 : 1).ThenBy(e => (Chest(e) - from).sqrMagnitude);
}
