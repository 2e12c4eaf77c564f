/*
 * Runs a mission from scene load to its first wave. Awake publishes the instance and decides
 * whether play is endless; Start places the player, reads the waves, applies a saved restart,
 * counts the expected kills and then begins, each step relying on the one before. BeginMission
 * leads to FadeInAndBegin, which hands the view to the player, while SpawnMissionEnemies starts
 * the wave. Two delayed calls finish the scene: camera and lighting after 0.25 s, the player's rig
 * after 1 s. currentWaveIndex, enemiesGenerated and the static enemiesShouldDie tie these steps to
 * the spawning of waves.
 */
using System.Globalization;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The mission controller of a mission scene: places the player, reads the mission's enemy waves,
/// rebuilds a saved restart, counts the kills the mission expects, begins the mission and spawns
/// its waves.
/// </summary>
public sealed partial class GameController : Behaviour
{
    private static GameController? instance;
    public static GameController? Instance => instance;

    public int CollateralDamageCount = 3;
    public static int enemyDeathCounter;
    public static int waveIndexCounter;
    /// <summary>
    /// Kills the mission expects, and also the ceiling for spawnEnemies: while it is zero no enemy
    /// is created.
    /// </summary>
    public static int enemiesShouldDie;
    public static float playerHealthBarWidth;

    /// <summary>
    /// Static fields outlive a scene, so the registered action gives them back their starting
    /// values. A new static field with state belongs in this list too.
    /// </summary>
    static GameController() => StaticReset.Register(() =>
    {
        instance = null; enemyDeathCounter = 0; waveIndexCounter = 0; enemiesShouldDie = 0; playerHealthBarWidth = 0f;
    });

    /// <summary>
    /// enemiesGenerated holds whole waves, generatedInThisWave the one being created; spawnEnemies
    /// moves the second into the first at the wave's last record.
    /// </summary>
    public int enemiesGenerated, generatedInThisWave;
    public GameObject? player;
    public GameObject? playerRadarScript;
    public List<GameObject> playerPosition = new();
    public GameObject? minimap;
    public List<GameObject> gunsShop = new();
    public Light? mainlight;
    public GameObject? bgmusic, bgmusic2;
    public GameObject? cam11, weapon1, player1, playerupper;
    public Transform? playerTempPos, playerStartPos, playerStartPosDark, playerStartPos3, playerStartPos4;
    public List<Transform> playerStartPos5Plus = new();
    public GameObject? levelLoadFadeObject;
    /// <summary>
    /// PickTemplate addresses this list by fixed positions from 0 to 11, so reordering it changes
    /// which enemy a difficulty name produces.
    /// </summary>
    public List<GameObject> terrorists = new();
    public List<GameObject> coverTerrorists = new();
    /// <summary>
    /// Patrol records refer to these by index, so inserting one shifts the routes of those after
    /// it.
    /// </summary>
    public List<WaypointScript> wayPoints = new();
    /// <summary>
    /// Counts from zero. A saved restart can set it before the first wave.
    /// </summary>
    public int currentWaveIndex;
    public int enemiesSpawnCount, enemiesInCurrentWave;
    public int totalWaves;
    public List<object>? spawnThisEnemyPack;
    public Dictionary<string, object>? levelData;
    public Dictionary<string, object>? terroristsPresets;
    public List<object> enemyWaves = new();
    /// <summary>
    /// Yaw for missions that ApplyStartingYaw does not list.
    /// </summary>
    public float startRotation = 180f;
    public Camera? startCam;
    public List<GameObject?> EnableWithWaveNumber = new();
    public bool disablePlayerMovement;
    public Transform? playerStartPB1, playerStartPB2;
    public GameObject? tunnelMapEntryPoint;
    public GameObject? weaponLight;
    public Behaviour? ai;
    /// <summary>
    /// Enemies of the last wave, set in missions 33 and 34 only, where that wave is left out of the
    /// expected kills.
    /// </summary>
    public int lastWaveCount;
    public bool isEndless;
    public List<GameState.SectorData> endlessData = new();
    public int airstrikeLeft = 2;
    public int smokeGrenadesLeft = 2;
    public GameObject? mi17, cobra;
    public float actionRange;
    public bool missionBegun;
    public bool startEnemySpawn;
    public List<Renderer> mapRenderers = new();
    public List<Material> replaceMaterials = new();
    public Material? replaceSkyBox;
    public Color ambientReplaceColor = Color.gray;
    public bool DebugBool;
    public bool callOnce, holdLastWave;
    public bool spotterEnabled = true;
    public bool spotterEnabledPeochar;
    /// <summary>
    /// Stays set once raised, so the soldiers of later waves are turned on the player as they are
    /// created.
    /// </summary>
    public bool alarmRaised;

