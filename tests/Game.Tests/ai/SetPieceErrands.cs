using Vanguard.Engine;

namespace Vanguard.Game.Tests.AI;

/// <summary>
/// What a player does about a mission's set pieces when nobody is in sight: frees the current
/// wave's hostages, defuses its bombs (standing back to look down at them), takes the packages,
/// walks into the standing weapon stores, shoots the demolition targets, and walks into the open extraction
/// zone once the area is clear.
/// </summary>
internal static class SetPieceErrands
{
    public static ScriptedPlayer.Errand? Next(Vector3 eye)
    {
        var feet = new Vector3(eye.x, 0f, eye.z);
        // A fleeing boss is gone after, out of sight too: the end of his route loses the mission.
        if (GameObject.FindWithTag(BossTemplate.Tag) is { activeInHierarchy: true } boss && boss.GetComponent<BossAI>() is { enabled: true }
            && boss.GetComponent<CharacterDamage>() is { dead: false, hitPoints: > 0f })
            return new ScriptedPlayer.Errand(boss.transform.position, within: 2f);
        if (HostageManager.Instance is { } hm)
        {
            var h = hm.CurrentWaveHostages().Where(x => x != null && x.activated && !x.dead && x.gameObject.activeInHierarchy)
                .OrderBy(x => (x.transform.position - feet).sqrMagnitude).FirstOrDefault();
            if (h is not null) return new ScriptedPlayer.Errand(h.transform.position, within: 1.2f);
        }
        if (BombManager.Instance is { } bm)
        {
            var b = bm.bombs.SelectMany(w => w).Where(x => x != null && x.activated && x.gameObject.activeInHierarchy)
                .OrderBy(x => (x.transform.position - feet).sqrMagnitude).FirstOrDefault();
            if (b is not null)
            {
                // Two metres off, the bomb lies about 40 degrees below the eye's level.
                var away = feet - b.transform.position;
                away.y = 0f;
                away = away.sqrMagnitude > 0.01f ? away.normalized : Vector3.back;
                return new ScriptedPlayer.Errand(b.transform.position + away * 2f, b.transform.position, within: 0.35f);
            }
        }
        var package = GameObject.FindObjectsOfType<Checkpoint>()
            .Where(c => c.type == Checkpoint.CheckpointType.k_Collectible && c.GetComponent<SphereCollider>() is { enabled: true } && c.gameObject.activeInHierarchy)
            .OrderBy(c => (c.transform.position - feet).sqrMagnitude).FirstOrDefault();
        if (package is not null) return new ScriptedPlayer.Errand(package.transform.position, within: 0.8f);
        // A weapon pickup in the open (in the port collection it lets the last wave come).
        var pickup = GameObject.FindObjectsOfType<TertiaryWeaponPickup>().Where(t => t.gameObject.activeInHierarchy)
            .OrderBy(t => (t.transform.position - feet).sqrMagnitude).FirstOrDefault();
        if (pickup is not null) return new ScriptedPlayer.Errand(pickup.transform.position, within: 0.8f);
        // A standing store the player can walk into (a lab's stores are its children; the lab has no trigger).
        var store = GameObject.FindObjectsOfType<WeaponRepository>()
            .Where(w => w.isActiveAndEnabled && !w.destroyed && w.GetComponent<Collider>() is { isTrigger: true })
            .OrderBy(w => (w.transform.position - feet).sqrMagnitude).FirstOrDefault();
        if (store is not null) return new ScriptedPlayer.Errand(store.transform.position, within: 0.8f);
        var target = GameObject.FindObjectsOfType<DestructableObject>().Where(d => !d.destructed && d.gameObject.activeInHierarchy)
            .OrderBy(d => (d.transform.position - feet).sqrMagnitude).FirstOrDefault();
        if (target is not null) return Shoot(feet, target.transform.position + Vector3.up * 1f);
        // With the area clear: a zone that lets the waves on or forces the last one, then the finish.
        bool clear = GUIManagerInGame.Instance?.AllKilled() == true;
        bool held = GameController.Instance is { holdLastWave: true };
        var zones = GameObject.FindObjectsOfType<Checkpoint>()
            .Where(c => c.gameObject.activeInHierarchy && c.GetComponent<SphereCollider>() is { enabled: true })
            .Where(c => c.type == Checkpoint.CheckpointType.k_ForceNextWave || (c.type == Checkpoint.CheckpointType.k_NextWave && held)
                || (c.type == Checkpoint.CheckpointType.k_Finish && clear && !GameState.GetInstance().shouldFinishLevel))
            .OrderBy(c => c.type == Checkpoint.CheckpointType.k_Finish ? 1 : 0).ThenBy(c => (c.transform.position - feet).sqrMagnitude);
        if (zones.FirstOrDefault() is { } zone) return new ScriptedPlayer.Errand(zone.transform.position, within: 0.8f);
        return null;
    }

    /// <summary>Stands eight metres off a point, looking at it, and fires.</summary>
    private static ScriptedPlayer.Errand Shoot(Vector3 feet, Vector3 at)
    {
        var away = feet - at;
        away.y = 0f;
        away = away.sqrMagnitude > 0.01f ? away.normalized : Vector3.back;
        var stand = new Vector3(at.x, 0f, at.z) + away * 8f;
        return new ScriptedPlayer.Errand(stand, at, fire: true, within: 1.5f);
    }
}
