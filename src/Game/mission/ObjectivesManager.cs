/*
 * Keeps the running mission's objectives, mirrors them in the in-map list and sends timed alerts
 * to the HUD. Awake publishes Instance and finds the pop-ups; Start trims the entries the mission
 * does without, lets UpdateStatus apply the mission's wording, and then queues the opening alerts.
 * That order matters, because wordings and alerts address entries by their position after
 * trimming. During play ObjectiveCompleted ticks an entry and refreshes the list, and
 * ShowDeadCount leads to it once a count reaches its total.
 */
using System.Collections;
using Vanguard.Engine;
using static Vanguard.Game.GameState;

namespace Vanguard.Game;

/// <summary>The mission's objectives list, its ticks on the map list, and the HUD's timed alerts.</summary>
public sealed class ObjectivesManager : Behaviour
{
    /// <summary>One objective: its wording, the label and tick of the in-map list.</summary>
    [Serializable]
    public sealed class MissionObjective
    {
        /// <summary>
        /// Not constant: UpdateStatus overwrites it with the mission's wording and then with the
        /// localised text, so it should not be used to identify an entry.
        /// </summary>
        public string objective = "";
        /// <summary>The in-map label (the text its list element starts with).</summary>
        public string inMapObjective = "";
        /// <summary>
        /// The state that counts; the toggle only receives a copy of it in UpdateStatus and is not
        /// read back.
        /// </summary>
        public bool isComplete;
        public Text? inMapText;
        public Toggle? inMapComplete;

        /// <summary>What the in-map list shows for this entry: its element's text when bound, else the label.</summary>
        public string MapLabel => inMapText?.text ?? inMapObjective;
    }

    public static ObjectivesManager? Instance { get; private set; }
    /// <summary>
    /// Registers a callback that empties the static field, which would otherwise outlive the
    /// scene's object.
    /// </summary>
    static ObjectivesManager() => StaticReset.Register(() => Instance = null);

    public List<MissionObjective> missionObjectives = new();
    public PowerUpNotifier? notifier, notificiationAlert;
    /// <summary>
    /// Plain storage as far as this class goes: ShowDeadCount takes its numbers as arguments and
    /// does not read these tallies.
    /// </summary>
    public int gunners, suicdeBombers, snipers, bazookas, suicideDied;
    public int gunnersDied, snipersDied, bazookasDied;
    public Text? missionDescriptionText;
    public AudioSource? alertAudio;

    /// <summary>Alerts asked for so far with their delays (read by the HUD log and tests).</summary>
    public readonly List<(string text, float delay)> notices = new();

    private static GameState GS => GetInstance();

    protected override void Awake()
    {
        Instance = this;
        // Looks the pop-up up by tag only when none is assigned yet. It may stay null, which is
        // why the later calls on it are conditional.
        notifier ??= GameObject.FindWithTag("Objective")?.GetComponent<PowerUpNotifier>();
        notificiationAlert ??= GameObject.FindWithTag("Notification")?.GetComponent<PowerUpNotifier>();
    }

    /// <summary>
    /// Leaves the field alone when another manager has already taken it over.
    /// </summary>
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    protected override void Start()
    {
        missionDescriptionText ??= GameObject.Find("Top Content")?.GetComponentInChildren<Text>();
        if (missionDescriptionText is not null) missionDescriptionText.text = GS.MissionName(GS.currentMission);
        // Indexes are applied one after another to a shrinking list. With three entries, 2 then 1
        // leaves only entry 0; 1 then 2 would leave two entries, and the second removal would find
        // no entry 2 and only log a warning.
        foreach (var index in Trims(GS.currentMission)) RemoveAt(index);
        // Has to come after the trims, so that wordings meet the right entries, and before the
        // alerts, which read the finished texts.
        UpdateStatus();
        foreach (var (text, delay) in StartAlerts(GS.currentMission)) ShowNotificiationAlert(text, delay);
    }

    private void RemoveAt(int index)
    {
        if (index >= 0 && index < missionObjectives.Count)
        {
            // The label and tick are hidden before the entry is dropped, because UpdateStatus
            // visits only the entries left in the list and could not reach them afterwards.
            missionObjectives[index].inMapText?.gameObject.SetActive(false);
            missionObjectives[index].inMapComplete?.gameObject.SetActive(false);
            missionObjectives.RemoveAt(index);
        }
        else Log.Warning($"Objective list of {GS.currentMission} has no entry {index} to remove");
    }