    private static GameState GS => GameState.GetInstance();
    private static int Mission => (int)GS.currentMission;

    // ---- creation ----

    protected override void Awake()
    {
        // Set in Awake, before Start runs the set-up, so that code called from there can already
        // reach the controller.
        instance = this;
        GS.shouldFinishLevel = false;
        Application.targetFrameRate = 60;
        // Decided here because Start's reading of data, counting and spawning depend on it.
        // Missions from number 50 up are endless.
        isEndless = Mission >= 50;
        if (Mission == 1)
        {
            mi17 = GameObject.FindWithTag("Target3");
            cobra = GameObject.FindWithTag("Target2");
        }
        // Music stays off until the preference has been stored as 1.
        bool music = Prefs.GetInt("music", 0) == 1;
        bgmusic?.SetActive(music);
        bgmusic2?.SetActive(music);
        if (Mission == 29 && playerTempPos is not null && player is not null) player.transform.position = playerTempPos.position;
        // Started by name, so the method must keep a signature without parameters.
        Invoke(nameof(ResetValues), 1f);
        // The tutorial is left out of the mission statistics.
        if (GS.currentMission != GameState.AllMissions.k_Tutorial)
        {
            AnalyticsManager.GetInstance().MissionStart();
            AnalyticsManager.GetInstance().FunnelMission();
        }
        actionRange = GS.SceneName(Mission) switch
        {
            "GamePlay2" or "GamePlay3" or "GamePlay5" => 15f,
            "GamePlay6" => 10f,
            _ => 20f,
        };
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this one; a controller that has taken over in
        // the meantime must not be wiped out.
        if (instance == this) instance = null;
    }

    /// <summary>Puts the player's upper body, camera and weapon rig together (1 s after creation).</summary>
    public void ResetValues()
    {
        if (GS.IsAirMission()) return;
        if (playerupper is not null && player1 is not null)
        {
            // Moved before the camera and weapon are attached: they keep their world position when
            // parented, so a later move would drag them along.
            playerupper.transform.position = player1.transform.position;
            cam11?.transform.SetParent(playerupper.transform, true);
            weapon1?.transform.SetParent(playerupper.transform, true);
            playerupper.SetActive(true);
        }
        if (Mission == 22 && GameObject.Find("JeepPrefabGetAway") is { } jeep)
        {
            player1?.transform.SetParent(jeep.transform, true);
            // The player now rides as a child of the jeep. Frozen constraints keep physics from
            // moving the body on its own.
            if (player1?.GetComponent<Rigidbody>() is { } rb) rb.constraints = RigidbodyConstraints.FreezeAll;
            playerupper?.transform.SetParent(jeep.transform, true);
        }
        if (Mission == 49 && GameObject.Find("VehicleEscape") is { } vehicle)
        {
            player1?.transform.SetParent(vehicle.transform, true);
            if (player1?.GetComponent<Rigidbody>() is { } rb)
            {
                // Goes further than the jeep: the body becomes kinematic without gravity, and both
                // colliders are switched off, so the player cannot push against the vehicle he
                // rides in.
                rb.constraints = RigidbodyConstraints.FreezeAll;
                rb.isKinematic = true;
                rb.useGravity = false;
            }
            if (player1?.GetComponent<CapsuleCollider>() is { } capsule) capsule.enabled = false;
            playerupper?.transform.SetParent(vehicle.transform, true);
            if (playerupper?.GetComponent<CharacterController>() is { } cc) cc.enabled = false;
        }
    }

