using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// What a helicopter bullet or rocket does on contact: rockets explode on ground and buildings
/// (counting civilian houses as collateral damage) and on soldiers and gunners; bullets hurt
/// soldiers and gunners; both damage strongholds, which rockets fly through.
/// </summary>
public sealed class Missilecollision : Behaviour
{
    public bool isBullet;
    public float bulletDamage = 150f;
    public bool EnableCollateralDemage = true;
    public bool exploded;

    // A bullet flies on through what it hits; each receiver it passes is hurt once.
    private readonly HashSet<object> hurt = new();

    protected override void OnTriggerEnter(Collider c)
    {
        // Once exploded a rocket has stopped and takes part in nothing more.
        if (exploded) return;
        if (c.CompareTag("Dirt"))
        {
            if (isBullet) return;
            Explode();
            if (c.gameObject.name is "House_One" or "House_Two" && EnableCollateralDemage)
            {
                EnableCollateralDemage = false;
                CollateralHit();
            }
            return;
        }
        if (SoldierRoot(c) is { } root)
        {
            if (isBullet) HurtSoldier(c, root);
            else if (root.GetComponent<EnemyAINew>() is not null || c.GetComponent<EnemyGunnerAI>() is not null || root.GetComponent<EnemyGunnerAI>() is not null
                     || root.GetComponentInChildren<EnemyGunnerAI>() is not null)
                Explode();
            return;
        }
        if (c.transform.parent is { } parent && parent.CompareTag(DestroyableHouse.Tag) && parent.GetComponent<DestroyableHouse>() is { } house)
        {
            if (!hurt.Add(house)) return;
            house.ApplyDamage(isBullet ? bulletDamage : 999f);
        }
    }

    /// <summary>
    /// The soldier struck: a "Flesh" hit collider's root, or a root carrying a soldier's receiver
    /// (the body capsule of a soldier, a gunner or a sniper).
    /// </summary>
    internal static GameObject? SoldierRoot(Collider c)
    {
        // Soldiers stand in wave groups, so the soldier's own top object is the nearest one up
        // the hierarchy that carries a receiver, not the scene's root.
        for (var t = c.transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            if (go.GetComponent<CharacterDamage>() is not null || go.GetComponent<EnemyGunnerAI>() is not null || go.GetComponent<EnemySniperAI>() is not null)
                return go;
        }
        return c.CompareTag("Flesh") ? c.transform.root.gameObject : null;
    }

    private void HurtSoldier(Collider c, GameObject root)
    {
        if (root.GetComponent<CharacterDamage>() is { } soldier)
        {
            if (hurt.Add(soldier)) soldier.ApplyDamage(bulletDamage, Vector3.zero, Vector3.zero, false);
        }
        else if ((c.GetComponent<EnemyGunnerAI>() ?? root.GetComponent<EnemyGunnerAI>() ?? root.GetComponentInChildren<EnemyGunnerAI>()) is { } gunner)
        {
            if (hurt.Add(gunner)) gunner.ApplyDamage(bulletDamage, Vector3.zero, Vector3.zero, false);
        }
    }

    private static void CollateralHit()
    {
        var gc = GameController.Instance;
        int before = gc?.CollateralDamageCount ?? 3;
        var notices = ObjectivesManager.Instance;
        if (before == 3) notices?.ShowNotificiationAlert("Avoid Collateral Damage", 0f);
        else if (before == 2) notices?.ShowNotificiationAlert("Collateral Damage Reached Critical Level", 0f);
        else
        {
            notices?.ShowNotificiationAlert("Too Much Collateral Damage", 0f);
            // The wait runs on the HUD manager: the rocket may be gone before the 3 s are up.
            if (GUIManagerInGame.Instance is { } hud)
            {
                hud.TooMuchCollateralDemage = true;
                hud.FailVehicleMissionIn(3f);
            }
        }
        if (gc is not null) gc.CollateralDamageCount -= 1;
    }

    /// <summary>Once: the rocket's charge goes off and its helicopter hears of it (when it still exists).</summary>
    public void Explode()
    {
        if (isBullet || exploded) return;
        exploded = true;
        if (GetComponent<Rigidbody>() is { } body) { body.velocity = Vector3.zero; body.isKinematic = true; }
        GetComponentInChildren<GrenadeScript>()?.ExplodeLandMine();
        var heli = GetComponent<MissileController>()?.heli;
        if (heli != null) heli.MissilHit();
    }

    /// <summary>The legacy flags and FAILED, reached by name.</summary>
    public void FailMission() => GUIManagerInGame.FailAtOnce(setMissionFailed: false);
}