    /// <summary>The entries removed for a mission, in order (each index is of the list as it then stands).</summary>
    public static int[] Trims(AllMissions m) => m switch
    {
        AllMissions.k_JungleNight_Sniper or AllMissions.k_CompoundNight_Boss or AllMissions.k_CompoundNight_StealthHostage
            or AllMissions.k_SeaPortFirst or AllMissions.k_SeaPortSniper or AllMissions.k_SeaPortEnemySnipers
            or AllMissions.k_SeaPortSniper2 or AllMissions.k_SeaPortEnemyBazookas or AllMissions.k_SeaPortNight_CarProtect => new[] { 2 },
        AllMissions.k_JungleDay_Easy or AllMissions.k_JungleDay_Endless => new[] { 1 },
        AllMissions.k_PathwayToTunnel_Part1 or AllMissions.k_PathwayToTunnel_Part2 or AllMissions.k_PathwayBackwards_Part1
            or AllMissions.k_PathwayBackwards_Part2 or AllMissions.k_JungleNightStealth_Legendary or AllMissions.k_SeaPortSecond
            or AllMissions.k_SeaPortNight_CarGunners or AllMissions.k_SeaPortNight_Flares or AllMissions.k_SeaPortNight_Thunder
            or AllMissions.k_SeaPortNight_Escape or AllMissions.k_JungleNight_Endless or AllMissions.k_SeaPort_Endless
            or AllMissions.k_SeaPortNight_Endless => new[] { 2, 1 },
        _ => Array.Empty<int>(),
    };

    /// <summary>
    /// Gives the wording as UpdateStatus left it, already localised when Start asks. A missing
    /// entry logs a warning and yields an empty text, which is still sent on as an alert.
    /// </summary>
    private string Entry(int k) => k >= 0 && k < missionObjectives.Count ? missionObjectives[k].objective : Missing(k);
    /// <summary>
    /// With a bound label this is the text UpdateStatus has just written there; without one it
    /// falls back to inMapObjective, which UpdateStatus does not change.
    /// </summary>
    private string MapEntry(int k) => k >= 0 && k < missionObjectives.Count ? missionObjectives[k].MapLabel : Missing(k);

    private string Missing(int k)
    {
        Log.Warning($"Objective list of {GS.currentMission} has no entry {k}");
        return "";
    }

    /// <summary>
    /// Yields the opening alerts of a mission, or nothing for a mission without a case. Start hands
    /// them over in one loop, so each delay counts from the start of the level and not from the
    /// previous alert: k_AirMission_M2 shows its objective at 1 s and its two hints at 3 s and 6 s.
    /// </summary>
    private IEnumerable<(string, float)> StartAlerts(AllMissions m)
    {
        switch (m)
        {
            case AllMissions.k_Peochar_M2 or AllMissions.k_Peochar_M3 or AllMissions.k_Peochar_M4 or AllMissions.k_Stormcrest_M1
                or AllMissions.k_Stormcrest_M3 or AllMissions.k_Ladha_M1:
                yield return (Entry(0), 2f);
                // Follows the objective 7 s later, and only in this one mission of the group.
                if (m == AllMissions.k_Ladha_M1) yield return ("RPG Shooters are marked with arrow, eliminate them on prority", 9f);
                break;
            case AllMissions.k_AirMission_M1 or AllMissions.k_AirMission_M2:
                yield return (Entry(0), 1f);
                if (m == AllMissions.k_AirMission_M2)
                {
                    yield return ("Keep your eyes on Radar to track enemy missiles that would help you to dodge Enemy Attacks", 3f);
                    yield return ("User Flares to avoid enemy missiles", 6f);
                }
                break;
            case AllMissions.k_PathwayToTunnel_Part2 or AllMissions.k_PathwayBackwards_Part1 or AllMissions.k_PathwayBackwards_Part2
                or AllMissions.k_CompoundNight_StealthHostage or AllMissions.k_PathwayRescue_Hostage or AllMissions.k_PathwayBlockage:
                yield return (Entry(0), 1f);
                break;
            case AllMissions.k_CompoundDay_Bombers:
                yield return (MapEntry(0), 2f);
                yield return (MapEntry(1), 8f);
                break;
            case AllMissions.k_JungleDay_Easy or AllMissions.k_TunnelHostages_Legendary or AllMissions.k_JungleNightStealth_Legendary:
                yield return (MapEntry(0), 2f);
                break;
            case AllMissions.k_TunnelDestruction or AllMissions.k_SeaPortSecond or AllMissions.k_SeaPortCollection
                or AllMissions.k_SeaPortSniper or AllMissions.k_SeaPortSniper2:
                yield return (Entry(0), 2f);
                break;
            // Announces the second entry; Trims removes only entry 2 for this mission, so entry 1
            // is still in the list.
            case AllMissions.k_SeaPortNight_CarProtect: yield return (Entry(1), 5f); break;
            case AllMissions.k_Stormcrest_M4: yield return (Entry(0), 5f); break;
            case AllMissions.k_Stormcrest_M2: yield return (Entry(0), 3f); break;
        }
    }

