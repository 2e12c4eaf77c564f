/*
 * Decides during play whether the mission is won and moves the HUD to SUCCESS or FAILED.
 * CheckMissionEndStatus picks a rule by mission number and hands its conditions to Success and
 * Milestone, which each fire once, guarded by calledOnce and calledOnce2. Success starts a
 * coroutine that ends in SwitchToSuccess, which gives way if missionfailed was set in the
 * meantime. GS.shouldFinishLevel links the end sequences to the rules: DisableMissionEndSequence
 * raises it and a later check reads it through F. Failures go through FailAtOnce, directly or
 * after the wait in FailMissionIn.
 */
using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

// The per-mission end rules, the success wait and the failure entries.
public sealed partial class GUIManagerInGame
{
    public GameObject? missionEndSequence, jetControlUI;
    private bool loggedNoWaves, loggedNoBombs;

    /// <summary>
    /// The kill target. A mission whose waves failed to load expects no kills, so it never succeeds on kills.
    /// </summary>
    public bool AllKilled()
    {
        // Either sign is enough: a target of zero or less, or a controller with an empty wave
        // list. Without this test 0 kills would meet a target of 0 and win at once. Air missions
        // are exempt, so there a target of 0 does count as met.
        bool noWaves = GameController.enemiesShouldDie <= 0 || GameController.Instance is { enemyWaves.Count: 0 };
        if (noWaves && !GS.IsAirMission())
        {
            if (!loggedNoWaves) { loggedNoWaves = true; Log.Warning($"Mission {GS.currentMission} has no waves loaded: it cannot be won on kills"); }
            return false;
        }
        return KilledAnimals >= GameController.enemiesShouldDie;
    }

    /// <summary>
    /// F, H and D are conditions for the rules below, read afresh on each use. A missing hostage or
    /// destructible manager makes H or D false, so a rule that needs it waits rather than passing.
    /// </summary>
    private static bool F => GS.shouldFinishLevel;
    private static bool H => HostageManager.Instance?.AllHostagesSaved() == true;
    private static bool D => DestructibleManager.Instance is { } d && d.destructedDestructibles >= d.totalDestructibles;

    /// <summary>A missing bomb manager counts as bombs not all defused.</summary>
    private bool B
    {
        get
        {
            if (BombManager.Instance is { } b) return b.AllBombsDiffused();
            if (!loggedNoBombs) { loggedNoBombs = true; Log.Warning("Mission 18 has no bomb manager: its bombs count as not all defused"); }
            return false;
        }
    }

    private static void Objective(int n) => ObjectivesManager.Instance?.ObjectiveCompleted(n);
    private static void Notice(string text, float s) => ObjectivesManager.Instance?.ShowNotificiationAlert(text, s);
    private static void NoticeObjective(int m, float s)
    {
        // An index outside the mission's objective list, or a missing manager, is logged instead
        // of throwing in the middle of an end rule.
        if (ObjectivesManager.Instance is { } o && m >= 0 && m < o.missionObjectives.Count) Notice(o.missionObjectives[m].objective, s);
        else Log.Warning($"No objective {m} to show");
    }

    /// <summary>
    /// Fires when x holds while calledOnce is still true; true here means the success is yet to
    /// come. It returns true just for the call that fires, which mission 22 uses. The actions run
    /// before the coroutine starts, or after it with actionsAfter.
    /// </summary>
    private bool Success(bool x, Action? actions = null, bool actionsAfter = false, bool immediate = false)
    {
        if (!calledOnce || !x) return false;
        if (!actionsAfter) actions?.Invoke();
        StartCoroutine(immediate ? waitforSuccess2() : waitforSuccess());
        if (actionsAfter) actions?.Invoke();
        // Cleared after the actions, and before a Milestone that follows in the same rule, so that
        // milestone can tell the success has already fired.
        calledOnce = false;
        return true;
    }

    /// <summary>
    /// Has its own latch, so a step such as the last kill is announced once and does not use up the
    /// success. Without actions it just clears calledOnce2.
    /// </summary>
    private void Milestone(bool y, Action? actions = null)
    {
        if (!calledOnce2 || !y) return;
        actions?.Invoke();
        calledOnce2 = false;
    }

    /// <summary>
    /// Both rules complete an objective at the kill target and then wait for F to finish. They
    /// differ in the objective: 2 here, 1 in RuleB.
    /// </summary>
    private void RuleA(bool k) { Success(F && k); Milestone(k, () => Objective(2)); }
    private void RuleB(bool k) { Success(F && k); Milestone(k, () => Objective(1)); }

