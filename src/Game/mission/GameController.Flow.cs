/*
 * Carries a mission from wave to wave. While the mission has begun and spawning is on, Update
 * calls AdvanceWaves, which waits until the kill counter reaches the size of the wave and then
 * applies the rule for the mission's number. Most rules end in Advance, which resets the counter,
 * moves the index and spawns through SpawnWave; holdLastWave lets some missions wait for another
 * event first. ForceNextWave and ForceNextWaveRepeated start a wave without waiting for the kills.
 * The alarm, spotter and air strike methods stand apart from this cycle and act on the soldiers,
 * markers and planes directly.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

// The per-frame wave advance of every mission, forced waves, alarms, spotters, air strikes and the debug keys.
public sealed partial class GameController
{
    /// <summary>Name of the object dead soldiers are moved under.</summary>
    public const string DeadBodiesName = "DeadBodies";

    protected override void Update()
    {
        DebugBool = GS.shouldFinishLevel;
        // A collection every 30th frame keeps garbage from piling up into one long pause. A full
        // collection here stalled its frame by about 2.4 ms in a story mission (2.6 ms against 0.24 ms,
        // bench "mission-collection"), so only the young generation is collected (about 0.02 ms).
        if (Time.frameCount % 30 == 0) GC.Collect(0);
        if (missionBegun && startEnemySpawn)
        {
            AdvanceWaves();
            // Runs after the wave check on purpose of order: in hostage missions the wave cannot
            // advance until its hostages are saved, so they are released in this frame and the
            // advance follows in a later one.
            ReleaseHostages();
        }
        DebugKeys();
    }

    /// <summary>
    /// The current wave is done. Kills from outside the wave (a forced wave that reset the counter
    /// while the old wave still lives) can push the counter past the size, so this is "at least".
    /// </summary>
    public bool WaveComplete => waveIndexCounter >= enemiesInCurrentWave && currentWaveIndex < totalWaves - 1;

    /// <summary>
    /// Callers check WaveComplete first, which also keeps the index in range: with four waves it
    /// allows the step from 2 to 3 and is false at 3. The counter is cleared before spawning, since
    /// old kills would otherwise count towards the new wave.
    /// </summary>
    private void Advance()
    {
        waveIndexCounter = 0;
        currentWaveIndex++;
        SpawnWave(currentWaveIndex);
    }

    private GameObject? SpawnWave(int w)
    {
        // An index outside the list and an entry of another type both give null. The caller has
        // already moved the index by then, so the result is a warning and an empty wave, not an
        // exception.
        spawnThisEnemyPack = w >= 0 && w < enemyWaves.Count ? enemyWaves[w] as List<object> : null;
        if (spawnThisEnemyPack is null)
        {
            Log.Warning($"Mission {GS.currentMission} has no wave {w} to spawn");
            return null;
        }
        return spawnEnemies(spawnThisEnemyPack);
    }

    private static void RandomNotice()
    {
        int r = GameRandom.Range(1, 100);
        Notice(r <= 49 ? "Another enemy group spotted. Clear area!" : "More hostile threats in area. Eliminate all!", 2f);
    }

    private static void VoiceOver(int i, float wait) => LevelSoundManager.Instance?.PlayLevelAVoiceOver(i, wait);
    private static void Objective(int k) => ObjectivesManager.Instance?.ObjectiveCompleted(k);
    /// <summary>
    /// A null target leaves the arrow as it is; turning it off takes ArrowOff.
    /// </summary>
    private static void ArrowOn(GameObject? target) { if (target is not null) GPSIndicator.Instance?.EnableGPSIndicator(target.transform); }
    private static void ArrowOff() => GPSIndicator.Instance?.DisableGPSIndicator();

    private void AdvanceWaves()
    {
        // Keeps the index of the wave that was just finished. After Advance, currentWaveIndex is
        // one higher, so the cases below use W for the old wave and currentWaveIndex for the new
        // one.
        int W = currentWaveIndex;
        switch (Mission)
        {
            case 1:
                if (!WaveComplete) return;
                foreach (var cargo in FindObjectsOfType<CargoHelliControl>()) cargo.stopHeli = false;
                Advance();
                // The index is already that of the new wave. The last branch means the wave before
                // the final one, index 3 of five, and is reached only if that is neither wave 1
                // nor wave 2.
                if (currentWaveIndex == 2) { VoiceOver(11, 5f); VoiceOver(12, 9f); }
                else if (currentWaveIndex == 1) { VoiceOver(4, 1f); VoiceOver(5, 5f); VoiceOver(6, 11f); VoiceOver(7, 17f); }
                else if (totalWaves == currentWaveIndex + 2) VoiceOver(15, 1f);
                return;
            case 2:
                if (!WaveComplete) return;
                if (W == 2) Objective(0);
                Advance();
                return;
            case 3:
                if (!WaveComplete) return;
                ActivateStore(W);
                Advance();
                return;
            case 4:
                if (!WaveComplete) return;
                // Waves alternate: after an even wave a store opens, after an odd one the player
                // just clears the area. Finished waves 0, 2 and 4 open stores 0, 1 and 2.
                if (W % 2 == 1) Notice("Eliminate surronding enemies ", 1f);
                else
                {
                    ActivateStore(W / 2);
                    NextLabNotices();
                }
                Advance();
                return;
            case 7 or 8:
                if (!WaveComplete) return;
                RandomNotice();
                Advance();
                // Called after Advance, so the store number is that of the new wave; mission 3
                // opens its store before advancing and uses the finished wave.
                ActivateStore(currentWaveIndex);
                return;
            case 15 or 28 or 31:
                // Needs the kills and the rescue. A missing HostageManager gives null, which is
                // not true, so the mission stays on its wave.
                if (!WaveComplete || HostageManager.Instance?.AllHostagesSavedForWave(W) != true) return;
                Advance();
                HostageManager.Instance?.ActivateHostages(currentWaveIndex);
                return;
            case 18:
                if (!WaveComplete) return;
                // Without a manager the wave is held. The case is reached again on every frame, so
                // the warning goes through LogOnce.
                if (BombManager.Instance is not { } bombs)
                {
                    LogOnce("Mission 18 has no bomb manager: its bombs count as not all defused");
                    return;
                }
                if (!bombs.AllBombsDiffusedForWave(W)) return;
                Advance();
                bombs.ActivateBombs(currentWaveIndex);
                return;
            case 35:
                if (!WaveComplete) return;
                // Only the first wave waits for its hostages; later ones advance on kills alone.
                if (W == 0 && HostageManager.Instance?.AllHostagesSavedForWave(0) != true) return;
                Advance();
                return;
            case 16 or 17 or 19 or 23 or 24 or 47 or 48:
                if (!WaveComplete) return;
                Advance();
                // After an advance the index can be 0 only if it was -1 before, and such a first
                // wave gets no notice.
                if (currentWaveIndex <= 0) return;
                // The final wave of mission 24 fails this test and gets the random notice below
                // instead.
                if (Mission == 24 && currentWaveIndex < enemyWaves.Count - 1)
                {
                    Notice("More gunners spotted on radar. Eliminate all!", 2f);
                    VoiceOver(1, 1f);
                }
                else if (Mission == 16 && currentWaveIndex == 1)
                {
                    VoiceOver(3, 2f);
                    Notice("Do not step on the land mines!!", 2f);
                }
                else
                {
                    if (Mission == 23) VoiceOver(1, 1f);
                    RandomNotice();
                }
                return;
            case 20:
                if (!WaveComplete) return;
                Advance();
                // True for the final wave, index 3 of four. It is tested first, so in a mission of
                // two waves index 1 counts as the final wave and not as the second.
                if (totalWaves == currentWaveIndex + 1)
                {
                    WaveObject(currentWaveIndex)?.SetActive(true);
                    ArrowOn(WaveObject(currentWaveIndex));
                    LevelSoundManager.Instance?.StopLevelASoundEffect();
                    VoiceOver(2, 3f);
                    Objective(1);
                    Notice(ObjectiveText(2), 2f);
                }
                else if (currentWaveIndex == 1)
                {
                    WaveObject(0)?.SetActive(false);
                    LevelSoundManager.Instance?.PlayLevelASoundEffect(1, true, 2f);
                }
                return;
            case 22:
                if (!WaveComplete) return;
                // Just one step waits for holdLastWave: with five waves, the one from index 2 to
                // 3. The earlier and later steps need only the kills.
                if (W != totalWaves - 3) Advance();
                else if (!holdLastWave)
                {
                    Advance();
                    WaveObject(currentWaveIndex)?.SetActive(true);
                }
                return;
            case 25:
                if (!WaveComplete) return;
                Advance();
                if (currentWaveIndex == 1) Notice("More Bombers Approaching. Eliminate all!", 2f);
                return;
            case 29:
                if (!WaveComplete) return;
                // Finishing wave 1 sets the hold and starts wave 2. Once wave 2 is beaten, the
                // last branch shows its object and lets the player move, and the activeSelf test
                // keeps that from repeating on each frame. When the hold is cleared, the middle
                // branch hides the object, stops the player and advances.
                if (W != 2)
                {
                    if (W == 1) holdLastWave = true;
                    Advance();
                }
                else if (!holdLastWave)
                {
                    Notice(MapLabel(0), 1f);
                    VoiceOver(3, 1f);
                    Advance();
                    WaveObject(2)?.SetActive(false);
                    disablePlayerMovement = true;
                    ArrowOff();
                }
                else if (WaveObject(2) is { } wo && !wo.activeSelf)
                {
                    wo.SetActive(true);
                    ArrowOn(wo);
                    disablePlayerMovement = false;
                    Notice(ObjectiveText(1), 0.25f);
                }
                return;
            case 32:
                // Entering wave 1 sets the hold, which stops this path until it is cleared.
                // ForceNextWave does not look at the hold, so it can still start wave 2.
                if (!WaveComplete || holdLastWave) return;
                Advance();
                if (currentWaveIndex == 1)
                {
                    Objective(0);
                    Notice(ObjectiveText(1), 1f);
                    holdLastWave = true;
                    WaveObject(1)?.GetComponent<Checkpoint>()?.EnableChildren();
                    ArrowOn(WaveObject(1));
                }
                return;
            case 33 or 34:
                if (WaveComplete && !holdLastWave) Advance();
                return;
            case 36:
                if (WaveComplete) Advance();
                return;
            case 37:
                if (!WaveComplete) return;
                Advance();
                if (currentWaveIndex == 3 && WaveObject(0) is { } cp)
                {
                    // The object is switched on before its checkpoint and timer are started.
                    cp.SetActive(true);
                    cp.GetComponent<Checkpoint>()?.Enable();
                    cp.GetComponent<Checkpoint>()?.EnableTimer(140f);
                    ArrowOn(cp);
                    Notice(ObjectiveText(2), 2f);
                }
                return;
            case 38:
                if (!WaveComplete) return;
                ActivateStore(W + 1);
                Advance();
                return;
            case 40:
                if (!WaveComplete) return;
                // While the hold lasts the wave stays complete and this code runs on every frame;
                // callOnce limits the notice to the first of them.
                if (W == totalWaves - 2 && !callOnce)
                {
                    callOnce = true;
                    Notice(holdLastWave ? ObjectiveText(0) : ObjectiveText(1), 1f);
                }
                if (W < totalWaves - 2 || (W == totalWaves - 2 && !holdLastWave)) Advance();
                // WaveComplete is false at the final index, so this can be true only right after
                // the advance above, and the object, arrow and notice come once.
                if (currentWaveIndex == totalWaves - 1)
                {
                    WaveObject(currentWaveIndex)?.SetActive(true);
                    ArrowOn(WaveObject(currentWaveIndex));
                    Notice(ObjectiveText(1), 2f);
                }
                else if (currentWaveIndex == 1)
                {
                    WaveObject(1)?.SetActive(true);
                    holdLastWave = true;
                }
                return;
            case 46 or 49:
                if (!WaveComplete) return;
                RandomNotice();
                // With no car in the scene the wave still advances; only the restart of the car is
                // left out.
                if (GameObject.FindWithTag("Car")?.GetComponent<CarAI>() is { } car)
                {
                    ai = car;
                    car.stop = false;
                }
                Log.Info("HEREEEEE");
                Advance();
                return;
            default:
                CommonAdvance();
                return;
        }
    }

    private void CommonAdvance()
    {
        if (!WaveComplete) return;
        RandomNotice();
        // Endless waves are not taken in order: the pack is a random one from the sector chosen
        // for the player's position. The index still counts up, and WaveComplete still needs it to
        // stay below totalWaves - 1.
        if (isEndless)
        {
            waveIndexCounter = 0;
            currentWaveIndex++;
            if (endlessData.Count == 0)
            {
                LogOnce($"Endless mission {GS.currentMission} has no sectors");
                return;
            }
            enemyWaves = FarthestSector(player1?.transform.position ?? Vector3.zero).randomWaves;
            if (enemyWaves.Count == 0) return;
            spawnThisEnemyPack = enemyWaves[GameRandom.Range(0, enemyWaves.Count)] as List<object>;
            if (spawnThisEnemyPack is not null) spawnEnemies(spawnThisEnemyPack);
            return;
        }
        // Takes the steps of Advance one by one, because the way point group has to move on before
        // the new wave spawns.
        if (Mission == 6)
        {
            waveIndexCounter = 0;
            currentWaveIndex++;
            TankTargetManager.Instance?.IncrementCoopWayPointGroup();
            SpawnWave(currentWaveIndex);
            return;
        }
        if (Mission == 30) VoiceOver(1, 0f);
        Advance();
    }

    /// <summary>
    /// Frees the hostages once the wave's kills are reached. Their rescue then makes
    /// AllHostagesSavedForWave true, which is what AdvanceWaves waits for.
    /// </summary>
    private void ReleaseHostages()
    {
        if (Mission is not (15 or 28 or 31 or 35)) return;
        // "At least", as for the wave itself: kills from outside the wave may have pushed the counter past it.
        if (waveIndexCounter < enemiesInCurrentWave || HostageManager.Instance is not { } hm) return;
        if (hm.AllHostagesSavedForWave(hm.currentWave)) return;
        // Works on a copy, so the loop holds even if a release changes the wave's list. The state
        // test leaves out hostages that are no longer tied up.
        foreach (var h in hm.CurrentWaveHostages().ToList())
            if (h.hostageState == HostageScript.HostageState.TiedUp) h.ReleaseHostage();
    }

    private readonly HashSet<string> loggedOnce = new();
    /// <summary>
    /// HashSet.Add returns false for a text it already holds, so a message is logged once for each
    /// different wording during the life of this controller.
    /// </summary>
    private void LogOnce(string text) { if (loggedOnce.Add(text)) Log.Warning(text); }

    // ---- forced waves ----

    public void ForceNextWave(int num)
    {
        // Accepts only the direct successor: at index 1 a call with 2 starts wave 2, while 3, or 2
        // a second time, is ignored. Triggers may therefore fire more than once. Enemies of the
        // old wave stay alive, and their kills count towards the new one.
        if (num != currentWaveIndex + 1) return;
        if (Mission == 33 && currentWaveIndex == 1) enemiesShouldDie += lastWaveCount;
        waveIndexCounter = 0;
        currentWaveIndex = num;
        SpawnWave(currentWaveIndex);
        if (Mission == 32 && currentWaveIndex == 2)
        {
            WaveObject(2)?.SetActive(true);
            ArrowOn(WaveObject(2));
            Objective(1);
            Notice(ObjectiveText(2), 1f);
        }
    }

    public void ForceNextWaveRepeated(int num)
    {
        if (Mission == 34 && tunnelMapEntryPoint?.GetComponent<BeforeAfterSystem>() is { } passage
            && passage.isBeforePoint && !passage.isAfterPoint) return;
        // Takes the next wave or the current one. At index 2 a call with 3 moves on to wave 3,
        // another call with 3 spawns it again, and a call with 1 does nothing. Each accepted call
        // raises enemiesShouldDie by lastWaveCount.
        if (num == currentWaveIndex + 1) currentWaveIndex = num;
        if (num != currentWaveIndex) return;
        enemiesShouldDie += lastWaveCount;
        waveIndexCounter = 0;
        SpawnWave(currentWaveIndex);
    }

    // ---- alarms ----

    private static bool Living(GameObject s) => s.transform.parent?.name != DeadBodiesName;

    private static EnemyAI? NearestLivingSoldier(Vector3 to)
    {
        GameObject? nearest = null;
        // Also the search limit: a soldier 9999 units away or further is not chosen, and the
        // result is then null.
        float best = 9999f;
        foreach (var s in GameObject.FindGameObjectsWithTag("EnemySoldier"))
        {
            if (!Living(s)) continue;
            float d = Vector3.Distance(s.transform.position, to);
            if (d < best) { best = d; nearest = s; }
        }
        return nearest?.GetComponentInParent<EnemyAI>();
    }

    private static void SendAt(EnemyAI e, GameObject h)
    {
        e.target = h.transform;
        e.targetTag = h.tag;
        e.targetPlayer = false;
        e.attackRange = 999f;
        // Comes last, so the attack starts with the new target and range already set.
        e.GoToAttack();
    }

    private static void AlarmSound(int index)
    {
        // A negative index is the caller's way to raise the alarm without a sound.
        if (index >= 0) LevelSoundManager.Instance?.PlayLevelASoundEffect(index, true, 1f);
    }

    /// <summary>The soldier nearest to the current hostage goes for it.</summary>
    public void RaiseAlarmHostage(int soundEffectIndex)
    {
        if (HostageManager.Instance is not { } hm || hm.AllHostagesSaved() || hm.AllHostagesSavedForWave(hm.currentWave)) return;
        alarmRaised = true;
        if (hm.GetCurrentHostage() is not { } h) return;
        // Just the nearest soldier is considered. If that one is static nobody is sent, and no
        // other takes its place, but the sound still plays.
        if (NearestLivingSoldier(h.transform.position) is { isStaticEnemy: false } e) SendAt(e, h);
        AlarmSound(soundEffectIndex);
    }

    /// <summary>For each activated hostage of the current wave, the nearest soldier not already after that tag goes for it.</summary>
    public void RaiseAlarmAllHostages(int soundEffectIndex)
    {
        if (HostageManager.Instance is not { } hm || hm.AllHostagesSaved()) return;
        alarmRaised = true;
        foreach (var h in hm.CurrentWaveHostages().ToList())
        {
            if (!h.activated) continue;
            // The tag is compared after the nearest soldier has been picked. If that soldier is
            // already after a target with this tag, it keeps going and no second one is sent for
            // this hostage.
            if (NearestLivingSoldier(h.transform.position) is { isStaticEnemy: false } e && e.targetTag != h.gameObject.tag) SendAt(e, h.gameObject);
        }
        AlarmSound(soundEffectIndex);
    }

    // ---- spotters and air strikes ----

    public void EnableSpotter()
    {
        spotterEnabled = true;
        // Reaches the enemies that exist at this moment; spotterEnabled remains set as the record
        // for those that come later.
        foreach (var e in FindObjectsOfType<EnemyAINew>()) if (e.GetComponent<qm_MiniMapItem>() is { } m) m.hideIcon = false;
        foreach (var g in FindObjectsOfType<EnemyGunnerAI>()) if (g.GetComponent<qm_MiniMapItem>() is { } m) m.hideIcon = false;
    }

    public void EnableSpotterForPeochar()
    {
        spotterEnabledPeochar = true;
        foreach (var e in FindObjectsOfType<EnemyAINew>()) e.enemyMarker?.SetActive(true);
        foreach (var g in FindObjectsOfType<EnemyGunnerAI>()) g.enemyMarker?.SetActive(true);
    }

    /// <summary>Three strike planes at the point; two strikes a mission.</summary>
    public void CallAirStrike(Vector3 pos)
    {
        if (airstrikeLeft <= 0) return;
        airstrikeLeft--;
        // The target is static and shared by the planes, so it is set before the first of them is
        // called.
        AeroPlaneMovement.targetPosition = pos;
        var from = player1?.transform ?? transform;
        // One call uses up one strike but sends three planes, at offsets -3, 0 and 3.
        foreach (var x in new[] { -3f, 0f, 3f }) AeroPlaneMovement.CallJectStrikes(from, pos, x);
    }

    // ---- debug keys ----

    private void DebugKeys()
    {
        if (Input.GetKey(KeyCode.LeftShift) && Input.GetKeyUp(KeyCode.K)) KillAllEnemies();
        // Inside the tank the air strike is not offered, as its button is hidden there.
        if (Input.GetKeyDown(KeyCode.T) && TankManager.tankManagerInstance is not { isInside: true }) GUIManagerInGame.Instance?.EnableLaserDesignaterView();
    }

    public void KillAllEnemies()
    {
        foreach (var s in GameObject.FindGameObjectsWithTag("EnemySoldier"))
        {
            LogParent(s);
            // Soldiers with a CoopAI above them carry the same tag and are spared, as are bodies
            // already moved away.
            if (!Living(s) || s.GetComponentInParent<CoopAI>() is not null) continue;
            // The method is called by its name as text, so renaming Die would not show up as a
            // build error here.
            s.GetComponentInParent<CharacterDamage>()?.SendMessage("Die");
        }
        foreach (var g in GameObject.FindGameObjectsWithTag("EnemyGunner"))
        {
            LogParent(g);
            // Only gunners with an animated model beneath them are sent the message, and the
            // snipers below follow the same rule.
            if (g.GetComponentInChildren<Animation>() is not null || g.GetComponentInChildren<Animator>() is not null)
                g.GetComponentInParent<EnemyGunnerAI>()?.SendMessage("Die");
        }
        foreach (var g in GameObject.FindGameObjectsWithTag("EnemySniper"))
        {
            LogParent(g);
            if (g.GetComponentInChildren<Animation>() is not null || g.GetComponentInChildren<Animator>() is not null)
                g.GetComponentInParent<EnemySniperAI>()?.SendMessage("Die");
        }
        foreach (var h in FindObjectsOfType<DestroyableHouse>()) h.DestroyHouse();
        foreach (var p in FindObjectsOfType<StrafeKit.AIController>()) p.KillEnemyPlane();
    }

    private static void LogParent(GameObject g)
        => Log.Info("My Name = " + g.name + " , My Parent = " + (g.transform.parent?.name ?? ""));
}
