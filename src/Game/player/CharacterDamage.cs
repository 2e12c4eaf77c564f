/*
 * Hits arrive through ApplyDamage, which lowers the hit points, updates the health bar, wakes the
 * soldier's brain and, at zero, schedules Die a quarter of a second later or sets off a bomber's
 * charge. Die runs once: it reports statistics, plays the cry, alerts neighbours and then takes
 * one of two ways. With a deadReplacement, BodySwapDeath puts a posed body in place of the
 * soldier; otherwise the kill and mission goals are settled here and the ragdoll takes over.
 * Activate finds the brain, the ragdoll and the scripts that both stages rely on.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>A soldier's damage receiver: hit points, the alarm it raises and the death path.</summary>
public sealed class CharacterDamage : Behaviour
{
    /// <summary>
    /// Compared for exact equality in ApplyDamage, so a knife kill must arrive as this very number,
    /// unscaled; the bomber value below works the same way.
    /// </summary>
    public const float KnifeKillDamage = 2499f;
    public const float BomberDetonationDamage = 999f;

    public EnemyAI? AIComponent;
    public EnemyAINew? AIComponentNew;
    public CoopAI? AIComponentCoOp;
    public RemoveBody? RemoveBodyComponent;
    public float hitPoints = 100f;
    public GameObject? deadReplacement;
    public AudioClip[] dieSound = Array.Empty<AudioClip>();
    public AudioClip? dieSoundKnife;
    public bool notParent;
    public bool removeBody;
    public float bodyStayTime = 15f;
    public Vector3 attackerPos2;
    public Vector3 attackDir2;
    public Transform? myTransform;
    public int raymask = 1 << 9;
    public GameObject? healthBar;
    public Image? healthBarImage;
    public float maxHealth;
    public RagdollManager? ragdollManager;
    public Behaviour[] scripts = Array.Empty<Behaviour>();
    public bool isSuicideBomber;
    /// <summary>
    /// -1 stands for not hit yet; the first hit on a soldier with either enemy brain stores the
    /// time here.
    /// </summary>
    public float startTime = -1f;
    public bool isKnifeKill;
    /// <summary>Set when the death has run: a second call (forced kill, late schedule) must not count again.</summary>
    public bool dead;
    private bool activated;

    protected override void Awake() => Activate();

    /// <summary>
    /// Takes the first brain found, in the order EnemyAI, EnemyAINew, CoopAI, so at most one of the
    /// three fields is filled. Die calls it too, so a soldier killed before his Awake still has his
    /// references; the flag makes the second call do nothing.
    /// </summary>
    private void Activate()
    {
        if (activated) return;
        activated = true;
        myTransform = transform;
        AIComponent = GetComponent<EnemyAI>();
        if (AIComponent is null) AIComponentNew = GetComponent<EnemyAINew>();
        if (AIComponent is null && AIComponentNew is null) AIComponentCoOp = GetComponent<CoopAI>();
        ragdollManager = GetComponentInChildren<RagdollManager>(true);
        // The scripts a death switches off: colliders are no scripts, and the rig's bodies keep theirs to land on.
        scripts = GetComponentsInChildren<Behaviour>(true).Where(b => b is not Collider).ToArray();
    }

    // Taken a frame late so the hit points the wave configuration writes right after spawning count as full health.
    protected override void Start()
    {
        if (maxHealth <= 0f) maxHealth = hitPoints;
    }

    private static bool SoundOn => Prefs.GetInt("soundfx", 0) == 1;
    private static GameState.AllGuns CurrentWeapon => GameState.GetInstance().currentWeapon;

    public void ApplyDamage(float damage, Vector3 attackDir = default, Vector3 attackerPos = default, bool isHeadShot = false)
    {
        healthBar?.SetActive(true);
        // A soldier at zero is already dying, so later hits neither schedule another death nor
        // wake the brain again.
        if (hitPoints <= 0f) return;
        if (damage == KnifeKillDamage)
        {
            CanvasBloodEffects.instance?.PlayKnfieKillAnimation();
            isKnifeKill = true;
        }
        // A hit that comes before Start takes the present hit points as full health, measured
        // before the damage is subtracted.
        if (maxHealth <= 0f) maxHealth = hitPoints;
        hitPoints = MathF.Max(hitPoints - damage, 0f);
        if (healthBarImage is { } img)
        {
            float ratio = maxHealth > 0f ? hitPoints / maxHealth : 0f;
            img.fillAmount = ratio;
            // With 100 at full health, a hit of 40 leaves 0.6 and yellow, and 20 more leaves 0.4
            // and red; exactly half is already red.
            img.color = ratio > 0.5f ? Color.yellow : Color.red;
        }
        attackDir2 = attackDir;
        attackerPos2 = attackerPos;

        var gun = CurrentWeapon;
        if (AIComponent is { } ai)
        {
            // A knife on the head counts as a body hit.
            ai.CountHit(isHeadShot && gun != GameState.AllGuns.Knife);
            if (startTime == -1f) startTime = Time.time;
            // A kill with the first hit gives 0, because startTime was set just above.
            if (hitPoints <= 0f) ai.timeTakenToKillFromFirstHit = Time.time - startTime;
            ai.enemyState = EnemyAI.EnemyState.Attack;
            ai.GoToAttack();
            // Each hit multiplies the range again: 20 becomes 60, then 180.
            ai.attackRange *= 3f;
            // Hits while the knife or M1911S is in hand alert nobody here; other guns reach
            // neighbours within two thirds of their death range.
            if (gun is not (GameState.AllGuns.Knife or GameState.AllGuns.M1911S)) AlertNeighbours(1.5f);
        }
        else if (AIComponentNew is { } cover)
        {
            if (isHeadShot && gun != GameState.AllGuns.Knife) cover.hitHeadShotCount++;
            else cover.hitBodyShotCount++;
            if (startTime == -1f) startTime = Time.time;
            if (hitPoints <= 0f) cover.timeTakenToKillFromFirstHit = Time.time - startTime;
            // Only an idle soldier is sent to attack, so a hit does not interrupt the other states
            // of this brain.
            if (cover.aiState == EnemyAINew.EnemyState.Idle)
            {
                cover.aiState = EnemyAINew.EnemyState.Attack;
                cover.GoToAttack();
            }
            cover.attackRange *= 3f;
        }

        var boss = GetComponent<BossAI>();
        if (hitPoints > 0f)
        {
            // Each hit he survives sets the time back to 5 seconds rather than adding to it.
            if (boss is not null) boss.fleeSec = 5f;
            return;
        }

        if (AIComponent is { } soldier)
        {
            // This branch schedules no Die of its own; the message to the grenade script takes its
            // place.
            if (damage == BomberDetonationDamage && soldier.isSuicideBomber && GetComponent<GrenadeScript>() is { } bomb)
                bomb.SendMessage("ExplodeBomber");
            else Invoke(nameof(Die), 0.25f);
        }
        else if (boss is not null)
        {
            // His brain stops with him: a dead boss walking on could still reach the end of his route.
            boss.enabled = false;
            // The agent accepts these calls only while enabled and standing on the mesh, hence the
            // checks first.
            if (GetComponent<NavMeshAgent>() is { enabled: true, isOnNavMesh: true } legs) { legs.isStopped = true; legs.ResetPath(); }
            if (GameState.GetInstance().currentMission == GameState.AllMissions.k_CompoundNight_Boss)
            {
                // The boss down, the way his route blocked is open.
                if (GameObject.Find(NextWaveTrigger.ObjectName)?.GetComponent<NextWaveTrigger>() is { blockade: { } wall }) wall.SetActive(false);
                // Completed with the fatal hit, ahead of the delayed Die.
                ObjectivesManager.Instance?.ObjectiveCompleted(0);
            }
            Invoke(nameof(Die), 0.25f);
        }
        else if (AIComponentNew is not null || AIComponentCoOp is not null) Invoke(nameof(Die), 0.25f);
    }

    /// <summary>
    /// Leaves the hit points alone, so the soldier can still be hit, and die sooner, while the
    /// delay runs.
    /// </summary>
    public void DieAfter(float sec) => Invoke(nameof(Die), sec);

    /// <summary>Patrolling soldiers not yet attacking that stand within their death range (divided) look around.</summary>
    private void AlertNeighbours(float divisor)
    {
        var here = transform.position;
        foreach (var other in FindObjectsOfType<EnemyAI>())
        {
            if (other == AIComponent || other.enemyState == EnemyAI.EnemyState.Attack) continue;
            // The listener's own death range decides, not the victim's: with 30 and a divisor of
            // 1.5 he reacts within 20.
            if (Vector3.Distance(other.transform.position, here) < other.deathRange / divisor)
                other.SendMessage("LookingAround");
        }
    }

    public void Die()
    {
        if (dead) return;
        dead = true;
        Activate();

        // Sent first, while the brain is still enabled and before a body swap can destroy it.
        if (AIComponentNew is not null) AIComponentNew.SendMessage("DieStats");
        else AIComponent?.SendMessage("DieStats");

        if (dieSound.Length > 0 && SoundOn)
        {
            // A knife kill without its own clip stays silent instead of drawing from the list.
            var clip = isKnifeKill ? dieSoundKnife : dieSound[GameRandom.Range(0, dieSound.Length)];
            if (clip is not null) AudioSource.PlayClipAtPoint(clip, transform.position);
        }

        // Whatever the weapon, the death itself alerts at the full range, so even a knifed soldier
        // is noticed by those close enough.
        AlertNeighbours(1f);

        // The swap counts the kill itself, and returning here skips the mission goals and the
        // ragdoll below.
        if (deadReplacement is not null) { BodySwapDeath(deadReplacement); return; }

        var gs = GameState.GetInstance();
        if (AIComponentCoOp is not null || GetComponent<CoopAI>() is not null)
        {
            // The dying man may still carry the tag, so a count of one is taken as nobody left.
            // Co-op deaths add nothing to the kill counters.
            if (gs.currentMission == GameState.AllMissions.k_Stormcrest_M2 && GameObject.FindGameObjectsWithTag("CoOp").Length <= 1)
                GUIManagerInGame.Instance?.FailMissionWithWait(3f);
        }
        else CountKill();

        var brain = AIComponent;
        if (isSuicideBomber || brain is { isSuicideBomber: true })
        {
            GUIManagerInGame.Instance?.SendMessage("EnableSuicideWarning", false);
            // The bomber missions count their dead bombers down to the first objective.
            if (gs.currentMission is GameState.AllMissions.k_PathwayToTunnel_Part2 or GameState.AllMissions.k_CompoundDay_Bombers
                && ObjectivesManager.Instance is { } objectives)
            {
                objectives.suicideDied++;
                objectives.ShowDeadCount("Dead Bombers", objectives.suicideDied, objectives.suicdeBombers, 0);
            }
            if (GetComponent<GrenadeScript>() is { } blast && (blast.isTrigger || blast.broken))
            {
                // With the charge flagged as triggered or broken, the rig is hidden and the return
                // keeps makeRagDoll from running on it.
                ragdollManager?.gameObject.SetActive(false);
                return;
            }
        }

        if (gs.currentMission == GameState.AllMissions.k_TunnelBombs && brain is { isStealthMode: true })
        {
            ObjectivesManager.Instance?.ObjectiveCompleted(0);
            ObjectivesManager.Instance?.ShowNotificiationAlert("Locate and diffuse all explosives.", 2f);
        }

        // If no ragdoll takes over, the scripts below are left running.
        if (ragdollManager is null || !ragdollManager.makeRagDoll()) return;
        foreach (var s in scripts)
        {
            // The tag is that of the object a script sits on, so scripts on objects tagged as
            // soldier or boss stay enabled.
            if (s == null || s.CompareTag("EnemySoldier") || s.CompareTag("EnemyBoss")) continue;
            s.enabled = false;
        }
    }

    private void BodySwapDeath(GameObject template)
    {
        var body = Instantiate(template, transform.position + Vector3.up * 0.33f, transform.rotation);
        body.SetActive(true);   // templates are kept inactive
        RemoveBodyComponent = body.GetComponent<RemoveBody>();
        // This sets the root's position as well, so the body ends 0.1 above the soldier and not at
        // the 0.33 it was spawned with.
        CopyTransformsRecurse(transform, body.transform);

        // Retraces the shot against layer 9 to push the very part it struck. When nothing with a
        // rigidbody is found, or the direction has no x part, as with the default zero vector, the
        // chest is pushed away from the attacker instead.
        if (Physics.SphereCast(attackerPos2, 0.2f, attackDir2, out var hit, 750f, raymask) && hit.rigidbody is { } struck && attackDir2.x != 0f)
            struck.AddForce(attackDir2 * 10f, ForceMode.Impulse);
        else
        {
            // Normalised first, so the push has the same strength at any distance from the
            // attacker.
            var push = (transform.position - attackerPos2).normalized * 10f;
            foreach (var rb in body.GetComponentsInChildren<Rigidbody>())
                if (rb.gameObject.name == "Chest") rb.AddForce(push, ForceMode.Impulse);
        }

        if (RemoveBodyComponent is { } remover)
        {
            if (removeBody) { remover.bodyStayTime = bodyStayTime; remover.enabled = true; }
            else remover.enabled = false;
        }

        var parent = transform.parent;
        // With notParent set the whole parent goes, along with whatever else hangs under it. The
        // lines below still use this object and so rely on Destroy not acting at once.
        Destroy(notParent && parent is not null ? parent.gameObject : gameObject);
        AIComponent?.SendMessage("DestroyWaypoint");
        if (GetComponent<CoopAI>() is null) CountKill();
    }

    /// <summary>
    /// The three counters rise together for each enemy death, whichever way Die took.
    /// </summary>
    private static void CountKill()
    {
        GUI_Controller.KilledAnimals++;
        GUIManagerInGame.KilledAnimals++;
        GameController.waveIndexCounter++;
    }

    /// <summary>Copies a pose onto a same-named hierarchy, each level a little higher so it settles rather than sinks.</summary>
    public static void CopyTransformsRecurse(Transform src, Transform dst)
    {
        // These are world positions set from the parent down, so the lift does not add up: each
        // matched part ends 0.1 above its own source.
        dst.position = src.position + Vector3.up * 0.1f;
        dst.rotation = src.rotation;
        foreach (Transform child in dst)
        {
            var match = src.Find(child.name);
            // A child without a namesake is skipped with everything below it and keeps the
            // template's pose relative to its parent.
            if (match is not null) CopyTransformsRecurse(match, child);
        }
    }
}
