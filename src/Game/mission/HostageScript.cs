/*
 * Drives one hostage through the states of HostageState, from tied up to running or waiting at its
 * exit. HostageManager switches the object on, sets its countdown and marks it activated; Update
 * then counts down while the trigger callbacks measure how long the player stands by.
 * ReleaseHostage starts the stand-up and reports the rescue, the animator's "state" value signals
 * when running may begin, and RunToExit handles the arrival. Damage takes a separate path, from
 * ApplyDamage through a short delay to Die, which reports the death to the manager.
 */
using System.Globalization;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// A tied-up hostage. Its countdown runs while its wave is up; standing by it for the untying time
/// frees it, and it stands up and runs to its exit point (where a hostage to be escorted waits
/// with a health bar). Its death, by anyone, fails the mission; running out of time sends the
/// scene's soldiers after it.
/// </summary>
public sealed class HostageScript : Behaviour
{
    /// <summary>
    /// SwitchState passes 1, 2 and 3 to the animator as literal "state" values, so these numbers
    /// and the animator's have to stay in step.
    /// </summary>
    public enum HostageState { TiedUp = 0, StandTransition = 1, Running = 2, StandIdle = 3 }

    public HostageState hostageState = HostageState.TiedUp;
    /// <summary>
    /// Countdown in seconds; 210 shows as 03:30. ActivateHostages overwrites it when the manager
    /// has a timer for the wave, otherwise this value stands.
    /// </summary>
    public float timerValue = 210f;
    public bool activated;
    public bool dead;
    public string timerString = "";
    public float totalDiffuseTime = 5f;
    /// <summary>
    /// Untying time still to go, counted down from totalDiffuseTime.
    /// </summary>
    public float diffuseTime;
    public Slider? slider;
    public Animator? animator;
    public GameObject? blindFoldObj;
    public int id;
    public NavMeshAgent? agent;
    public Transform? target;
    public FadeOut? fadeOut1, fadeOut2;
    public CapsuleCollider? sittingCollider, standingCollider;
    public Slider? healthSlider;
    public float maxHitPoints = 100f;
    /// <summary>
    /// True for a hostage to be escorted: it gets a health bar on release and waits at its exit,
    /// where others are removed.
    /// </summary>
    public bool rescuableHostage;
    public float speed = 7f;
    public bool enemiesActivated;
    /// <summary>
    /// Time until the next "stay close" message may appear. It falls only while the hostage runs,
    /// so the first message comes no sooner than 15 seconds into the run.
    /// </summary>
    public float msgWaitTimer = 15f;
    public float dist;
    public Transform? player;
    /// <summary>
    /// Hit points while tied up; the release of an escorted hostage raises them to maxHitPoints.
    /// </summary>
    public float hitPoints = 10f;
    public AudioClip? dieSound;
    public bool friendlyFire;

    /// <summary>
    /// Covers the delay between the fatal hit and Die, so further hits cannot schedule a second
    /// death.
    /// </summary>
    private bool dying;

    private static GameState GS => GameState.GetInstance();
    private static bool MissionBegun => GameController.Instance is { missionBegun: true };

    /// <summary>Minutes and seconds, each of at least two digits, both truncated toward zero.</summary>
    public static string CountdownText(float seconds)
    {
        // For example 125.9 gives 2 minutes and 5 seconds, "02:05"; a negative time shows "00:00",
        // and 6000 shows "100:00".
        float t = MathF.Max(0f, seconds);
        int m = (int)(t / 60f);
        int s = (int)(t - 60f * m);
        return m.ToString("00", CultureInfo.InvariantCulture) + ":" + s.ToString("00", CultureInfo.InvariantCulture);
    }

    public void RebuildTimerString() => timerString = CountdownText(timerValue);

    protected override void Start()
    {
        // The two colliders take turns, sitting while tied and standing from the run onward; Stand
        // makes the switch.
        if (sittingCollider is not null) sittingCollider.enabled = true;
        if (standingCollider is not null) standingCollider.enabled = false;
        if (agent is not null)
        {
            agent.stoppingDistance = 1f;
            agent.speed = speed;
            agent.enabled = false;
        }
        hostageState = HostageState.TiedUp;
        diffuseTime = totalDiffuseTime;
        if (slider is not null)
        {
            slider.minValue = 0f;
            // The bar's range is the untying time itself, so its value can be set directly in
            // seconds.
            slider.maxValue = totalDiffuseTime;
            slider.value = 0f;
            ShowBar(false);
        }
        // Keeps a text that ActivateHostages has already built.
        if (timerString.Length == 0) RebuildTimerString();
    }