    // ---- mission set-up ----

    protected override void Start()
    {
        minimap = GameObject.Find(MinimapRootName);
        if (GUIManagerInGame.Instance is { } hud) hud.miniMap = minimap;
        if (Mission == 1) spotterEnabledPeochar = true;

        // Must precede ReadMissionData, which measures the farthest endless sector from the
        // player's position.
        PlacePlayerAtStart();
        startCam = GetStartCamObject()?.GetComponent<Camera>();
        ReadMissionData();
        // Needed before Begin, since the first wave may be created there and reads its presets
        // from here. A missing or wrongly typed entry leaves null, which the spawning code reports
        // as a configuration error.
        terroristsPresets = GS.allGamesConfiguration?.GetValueOrDefault("TerroristsProperties") as Dictionary<string, object>;

        // Cleared before ApplySavedRestart, which fills in enemiesGenerated and KilledAnimals for
        // the waves already played.
        enemyDeathCounter = 0; waveIndexCounter = 0; enemiesGenerated = 0; generatedInThisWave = 0; enemiesShouldDie = 0;
        GUIManagerInGame.KilledAnimals = 0;

        ApplySavedRestart();
        // Waits for the restart so that the store of the resumed wave is switched on, not that of
        // the first.
        if (Mission == 8) ActivateStore(currentWaveIndex);
        // Has to come before Begin: spawnEnemies limits itself by this total, and with zero
        // expected it would create nobody.
        CountExpectedKills();
        Begin();
        BeginWithoutIntroCamera();

        // Bombs, like the hostages below, are activated for the wave in play, so this too follows
        // the restart.
        if (Mission == 18 && BombManager.Instance is { } bombs) bombs.SendMessage("ActivateBombs", currentWaveIndex);
        if (Mission is 15 or 28 or 31 or 35 && HostageManager.Instance is { } hostages) hostages.SendMessage("ActivateHostages", currentWaveIndex);
        playerHealthBarWidth = 250f;
        ApplyStartingYaw();
        Invoke(nameof(ReAdjustPlayerAndCamAccordingToLevel), 0.25f);
    }

    /// <summary>Name of the root object of the HUD's minimap.</summary>
    public const string MinimapRootName = "MinimapRoot";

    private void PlacePlayerAtStart()
    {
        if (player is null) return;
        // A null start point, from an air mission or an unassigned slot, leaves the player where
        // the scene put him.
        if (StartPointForMission() is { } start) player.transform.position = start.position;
    }

    /// <summary>Where the running mission puts the player (null in the air missions).</summary>
    public Transform? StartPointForMission()
    {
        return Mission switch
        {
            14 or 19 or 20 or 25 or 31 or 39 or 47 => playerStartPosDark,
            17 or 22 or 28 or 29 or 32 or 40 or 48 or 52 => playerStartPos3,
            30 or 41 or 45 or 51 => playerStartPos4,
            26 or 35 or 36 => playerStartPB1,
            27 => playerStartPB2,
            2 or 5 or 7 or 8 or 9 or 10 or 42 or 49 => StartPlus(0),
            3 or 6 or 43 => StartPlus(1),
            4 or 44 => StartPlus(2),
            11 or 12 or 13 => null,
            _ => playerStartPos,
        };
    }

    /// <summary>
    /// A scene with a shorter list yields null instead of an index error.
    /// </summary>
    private Transform? StartPlus(int i) => i < playerStartPos5Plus.Count ? playerStartPos5Plus[i] : null;