    /// <summary>The mission's own wordings of entries 0 to 2 (null keeps the scene's wording).</summary>
    public static string?[] Wordings(AllMissions m)
    {
        const string threats = "Eliminate all threats.";
        // Positions refer to the list after Trims: k_SeaPortFirst loses entry 2 and has two
        // wordings here. A shorter array leaves the later entries with their present text, while a
        // longer one makes UpdateStatus warn and stop. When Trims changes for a mission, its
        // wordings need checking too.
        return m switch
        {
            AllMissions.k_JungleDay_Easy => new[] { "Eliminate all threats and clear the area." },
            AllMissions.k_PathwayToTunnel_Part1 => new[] { "Destroy Landmines and eliminate all hostile threats." },
            AllMissions.k_PathwayToTunnel_Part2 or AllMissions.k_PathwayBackwards_Part1 or AllMissions.k_PathwayBackwards_Part2
                => new[] { "Eliminate all hostile threats." },
            AllMissions.k_TunnelDark => new[] { "Equip night vision goggles.", "Eliminate all hostile threats.", "Go to extraction point outside tunnel entrance." },
            AllMissions.k_JungleNight_First => new[] { "Kill the guard with knife and collect Ammo.", "Eliminate all hostile threats.", "Kill the gunner on roof and equip sniper rifle" },
            AllMissions.k_JungleNight_Getaway => new[] { "Eliminate all attackers to secure vehicle path", "Shoot and destroy all visible landmines", "Reach the extraction point in the escape vehicle" },
            AllMissions.k_CompoundDay_Bombers => new[] { "Eliminate all suicide bombers in the compound.", "Terminate all hostile threats." },
            AllMissions.k_TunnelHostages_Legendary => new[] { "Rescue hostages without alerting enemy.", "Eliminate all hostile threats.", "Get to extraction point." },
            AllMissions.k_JungleDaySniper_Legendary => new[] { "Terminate all hostile threats.", "Reach target point and take position to kill all terrorists." },
            AllMissions.k_JungleNightStealth_Legendary => new[] { "Stealth kill all hostile threats." },
            AllMissions.k_CompoundNight_StealthHostage => new[] { "Rescue hostages in time without tripping alarm.", "Terminate all hostile threats." },
            AllMissions.k_CompoundNight_Documents => new[] { "Eliminate all threats from area one.", "Collect documents from area two.", "Clear the area and reach the extraction point." },
            AllMissions.k_TunnelCollection => new[] { "Collect all 5 packages.", "Clear the tunnel.", "Reach the extraction point." },
            AllMissions.k_TunnelDestruction => new[] { "Destroy all 5 digital equipments in time.", "Clear the tunnel.", "Reach the extraction point in time." },
            AllMissions.k_PathwayDocuments => new[] { "Collect the package at other end.", "Head back to extraction point.", "Eliminate all hostile threats." },
            AllMissions.k_PathwayBlockage => new[] { "Clear the blockage at the end of path.", "Eliminate all enemies.", "Reach the extraction point in time." },
            AllMissions.k_SeaPortFirst => new[] { "Destroy all enemy weapon shipments.", "Eliminate all enemies." },
            AllMissions.k_SeaPortSecond => new[] { "Eliminate all enemies." },
            AllMissions.k_SeaPortSniper => new[] { "Stop enemies from entering warehouse.", "Eliminate all threats." },
            AllMissions.k_SeaPortEnemySnipers => new[] { "Locate and kill all enemy snipers.", "Eliminate all threats." },
            AllMissions.k_SeaPortSniper2 => new[] { "Counter enemy snipers.", "Eliminate all threats." },
            AllMissions.k_SeaPortEnemyBazookas => new[] { "Locate and kill all bazooka enemies.", "Eliminate all threats." },
            AllMissions.k_SeaPortNight_CarGunners => new[] { "Destroy 10 Enemies' Armored Vehicles" },
            AllMissions.k_SeaPortNight_CarProtect => new[] { "Protect friendly vehicle", "Eliminate all threats." },
            AllMissions.k_SeaPortNight_Flares or AllMissions.k_SeaPortNight_Thunder or AllMissions.k_SeaPortNight_Escape
                or AllMissions.k_JungleDay_Endless or AllMissions.k_JungleNight_Endless or AllMissions.k_SeaPort_Endless
                or AllMissions.k_SeaPortNight_Endless => new[] { threats },
            _ => Array.Empty<string?>(),
        };
    }