    private void ShowBar(bool on)
    {
        if (slider is null) return;
        slider.gameObject.SetActive(on);
        // Showing also wakes the parent, which HideBarAndParent may have switched off; hiding
        // through this method leaves the parent as it is.
        if (on) slider.transform.parent?.gameObject.SetActive(true);
    }

    private void HideBarAndParent()
    {
        if (slider is null) return;
        slider.gameObject.SetActive(false);
        slider.transform.parent?.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (dead) return;
        switch (hostageState)
        {
            case HostageState.TiedUp:
                // The clock stands still until the wave is activated and the mission has begun.
                if (activated && MissionBegun) CountDown();
                break;
            case HostageState.StandTransition:
                // The hook HostageStandup sets "state" to 2 when the stand-up animation ends, and
                // this poll picks it up. Without an animator the hostage would stay in this state.
                if (animator?.GetInteger("state") == 2) SwitchState(HostageState.Running);
                break;
            case HostageState.Running:
                RunToExit();
                break;
        }
        // The bar shows a fraction from 0 to 1, and the test on maxHitPoints avoids a division by
        // zero.
        if (healthSlider is not null && healthSlider.transform.parent is { } bar && bar.gameObject.activeSelf)
            healthSlider.value = maxHitPoints > 0f ? hitPoints / maxHitPoints : 0f;
    }

    private void CountDown()
    {
        // The text is rebuilt as long as Tick returns true. The first false sends the soldiers,
        // and enemiesActivated keeps later frames from sending them again.
        if (SetPieceClock.Tick(ref timerValue)) RebuildTimerString();
        else if (!enemiesActivated)
        {
            enemiesActivated = true;
            SendEnemies();
        }
    }

    /// <summary>Out of time: every patrolling soldier of the scene goes for this hostage.</summary>
    private void SendEnemies()
    {
        foreach (var s in GameObject.FindGameObjectsWithTag("EnemySoldier"))
        {
            if (s.GetComponentInParent<EnemyAI>() is not { isStaticEnemy: false } ai) continue;
            // The target is set before GoToAttack, so that the attack starts out with this hostage
            // instead of the player.
            ai.target = transform;
            ai.targetTag = gameObject.tag;
            ai.targetPlayer = false;
            ai.GoToAttack();
        }
    }

    private void RunToExit()
    {
        // The radius of 2 is wider than the agent's stopping distance of 1, so an agent that halts
        // short of the point still counts as arrived.
        if (target is not null && Vector3.Distance(transform.position, target.position) < 2f)
        {
            if (!rescuableHostage)
            {
                Destroy(gameObject);
                return;
            }
            if (animator?.GetInteger("state") == 2) SwitchState(HostageState.StandIdle);
        }
        if (!rescuableHostage) return;
        // The player is normally known from OnTriggerEnter; the search by tag covers a release
        // without that contact.
        if (player is null) player = GameObject.FindWithTag("Player")?.transform;
        if (player is null) return;
        dist = Vector3.Distance(transform.position, player.position);
        if (dist > 15f && msgWaitTimer <= 0f)
        {
            msgWaitTimer = 15f;
            ObjectivesManager.Instance?.ShowNotificiationAlert("Stay close to the hostage!", 1f);
        }
        msgWaitTimer = MathF.Max(0f, msgWaitTimer - Time.deltaTime);
    }

    public void SwitchState(HostageState next)
    {
        hostageState = next;
        switch (next)
        {
            case HostageState.StandTransition:
                animator?.SetInteger("state", 1);
                // Takes the hostage out of the countdown display, the untying trigger and the
                // manager's choice of the current hostage.
                activated = false;
                HideBarAndParent();
                blindFoldObj?.SetActive(false);
                break;
            case HostageState.Running:
                Stand();
                animator?.SetInteger("state", 2);
                if (agent is not null)
                {
                    // The agent has been off since Start and must be enabled before it accepts a
                    // destination.
                    agent.enabled = true;
                    if (target is not null) agent.SetDestination(target.position);
                }
                HideBarAndParent();
                break;
            case HostageState.StandIdle:
                Stand();
                animator?.SetInteger("state", 3);
                if (agent is not null) agent.enabled = false;
                if (healthSlider is not null)
                {
                    healthSlider.gameObject.SetActive(false);
                    healthSlider.transform.parent?.gameObject.SetActive(false);
                }
                break;
        }
    }

    private void Stand()
    {
        if (sittingCollider is not null) sittingCollider.enabled = false;
        if (standingCollider is not null) standingCollider.enabled = true;
    }