    /// <summary>The mission's end rule; run every frame of play.</summary>
    public void CheckMissionEndStatus()
    {
        // Computed once for the whole rule, so its parts agree within a frame.
        bool K = AllKilled();
        var gc = GameController.Instance;
        // Mission numbers above 53 match no case, so nothing here ends them.
        switch (Mission)
        {
            case 0 or 5 or 10 or 14 or 26 or 27 or 39 or 41 or 43 or (>= 46 and <= 53):
                Success(K); break;
            case 1:
                Success(F && K, () => Objective(0));
                Milestone(K, () =>
                {
                    // If the helicopter plays its own end sequence, the controls are taken away
                    // and F has to be raised elsewhere. Otherwise F is raised here, and the
                    // success passes on the next check.
                    if (heliController?.PlayMissionEndSequence == true)
                    {
                        miniMap?.SetActive(false);
                        HeliCopterControllerInterface?.SetActive(false);
                        heliController.DisableCameraAndControl();
                    }
                    else GS.shouldFinishLevel = true;
                    if (heliController is not null) heliController.IsShooting = false;
                });
                break;
            case 2: Success(K, () => Objective(4)); break;
            case 3 or 7 or 8 or 28 or 38: RuleB(K); break;
            case 4 or 40 or 45: RuleA(K); break;
            case 6:
                Success(F && K, () => { Objective(0); tankControllerUI?.SetActive(false); miniMap?.SetActive(false); });
                Milestone(K, () => Objective(3));
                break;
            case 9 or 29 or 30: Success(K, () => Objective(0)); break;
            // Kills do not matter here: these missions end when the finish flag is raised, as
            // DisableMissionEndSequence does.
            case 11 or 12 or 13: Success(F); break;
            case 15:
                Success(H && K);
                Milestone(K, () => Notice("Release The last hostage!", 1f));
                break;
            case 16 or 17: Success(K, () => Objective(0), actionsAfter: true); break;
            case 18:
                // The milestone comes first, so the objective is completed before any success. If
                // the bombs are already defused at the last kill, the hurry notice is skipped and
                // the success fires in the same frame.
                Milestone(K, () =>
                {
                    Objective(2);
                    if (BombManager.Instance is { } b && !b.AllBombsDiffused()) Notice("Hurry up! Time is running out!", 1f);
                });
                Success(B && K);
                break;
            case 19:
                // Reaching the finish switches to SUCCESS without the three-second wait.
                Success(F && K, () => GPSIndicator.Instance?.DisableGPSIndicator(), immediate: true);
                Milestone(K, () =>
                {
                    Objective(1);
                    NoticeObjective(2, 0.25f);
                    if (GameObject.FindWithTag("Checkpoint") is { } cp)
                    {
                        cp.GetComponent<Checkpoint>()?.Enable();
                        GPSIndicator.Instance?.EnableGPSIndicator(cp.transform);
                    }
                });
                break;
            case 20: Success(F && K, () => Objective(2)); Milestone(K); break;
            case 21:
                Success(F && K, () => { GPSIndicator.Instance?.DisableGPSIndicator(); Objective(1); });
                Milestone(K, () =>
                {
                    if (gc is not null)
                    {
                        gc.disablePlayerMovement = false;
                        // Index 6 is the seventh entry, so the list needs at least seven; a
                        // shorter list or an empty slot skips the object and its marker.
                        if (gc.EnableWithWaveNumber.Count > 6 && gc.EnableWithWaveNumber[6] is { } seventh)
                        {
                            seventh.SetActive(true);
                            GPSIndicator.Instance?.EnableGPSIndicator(seventh.transform);
                        }
                    }
                    joystick?.SetActive(true);
                    Objective(0);
                    NoticeObjective(1, 1f);
                });
                break;
            case 22:
                if (!calledOnce) break;
                // Objective 0 is completed on one of two paths: by the milestone when the kills
                // come before the finish flag, or by the success when both hold at once. The
                // calledOnce2 test prevents a second completion.
                if (!Success(F && K, () => { if (calledOnce2) Objective(0); }))
                    Milestone(K && !F, () => Objective(0));
                break;
            // Needs one kill beyond the target: with 20 set, the 21st wins. K is still required
            // because it rejects a mission without waves.
            case 23: Success(KilledAnimals > GameController.enemiesShouldDie && K, () => Objective(1), actionsAfter: true); break;
            case 24 or 25: Success(K, () => Objective(1), actionsAfter: true); break;
            case 31:
                // calledOnce2 is still true here if the hostages were already free at the last
                // kill; objective 0 is then completed, and the milestone leaves out its hostage
                // notice because calledOnce is now false.
                Success(H && K, () => { if (calledOnce2) Objective(0); });
                Milestone(K, () => { Objective(1); if (calledOnce) Notice("Release The last hostage!", 1f); });
                break;
            case 32:
                Success(F && K, () => Objective(2));
                Milestone(K, () => Notice("Reach extraction point!", 1f));
                break;
            case 33:
                Milestone(K, () => Objective(1));
                Success(F && K);
                break;
            case 34:
                // Kills alone are not enough: the destructibles must be down too before the
                // objective counts.
                Milestone(K && D, () => Objective(1));
                Success(F && K);
                break;
            case 35:
                // The kills win this mission by themselves; saving the hostages completes
                // objective 0 separately and does not hold up the success.
                Success(K, () => { Objective(1); Objective(2); });
                Milestone(H, () => { Objective(0); NoticeObjective(1, 1f); });
                break;
            case 36:
                Success(F && K);
                Milestone(K, () => { Objective(2); Notice("Reach extraction point!", 1f); });
                break;
            case 37: Success(F && K, () => Objective(1)); Milestone(K); break;
            case 42 or 44: Success(K, () => Objective(1)); break;
        }
    }