    private void ReadMissionData()
    {
        var name = GS.currentMission.ToString();
        if (GS.currentMission == GameState.AllMissions.k_Tutorial) levelData = GS.GetLevelDataTutorial();
        else if (isEndless)
        {
            // Left null so that the test below falls through to the endless branch.
            levelData = null;
            endlessData.Clear();
            endlessData.AddRange(GS.GetEndlessData(name));
        }
        else levelData = GS.GetLevelData(name);

        if (levelData is not null)
        {
            // A missing or wrongly typed list becomes an empty one, so later loops need no null
            // check; the warning covers only the missing key.
            enemyWaves = levelData.GetValueOrDefault("Terrorists") as List<object> ?? new List<object>();
            if (!levelData.ContainsKey("Terrorists")) Log.Warning($"Mission {name} has no \"Terrorists\" list");
            totalWaves = enemyWaves.Count;
            currentWaveIndex = 0;
        }
        else if (endlessData.Count > 0)
        {
            // Endless play draws its waves from the sector farthest from the player's start,
            // measured from the origin if there is no player.
            enemyWaves = FarthestSector(player?.transform.position ?? Vector3.zero).randomWaves;
            // High enough to act as no limit. ApplySavedRestart turns endless missions away on its
            // own, as a saved index would pass this number.
            totalWaves = 999;
            currentWaveIndex = 0;
        }
        else if (!GS.IsAirMission())
        {
            Log.Warning($"Mission {name} has no enemy waves in the game configuration");
        }
    }

    /// <summary>The endless sector farthest from a point; a later sector wins only when strictly farther.</summary>
    public GameState.SectorData FarthestSector(Vector3 from)
    {
        int best = 0;
        // Needs at least one sector; ReadMissionData checks that before calling. With distances
        // 10, 30 and 30 the second sector wins.
        float bestDistance = Vector3.Distance(endlessData[0].cornerPosition, from);
        for (int i = 1; i < endlessData.Count; i++)
        {
            float d = Vector3.Distance(endlessData[i].cornerPosition, from);
            if (d > bestDistance)
            {
                best = i;
                bestDistance = d;
                Log.Info("Sector" + (i + 1).ToString(CultureInfo.InvariantCulture));
            }
        }
        return endlessData[best];
    }

    /// <summary>
    /// A saved restart resumes at its wave and place. It counts only where it can: missions 1 and 6
    /// always start over, and so does an endless mission or a saved wave past the mission's list.
    /// The status is used once: the next mission after this one starts fresh.
    /// </summary>
    private void ApplySavedRestart()
    {
        if (GS.missionStartStatus != GameState.MissionStartStatus.mss_SavedRestart) return;
        // Cleared before the checks below, so a restart that is turned down is used up as well.
        GS.missionStartStatus = GameState.MissionStartStatus.mss_FreshStart;
        int k = GS.overridCurrentWaveIndex;
        if (Mission is 1 or 6 || isEndless || k < 0 || k >= totalWaves) return;
        currentWaveIndex = k;
        // Wave 0 keeps the mission's normal start point, and there are no earlier waves to make up
        // for.
        if (k <= 0) return;
        if (player is not null) player.transform.position = GS.overridePlayerPosition;
        var stores = WeaponRepositoryManager.Instance;
        // Replays the results of the waves already passed: their enemies count as killed, and the
        // stores destroyed along the way are reported again.
        for (int i = 0; i < k; i++)
        {
            GUIManagerInGame.KilledAnimals += WaveSize(i);
            // A lab in mission 4 spans two waves and is finished by the odd one. Resuming at wave
            // 5 passes waves 1 and 3, so two labs count as destroyed.
            if (Mission == 4 && i % 2 == 1)
            {
                stores?.WeaponRepositoryDestroyed(stores.groupedCount);
                NextLabNotices();
            }
            if (Mission == 8 && stores?.StoreAt(i) is not null) stores.WeaponRepositoryDestroyed(1);
        }
        // An odd wave is the second half of a lab, so that lab's store has to be active: wave 5
        // switches on store 2.
        if (Mission == 4 && k % 2 == 1)
        {
            ActivateStore(k / 2);
            NextLabNotices();
        }
        // Keeps the spawn limit right after a resume: with waves of 5, 6 and 7 and a restart at
        // wave 2, 11 of the 18 are taken as generated and 7 are left to create.
        enemiesGenerated = GUIManagerInGame.KilledAnimals;
    }

