/*
 * Moves the transport by setting its transform directly in Update, in two phases chosen by
 * Deploye. In the first it follows Path and pauses itself through stopHeli when its checkpoint
 * index gets one ahead of GameController's wave. HelicopterController.DisableCameraAndControl
 * calls ClearToDeploye, which starts the second phase: a flight to DeployemenPoint that ends with
 * one GenerateTroop call. Further troopers need further calls of that method, and the call after
 * the last one allows the level to finish.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The allied transport of the helicopter mission: it flies its checkpoints without physics,
/// waits at the one past the current enemy wave, plays the story voice-overs on the way, and at
/// the end flies to the deployment point and lets its troopers out one after another.
/// </summary>
public sealed class CargoHelliControl : Behaviour
{
    public GameObject[] Path = Array.Empty<GameObject>();
    public int CurrentCheckpointIndex;
    public GameObject? Target;
    public float RotationSpeed = 1.5f;
    public RotorSpinner? MainRotorController, SubRotorController;
    public float MainRotatorSpeed = 900f, TailRotatorSpeed = 1400f;
    public GameObject[] LandingPath = Array.Empty<GameObject>();
    /// <summary>
    /// While this is true Update does nothing. Start sets it, so the transport stands still until
    /// ClearToDeploye or another object clears it.
    /// </summary>
    public bool stopHeli;
    public bool Deploye;
    public GameObject[] TropsToDeploye = Array.Empty<GameObject>();
    /// <summary>
    /// Counts the troopers let out and is also the index of the next one, both in TropsToDeploye
    /// and among the cover points.
    /// </summary>
    public int NoOfTropsDeployed;
    public float XAxis, YAxis;
    public bool HasReachedFinaPoint;
    public GameObject? DeployemenPoint;
    public GameObject? PointToEnableSSGComando;

    protected override void Start()
    {
        if (CurrentCheckpointIndex >= 0 && CurrentCheckpointIndex < Path.Length) Target = Path[CurrentCheckpointIndex];
        if (MainRotorController is not null) MainRotorController.speed = MainRotatorSpeed;
        if (SubRotorController is not null) SubRotorController.speed = TailRotatorSpeed;
        stopHeli = true;
    }

    protected override void Update()
    {
        if (stopHeli) return;
        if (!Deploye)
        {
            if (Target == null) return;
            FlyToward(Target.transform.position);
            if (Vector3.Distance(transform.position, Target.transform.position) >= 2f) return;
            if (CurrentCheckpointIndex < Path.Length - 1)
            {
                CurrentCheckpointIndex += 1;
                // The index has already moved on here, so the pause happens within 2 units of the
                // checkpoint just reached. With currentWaveIndex 0, reaching checkpoint 0 makes
                // the index 1, which equals 0 + 1, and the flight to checkpoint 1 waits.
                if (GameController.Instance is not { } gc) stopHeli = false;
                else if (CurrentCheckpointIndex == gc.currentWaveIndex + 1) stopHeli = true;
                VoiceOvers(CurrentCheckpointIndex);
                Target = Path[CurrentCheckpointIndex];
            }
            else HasReachedFinaPoint = true;
            return;
        }
        if (DeployemenPoint == null) return;
        FlyToward(DeployemenPoint.transform.position);
        float d = Vector3.Distance(transform.position, DeployemenPoint.transform.position);
        Log.Info(Invariant.ToText(d));
        if (d < 2f)
        {
            GenerateTroop();
            // Stopping in the same frame keeps the next Update from letting out another trooper.
            stopHeli = true;
        }
    }

    private static void VoiceOvers(int index)
    {
        var sound = LevelSoundManager.Instance;
        if (sound is null) return;
        switch (index)
        {
            case 1: sound.PlayLevelAVoiceOver(2, 0f); sound.PlayLevelAVoiceOver(3, 4f); break;
            case 2: sound.PlayLevelAVoiceOver(8, 1f); sound.PlayLevelAVoiceOver(9, 5f); break;
            case 4: sound.PlayLevelAVoiceOver(13, 1f); sound.PlayLevelAVoiceOver(14, 5f); break;
        }
    }

    private void FlyToward(Vector3 point)
    {
        float dt = Time.deltaTime;
        // Height is dropped from the heading so the nose stays level while the position still
        // climbs or sinks to the point. Straight above or below it no heading is left, and the old
        // rotation is kept.
        var flat = new Vector3(point.x, 0f, point.z) - new Vector3(transform.position.x, 0f, transform.position.z);
        if (flat.sqrMagnitude > 1e-6f)
        {
            var heading = Vector3.RotateTowards(transform.forward, flat.normalized, RotationSpeed * dt, 0f);
            transform.rotation = Quaternion.LookRotation(heading);
        }
        // One value drives both motions: 1.5 turns the nose 1.5 radians a second and moves the
        // transport 15 units a second, straight at the point whichever way the nose faces.
        transform.position = Vector3.MoveTowards(transform.position, point, RotationSpeed * 10f * dt);
    }

    public void ClearToDeploye()
    {
        Deploye = true;
        // The transport jumps to the last checkpoint from wherever it was waiting, so the final
        // flight has the same start however far it got.
        if (Path.Length > 0 && Path[^1] != null) transform.position = Path[^1].transform.position;
        if (DeployemenPoint != null) transform.LookAt(DeployemenPoint.transform.position);
        stopHeli = false;
    }

    /// <summary>Lets the next trooper out toward his numbered cover point; once all are out, the level may finish.</summary>
    public void GenerateTroop()
    {
        if (NoOfTropsDeployed < TropsToDeploye.Length)
        {
            var trooper = TropsToDeploye[NoOfTropsDeployed];
            if (trooper != null && trooper.GetComponent<DeployeTrops>() is { } t)
            {
                // The cover point is set before the trooper is activated, so it is in place when
                // he first runs.
                if (t.StartPoint != null && NoOfTropsDeployed < t.StartPoint.childCount) t.target = t.StartPoint.GetChild(NoOfTropsDeployed);
                else Log.Warning($"Trooper {trooper.name} has no cover point {NoOfTropsDeployed}; he keeps his own target");
            }
            trooper?.SetActive(true);
            // An empty slot is counted too, so a gap in the array cannot hold up the troopers
            // after it. With three slots, the fourth call raises shouldFinishLevel.
            NoOfTropsDeployed += 1;
            return;
        }
        GameState.GetInstance().shouldFinishLevel = true;
    }
}