    /// <summary>Waits 3 s of play time, then switches to SUCCESS unless a failure came first.</summary>
    public IEnumerator waitforSuccess()
    {
        yield return new WaitForSeconds(3f);
        SwitchToSuccess();
    }

    /// <summary>
    /// Switches in its first step and then yields once, so Success can start it the same way as the
    /// waiting version.
    /// </summary>
    public IEnumerator waitforSuccess2()
    {
        SwitchToSuccess();
        yield return null;
    }

    private void SwitchToSuccess()
    {
        // Checked at the moment of switching, so a failure during the three-second wait beats the
        // pending success.
        if (missionfailed) return;
        resume = false;
        missionSuccess = true;
        missionfailed = false;
        stateGame = GamePlayState.SUCCESS;
    }

    public void FailMissionWithWait(float sec) => StartCoroutine(FailMissionIn(sec));

    public IEnumerator FailMissionIn(float secs)
    {
        yield return new WaitForSeconds(secs);
        FailAtOnce(setMissionFailed: true);
    }

    /// <summary>
    /// An immediate failure: the legacy HUD flags and FAILED. The vehicle failures leave the HUD's own
    /// failure flag alone, so they do not block a pending success.
    /// </summary>
    public static void FailAtOnce(bool setMissionFailed)
    {
        GUI_Controller.resume = false;
        GUI_Controller.missionfailed = true;
        if (setMissionFailed) missionfailed = true;
        resume = false;
        // The method is static, so the state is set through the live HUD; without one the flags
        // above are still written.
        if (Instance is { } hud) hud.stateGame = GamePlayState.FAILED;
    }

    // ---- the air missions' end ----

    public void EnableMissionEndSequence() => Invoke(nameof(DelayedEnd), 1.5f);
    public void DelayedEnd() => StartCoroutine(PlayVideoSequence(""));

    public IEnumerator PlayVideoSequence(string videoName)
    {
        // Mission 13 gets its finish flag from here, after the 1.5-second delay of
        // EnableMissionEndSequence; its rule then succeeds on F.
        if (Mission == 13) DisableMissionEndSequence();
        yield return null;
    }

    public void MissionEndSequnce()
    {
        missionEndSequence?.SetActive(true);
        jetControlUI?.SetActive(false);
        gamePlayPanelObj?.SetActive(false);
        miniMap?.SetActive(false);
        // Without a selected jet this block is skipped, but the finish below is still scheduled.
        if (SelectedJet() is { } jet)
        {
            // The jet is frozen while still active and then hidden; missiles in flight are
            // destroyed so that none fly on through the end sequence.
            FreezeJet(jet);
            jet.SetActive(false);
            foreach (var m in FindObjectsOfType<QLVWeaponSystem.MoverMissile>()) m.ForceDestroy();
            ObjectivesManager.Instance?.gameObject.SetActive(false);
        }
        Invoke(nameof(DisableMissionEndSequence), 7f);
    }

    /// <summary>
    /// Hides nothing, despite its name: it raises the flag that F reads, and the next check of the
    /// end rule acts on it.
    /// </summary>
    public void DisableMissionEndSequence() => GS.shouldFinishLevel = true;
}