    /// <summary>
    /// Counts zero for an index past the end or an entry that is not a list, so a malformed wave
    /// adds no expected kills.
    /// </summary>
    private int WaveSize(int i) => i < enemyWaves.Count && enemyWaves[i] is List<object> w ? w.Count : 0;

    private void CountExpectedKills()
    {
        if (GS.IsAirMission()) return;
        for (int i = 0; i < enemyWaves.Count; i++) enemiesShouldDie += WaveSize(i);
        // The last wave does not count towards the goal: waves of 4, 5 and 6 give 9. spawnEnemies
        // obeys the same number, so once the earlier waves are created in full, the last one gets
        // nobody while the total stands.
        if (Mission == 33 && enemyWaves.Count > 0)
        {
            lastWaveCount = WaveSize(enemyWaves.Count - 1);
            enemiesShouldDie -= lastWaveCount;
        }
        if (Mission == 34)
        {
            // Only the first wave counts here: 4, 5 and 6 give 4. lastWaveCount is overwritten on
            // each pass and ends as 6.
            for (int i = 1; i < enemyWaves.Count; i++)
            {
                lastWaveCount = WaveSize(i);
                enemiesShouldDie -= lastWaveCount;
            }
        }
        var objectives = ObjectivesManager.Instance;
        // Special enemies are tallied over the whole list, including waves taken off the total
        // above. Each record counts once, under the first word that matches.
        foreach (var wave in enemyWaves)
        {
            if (wave is not List<object> records) continue;
            foreach (var r in records)
            {
                if (r is not Dictionary<string, object> rec || rec.GetValueOrDefault("difficulty") is not string diff || objectives is null) continue;
                if (diff.Contains("Gunner")) objectives.gunners++;
                else if (diff.Contains("Suicide")) objectives.suicdeBombers++;
                else if (diff.Contains("Sniper")) objectives.snipers++;
                else if (diff.Contains("Bazooka")) objectives.bazookas++;
            }
        }
        // Replaces the sum, which means little in endless play, where waves are drawn at random
        // and spawnEnemies sets their size.
        if (isEndless) enemiesShouldDie = 999;
    }

    private void Begin()
    {
        // The first group gets its enemies now, while its begin waits for the end of the intro.
        // Mission 41 is left out because BeginMission creates its enemies itself, and spawning
        // here as well would run the wave twice. The air missions have no soldiers to spawn.
        switch (Mission)
        {
            case 15 or 18 or 20 or 23 or 24 or 38 or 42 or 44:
                SpawnMissionEnemies();
                break;
            case 21 or 41:
                break;
            case 11 or 12 or 13:
                BeginMission(0f);
                break;
            default:
                BeginMission(0f);
                SpawnMissionEnemies();
                break;
        }
    }

    /// <summary>Missions that only the end of their intro camera's animation begins.</summary>
    public static bool BegunByIntro(int mission) => mission is 15 or 18 or 20 or 23 or 24 or 38 or 41 or 42 or 44;

    /// <summary>
    /// A scene may lack the mission's intro camera; such a mission would never begin, so it logs
    /// once and takes the intro's end at once (fade, then begin a second later).
    /// </summary>
    private void BeginWithoutIntroCamera()
    {
        // Relies on startCam, which Start has looked up by now.
        if (!BegunByIntro(Mission) || startCam is not null) return;
        LogOnce($"Mission {GS.currentMission} has no intro camera: it begins without its intro");
        StartCameraAnimationEnd.EndIntro(null);
    }