    /// <summary>Refreshes the in-map list: the mission's wording, localised, and the ticks.</summary>
    public void UpdateStatus()
    {
        // Shows each remaining row and sets its tick from isComplete. The text written here is
        // provisional, as the last loop writes it again.
        foreach (var o in missionObjectives)
        {
            o.inMapText?.gameObject.SetActive(true);
            o.inMapComplete?.gameObject.SetActive(true);
            if (o.inMapText is not null) o.inMapText.text = o.objective;
            if (o.inMapComplete is not null) o.inMapComplete.isOn = o.isComplete;
        }
        // The wordings are applied on each refresh, so these entries are localised afresh from
        // their source text each time.
        var words = Wordings(GS.currentMission);
        for (int i = 0; i < words.Length; i++)
        {
            if (i >= missionObjectives.Count)
            {
                Log.Warning($"Objective list of {GS.currentMission} has no entry {i} for its wording");
                // Wordings are taken in rising order, so once one has no entry the rest have none
                // either.
                break;
            }
            if (words[i] is { } w) missionObjectives[i].objective = w;
        }
        // A second pass is needed because the wordings may have changed after the labels were
        // first written.
        foreach (var o in missionObjectives)
        {
            // The result replaces the objective. An entry without a mission wording therefore goes
            // through localisation again, from its localised text, at the next refresh.
            o.objective = GS.GetLocalizedString(o.objective, "");
            if (o.inMapText is not null) o.inMapText.text = o.objective;
        }
    }

    /// <summary>Shows a localised text in the alert pop-up after <paramref name="delay"/> seconds.</summary>
    /// <summary>"Dead Gunners 2/5" and the like at once; the objective is done when all are down.</summary>
    public void ShowDeadCount(string term, int died, int total, int objective)
    {
        var gs = GameState.GetInstance();
        // Only the term is looked up by itself here; the joined text, count included, passes
        // through localisation once more in ShowNotificiationAlert.
        ShowNotificiationAlert(gs.GetLocalizedString(term, "") + " " + Invariant.ToText(died) + "/" + Invariant.ToText(total), 0f);
        // Tests for equality, so the objective completes on the call that reports the exact total:
        // 5 of 5 completes it, while 4 of 5 or 6 of 5 only shows the count. A total of 0 completes
        // with 0 dead.
        if (died == total) ObjectiveCompleted(objective);
    }

    /// <summary>
    /// Localises the text at the time of the request, not when it appears, and leaves the waiting
    /// to AlertAfter.
    /// </summary>
    public void ShowNotificiationAlert(string text, float delay)
    {
        var localised = GS.GetLocalizedString(text, "");
        // Recorded before the active check, so the list also holds alerts that are never shown.
        notices.Add((localised, delay));
        Log.Info("Notice: " + localised);
        // A disabled or inactive manager starts no coroutine, and the alert is not kept for later.
        if (isActiveAndEnabled) StartCoroutine(AlertAfter(localised, delay));
    }

    /// <summary>
    /// Each request runs in its own coroutine, so alerts neither queue nor cancel each other; they
    /// reach the pop-up in the order their delays run out.
    /// </summary>
    private IEnumerator AlertAfter(string text, float delay)
    {
        // A delay of zero or less still waits until the next frame, so the pop-up does not change
        // within the caller's own call.
        if (delay > 0f) yield return new WaitForSeconds(delay);
        else yield return null;
        notificiationAlert?.Picked(text);
    }

    /// <summary>
    /// The index is that of the trimmed list. One out of range is logged as an error and changes
    /// nothing; completing an entry that is already done shows its message again.
    /// </summary>
    public void ObjectiveCompleted(int index)
    {
        if (index < 0 || index >= missionObjectives.Count)
        {
            Log.Error("INDEX OUT OF RANGE FOR OBJECTIVE = " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        missionObjectives[index].isComplete = true;
        notifier?.Picked(missionObjectives[index].objective);
        // Carries the new flag to the in-map tick, which would otherwise keep its old state.
        UpdateStatus();
    }

    /// <summary>
    /// Nothing in this class looks the source up, so the call does nothing until alertAudio is
    /// assigned.
    /// </summary>
    public void PlayAlertAudio() => alertAudio?.Play();
}
