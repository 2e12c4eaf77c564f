using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>A soldier's head collider: passes hits on to the soldier doubled, as head shots.</summary>
public sealed class CharacterDamageHead : Behaviour
{
    public GameObject? root;

    public void ApplyDamage(float damage, Vector3 attackDir = default, Vector3 attackerPos = default)
    {
        if (damage == CharacterDamage.KnifeKillDamage) CanvasBloodEffects.instance?.PlayKnfieKillAnimation();
        if (root is null) return;
        // Gunners and snipers keep their own hit points; theirs take the same four arguments.
        if (root.CompareTag("EnemyGunner") || root.CompareTag("EnemySniper"))
            root.SendMessage("ApplyDamage", new object[] { 2f * damage, Vector3.zero, attackerPos, true });
        else root.GetComponent<CharacterDamage>()?.ApplyDamage(2f * damage, Vector3.zero, attackerPos, true);
    }
}