    private void ApplyStartingYaw()
    {
        switch (Mission)
        {
            case 3: startRotation = 90f; break;
            case 7 or 16 or 37: startRotation = 55f; break;
            case 17: startRotation = 45f; break;
            case 18 or 33 or 34: startRotation = 330f; Log.Info("TUNNEL BOMBS!"); break;
            case 19: startRotation = 235f; break;
            case 20: startRotation = 155f; break;
            case 21: startRotation = 50f; break;
            case 22: startRotation = 200f; break;
            case 23: startRotation = 210f; break;
            case 26 or 35 or 36: startRotation = 240f; break;
            case 27: startRotation = 300f; break;
            case 28: startRotation = 5f; break;
            case 30 or 32 or 40 or 42 or 51: startRotation = 270f; break;
            case 31: startRotation = 150f; break;
            case 38 or 41 or 45 or 48 or 53: startRotation = -90f; break;
            case 39: startRotation = 180f; break;
            case 43 or 44 or 46 or 52: startRotation = 0f; break;
            case 47: startRotation = 80f; break;
            case 49: startRotation = 90f; break;
        }
        // Rotate adds to the turn the object already has, so a player placed at 10 degrees faces
        // 100 in mission 3. Body and upper body turn by the same angle to stay aligned.
        player?.transform.Rotate(0f, startRotation, 0f);
        playerupper?.transform.Rotate(0f, startRotation, 0f);
    }

    /// <summary>The mission's own intro camera; every other one in the scene is switched off.</summary>
    public GameObject? GetStartCamObject()
    {
        string[] names = { "StartCam", "StartCam2", "StartCam3", "StartCam4" };
        var found = names.Select(GameObject.Find).ToArray();
        // The number is a position in the names above; -1 means no intro, so all four are switched
        // off and null is returned.
        int keep = Mission switch
        {
            15 or 18 or 21 or 23 or 24 or 38 => 0,
            20 or 41 => 1,
            42 => 2,
            44 => 3,
            _ => -1,
        };
        for (int i = 0; i < found.Length; i++)
            if (i != keep) found[i]?.SetActive(false);
        if (keep < 0 || found[keep] is not { } cam) return null;
        // In mission 41 the named object is only a holder, and the camera sits on it or below it.
        if (Mission == 41) return cam.GetComponentInChildren<Camera>()?.gameObject;
        return cam;
    }

    public void unlocksGuns() { }

    /// <summary>Plays a story video from the data folder full screen with hidden controls, then restores time.</summary>
    public System.Collections.IEnumerator PlayVideoFromStorage(string videoName)
    {
        // The name is given without its extension; the file must already be in the persistent data
        // folder.
        var path = "file://" + Application.persistentDataPath + "/" + videoName + ".mp4";
        var playback = Handheld.PlayFullScreenMovie(path, Color.black, FullScreenMovieControlMode.Hidden);
        yield return playback;
        yield return new WaitForSeconds(1f);
        Time.timeScale = 1f;
    }

    // ---- begin ----

    public void BeginMission(float wait)
    {
        if (Mission == 1) disablePlayerMovement = true;
        if (Mission == 41)
        {
            Notice(MapLabel(0), 1f);
            disablePlayerMovement = true;
            SpawnMissionEnemies();
        }
        // The begin is scheduled by name, so missionBegun is not yet set when this method returns.
        Invoke(nameof(FadeInAndBegin), wait);
        // Counted from the same wait, so the hint comes 7 seconds after the begin.
        if (Mission is 28 or 30 or 31 or 35)
            Notice(GS.GetLocalizedString("Recommended Weapon", "") + " = M1911S", wait + 7f);
    }

