using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// How a blast recognises who it struck: a soldier's torso body (a named spine body), or the shot
/// colliders of our rigs (on a limb's body or on none) under a soldier's, sniper's, gunner's or
/// boss's root.
/// Every blast (grenades and tank shells) asks here, while each keeps its own damage rules.
/// </summary>
public static class BlastTargets
{
    public static bool IsSpine(Rigidbody? body)
        => body is not null && body.gameObject.name is "Bip01_Spine2" or "Bip01_Spine" or "Bip001 Spine1";

    /// <summary>The shot colliders of a soldier rig without named spine bodies count as its spine.</summary>
    public static bool IsSoldierBody(Collider col, GameObject root)
        => col.gameObject.layer == EnemyTemplates.BodyLayer
           && (col.attachedRigidbody is null || RagdollRig.IsTorsoBody(col.attachedRigidbody))
           && (root.GetComponent<CharacterDamage>() is not null || IsSniperRoot(root) || IsGunnerRoot(root)
               || root.GetComponentInChildren<BossAI>() is not null);

    /// <summary>The torso of a soldier, by its named body or by our rig's shot colliders.</summary>
    public static bool IsTorso(Collider col, GameObject root) => IsSpine(col.attachedRigidbody) || IsSoldierBody(col, root);

    public static bool IsSniperRoot(GameObject root) => root.name.Contains("EnemySniper") || root.CompareTag("EnemySniper");
    public static bool IsGunnerRoot(GameObject root) => root.name.Contains("EnemyGunner") || root.CompareTag("EnemyGunner");
}