    // ---- untying ----

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || dead) return;
        if (activated) ShowBar(true);
        // Remembered even when the hostage is not activated, for the distance check during the
        // escort.
        player = other.transform;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Player") || !activated || dead) return;
        // The release comes on the first contact step after the time has run out, not on the step
        // that uses it up.
        if (diffuseTime <= 0f)
        {
            ReleaseHostage();
            return;
        }
        ShowBar(true);
        diffuseTime -= Time.deltaTime;
        // The bar fills as the time falls: with 5 in total and 3.5 left it stands at 1.5.
        if (slider is not null) slider.value = totalDiffuseTime - diffuseTime;
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Leaving early throws the progress away, so the untying time has to be spent in one stay.
        // Once the time is used up there is nothing to reset.
        if (!other.CompareTag("Player") || !(diffuseTime > 0f)) return;
        diffuseTime = totalDiffuseTime;
        if (slider is not null) slider.value = 0f;
        ShowBar(false);
    }

    /// <summary>Frees a hostage still tied up; a dead one stays where it fell and saves nobody.</summary>
    public void ReleaseHostage()
    {
        if (hostageState != HostageState.TiedUp || dead) return;
        // Comes before the report, so that the manager finds this hostage no longer activated
        // while it counts the rescue.
        SwitchState(HostageState.StandTransition);
        HostageManager.Instance?.HostagesSaved(id);
        if (!rescuableHostage) return;
        // Must follow SwitchState, which hides the untying bar and its parent.
        if (healthSlider?.transform.parent is { } bar) bar.gameObject.SetActive(true);
        healthSlider?.gameObject.SetActive(true);
        hitPoints = maxHitPoints;
        if (GS.currentMission == GameState.AllMissions.k_PathwayRescue_Hostage
            && GameController.Instance is { } gc && gc.EnableWithWaveNumber.Count > 1 && gc.EnableWithWaveNumber[1] is { } next)
            next.SetActive(true);
    }

    // ---- damage and death ----

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, bool isHeadShot, bool shotByPlayer)
    {
        if (dead || dying) return;
        // The hit that uses up the points does not kill; the next one does. With 10 points a hit
        // of 25 leaves -15, and the following hit, whatever its damage, starts the death and
        // decides friendlyFire.
        if (hitPoints > 0f)
        {
            hitPoints -= damage;
            return;
        }
        friendlyFire = shotByPlayer;
        dying = true;
        // Switched off at once, so the body blocks and catches nothing during the 0.25 seconds
        // before Die.
        Colliders(false);
        Invoke(nameof(Die), 0.25f);
    }

    private void Colliders(bool on)
    {
        if (sittingCollider is not null) sittingCollider.enabled = on;
        if (standingCollider is not null) standingCollider.enabled = on;
        if (agent is not null) agent.enabled = on;
    }

    public void Die()
    {
        // A second run would report the death again and start another mission failure.
        if (dead) return;
        dead = true;
        // A dead hostage is no longer waiting to be freed: nothing may save or hunt it afterwards.
        activated = false;
        Colliders(false);
        if (healthSlider?.transform.parent is { } bar) bar.gameObject.SetActive(false);
        if (dieSound is not null && Prefs.GetInt("soundfx", 0) == 1) AudioSource.PlayClipAtPoint(dieSound, transform.position);
        // An animator left running would keep posing the bones against the physics of the fall.
        if (animator is not null) animator.enabled = false;
        // The figure falls as a ragdoll, fitted as it falls: a live rig would change how the tied hostage is reached.
        if (transform.Find("Figure") is { } figure) RagdollRig.LetFall(RagdollRig.FitAtDeath(figure.gameObject));
        // Hands the bodies below this object to the physics; the one on the object itself keeps
        // its setting.
        foreach (var body in GetComponentsInChildren<Rigidbody>())
            if (body.gameObject != gameObject) body.isKinematic = false;
        // Our figures have no skinned meshes, so only the gunner's tag keeps the object's behaviours running.
        if (!gameObject.CompareTag("EnemyGunner"))
            foreach (var b in GetComponents<Behaviour>()) if (b is not Renderer) b.enabled = false;
        fadeOut1?.EnableFading();
        fadeOut2?.EnableFading();
        HideBarAndParent();
        // HostageDied uses just the second argument, to choose its message, before it fails the
        // mission; the id passed here has no effect.
        HostageManager.Instance?.HostageDied(0, friendlyFire);
    }

    /// <summary>A rewarded time bonus; only a hostage still tied up and counting gets it.</summary>
    public void IncrementTime(float seconds)
    {
        if (!activated || !MissionBegun || hostageState != HostageState.TiedUp || timerValue < 0f) return;
        timerValue += seconds;
        RebuildTimerString();
        // Puts the longer time on the HUD at once instead of on the manager's next Update.
        if (HostageManager.Instance is { } hm) hm.currentTimerString = timerString;
    }
}