    public void FadeInAndBegin()
    {
        // Hands the view back to the player: the main camera is enabled and the intro camera
        // disabled, the reverse of what ReAdjustPlayerAndCamAccordingToLevel does for an intro.
        if (!GS.IsAirMission() && GameObject.FindWithTag("MainCamera")?.GetComponent<Camera>() is { } main) main.enabled = true;
        if (startCam is not null) startCam.enabled = false;
        missionBegun = true;
        switch (Mission)
        {
            case 21 or 29 or 41 or 43 or 45 or 49:
                Notice(MapLabel(0), 1f); disablePlayerMovement = true; break;
            case 23 or 24:
                Notice(MapLabel(0), 1f); SelectPrimary(); break;
            case 15:
                SelectPrimary(); break;
            case 38 or 42 or 44:
                Notice(ObjectiveText(0), 2f); SelectPrimary(); break;
            case 46 or 48:
                Notice(MapLabel(0), 1f); break;
            case 47:
                // The alarm sounds silently at the very start. It turns soldiers already present
                // on the player, and its flag does the same for those created later.
                Notice(MapLabel(0), 1f); disablePlayerMovement = true; RaiseAlarm(-1); break;
        }
    }

    private void SelectPrimary() => weapon1?.GetComponent<PlayerWeapons>()?.SelectWeaponPrimary();

    /// <summary>Per-mission camera, fog and lighting (0.25 s after set-up).</summary>
    public void ReAdjustPlayerAndCamAccordingToLevel()
    {
        if (GS.IsAirMission()) return;
        var main = GameObject.FindWithTag("MainCamera")?.GetComponent<Camera>();
        if (Mission == 21)
        {
            if (main is not null) main.enabled = false;
            if (startCam is not null)
            {
                startCam.enabled = true;
                // The mission 21 camera needs something to look at; without an object tagged
                // "Target1" it keeps its own aim.
                if (GameObject.FindWithTag("Target1") is { } t) startCam.GetComponent<StartCamScript>()?.AssignStartCameraTarget(t.transform);
            }
        }
        else if (Mission is 15 or 18 or 20 or 23 or 24 or 38 && startCam is not null)
        {
            // Without an intro camera the player's own view stays on, or the screen would be black until the begin.
            if (main is not null) main.enabled = false;
            startCam.enabled = true;
        }
        if (Mission == 22)
        {
            RenderSettings.fog = true;
            if (main is not null) { main.clearFlags = CameraClearFlags.SolidColor; main.farClipPlane = 100f; }
            disablePlayerMovement = true;
        }
        switch (Mission)
        {
            case 35 or 36 or 37:
                // Renderers and materials are paired by index; the loop stops at the shorter list,
                // so surplus entries are ignored.
                for (int i = 0; i < mapRenderers.Count && i < replaceMaterials.Count; i++) mapRenderers[i].sharedMaterial = replaceMaterials[i];
                if (replaceSkyBox is not null) RenderSettings.skybox = replaceSkyBox;
                RenderSettings.ambientLight = ambientReplaceColor;
                break;
            case 16 or 17 or 26 or 27:
                RenderSettings.fog = true;
                if (main is not null) main.clearFlags = CameraClearFlags.SolidColor;
                break;
            case 42 or 43 or 44:
                RenderSettings.fog = false;
                if (main is not null) { main.clearFlags = CameraClearFlags.Skybox; main.farClipPlane = 500f; }
                break;
            case 38 or 39 or 40 or 41:
            {
                RenderSettings.fog = true;
                RenderSettings.fogStartDistance = 20f;
                RenderSettings.fogEndDistance = 90f;
                var c = new Color(100f / 255f, 140f / 255f, 135f / 255f, 1f);
                RenderSettings.fogColor = c;
                // The background takes the fog's colour, and the clip distance of 150 lies beyond
                // the fog's end at 90, so distant geometry fades out before it is cut off.
                if (main is not null) { main.backgroundColor = c; main.clearFlags = CameraClearFlags.SolidColor; main.farClipPlane = 150f; }
                break;
            }
            case 47:
                RenderSettings.ambientLight = new Color(0.24f, 0.24f, 0.24f);
                if (main is not null) { main.backgroundColor = Color.black; main.clearFlags = CameraClearFlags.SolidColor; }
                weaponLight?.SetActive(true);
                break;
            case 45 or 46 or 48 or 49:
                weaponLight?.SetActive(true);
                break;
        }
    }

    // ---- waves ----

    /// <summary>Spawns the wave in play (a random one of the sector in endless missions).</summary>
    public GameObject? SpawnMissionEnemies()
    {
        if (GS.IsAirMission()) return null;
        startEnemySpawn = true;
        // Endless play draws from the sector's waves each time and may repeat one.
        // currentWaveIndex still sets the size and strength there, not the choice.
        int index = isEndless ? GameRandom.Range(0, enemyWaves.Count) : currentWaveIndex;
        // The wave's scene object is switched on before its enemies are created.
        if (Mission == 25) WaveObject(currentWaveIndex)?.SetActive(true);
        if (Mission == 32) WaveObject(1)?.SetActive(true);
        return SpawnWave(index);
    }

    /// <summary>
    /// Null for an index outside the list, so callers can pass a wave number without checking it.
    /// </summary>
    private GameObject? WaveObject(int k) => k >= 0 && k < EnableWithWaveNumber.Count ? EnableWithWaveNumber[k] : null;

    private void ActivateStore(int k) => WeaponRepositoryManager.Instance?.StoreAt(k)?.gameObject.SetActive(true);

    // ---- notices and objectives ----

    private static void Notice(string text, float delay) => ObjectivesManager.Instance?.ShowNotificiationAlert(text, delay);

    // Mission 4: the way on to the next lab of ammunition stores.
    private static void NextLabNotices()
    {
        Notice("Approach the next lab", 1f);
        Notice("Destroy all enemy ammunition supplies", 7f);
    }

    private static string MapLabel(int k)
        => ObjectivesManager.Instance is { } o && k < o.missionObjectives.Count ? o.missionObjectives[k].MapLabel : "";

    /// <summary>
    /// Gives an empty text when the manager is absent or has fewer objectives, so a notice never
    /// fails on a missing entry. The index must not be negative.
    /// </summary>
    private static string ObjectiveText(int k)
        => ObjectivesManager.Instance is { } o && k < o.missionObjectives.Count ? o.missionObjectives[k].objective : "";

    /// <summary>Every living soldier attacks the player; a negative index plays no sound.</summary>
    public void RaiseAlarm(int soundEffectIndex)
    {
        // Set before the loop so that it holds even when no soldier is in the scene yet.
        alarmRaised = true;
        foreach (var s in GameObject.FindGameObjectsWithTag("EnemySoldier"))
        {
            // Bodies moved under "DeadBodies" can still carry the soldier tag and must not be sent
            // to attack.
            if (s.transform.parent?.name == "DeadBodies") continue;
            if (s.GetComponentInParent<EnemyAI>() is { } e)
            {
                // Target and range are in place before GoToAttack, so the attack starts on the
                // player and at nearly any distance. The branch below does the same for cover
                // soldiers; an object with neither class is left alone.
                e.targetPlayer = true; e.targetTag = "Player"; e.attackRange = 999f; e.GoToAttack();
            }
            else if (s.GetComponentInParent<EnemyAINew>() is { } n)
            {
                n.targetPlayer = true; n.targetTag = "Player"; n.attackRange = 999f; n.GoToAttack();
            }
        }
        if (soundEffectIndex >= 0) LevelSoundManager.Instance?.PlayLevelASoundEffect(soundEffectIndex, true, 1f);
    }
}
