using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The player's step sounds: one a stride, by posture, by water and by the surface the walker
/// stands on; the landing clip for the walker by the same surface.
/// </summary>
public sealed class Footsteps : Behaviour
{
    public FPSRigidBodyWalker? FPSWalkerComponent;
    public GameObject? playerObj;
    public Transform? cameraTransform;
    /// <summary>The tag of the ground under the player, handed over by the walker.</summary>
    public string materialType = "";
    public float volumeAmt = 1f;
    /// <summary>The clip of the last step (played only with the sound setting on).</summary>
    public AudioClip? footStepClip;

    public float defaultStepVol = 0.5f; public AudioClip[] defaultSteps = Clips("step_default", 3);
    public float dirtStepVol = 0.5f; public AudioClip[] dirtSteps = Clips("step_dirt", 3);
    public float woodStepVol = 0.6f; public AudioClip[] woodSteps = Clips("step_wood", 3);
    public float metalStepVol = 0.5f; public AudioClip[] metalSteps = Clips("step_metal", 3);
    public float waterSoundVol = 0.6f; public AudioClip[] waterSounds = Clips("step_water", 3);
    public float climbSoundVol = 0.5f; public AudioClip[] climbSounds = Clips("step_climb", 2);
    public float stoneStepVol = 0.5f; public AudioClip[] stoneSteps = Clips("step_stone", 3);
    public float proneStepVol = 0.4f; public AudioClip[] proneSteps = Clips("step_prone", 2);
    public AudioClip? dirtLand = AudioClip.Synthesise("land_dirt"), metalLand = AudioClip.Synthesise("land_metal"),
        woodLand = AudioClip.Synthesise("land_wood"), waterLand = AudioClip.Synthesise("land_water"), stoneLand = AudioClip.Synthesise("land_stone");

    /// <summary>Seconds after a landing during which no ground step sounds.</summary>
    public const float LandingQuiet = 0.3f;
    /// <summary>Steps that went to the speaker.</summary>
    public int stepsPlayed;

    // Its own source of chance: the seeded game random must not change with the footsteps.
    private readonly Random pick = new(7);

    private static AudioClip[] Clips(string name, int n)
        => Enumerable.Range(1, n).Select(i => AudioClip.Synthesise(name + "_" + Invariant.ToText(i))).ToArray();

    protected override void Awake()
    {
        playerObj ??= gameObject;
        FPSWalkerComponent ??= GetComponent<FPSRigidBodyWalker>();
    }

    /// <summary>The landing clip for a ground tag; dirt by default.</summary>
    public AudioClip? LandClipFor(string tag) => tag switch
    {
        "Water" => waterLand, "Wood" => woodLand, "Metal" => metalLand, "Stone" => stoneLand, _ => dirtLand,
    };

    /// <summary>One step: the clip its posture, the water or the ground asks for, played at the eye.</summary>
    public void FootstepSfx()
    {
        footStepClip = null;
        var gs = GameState.GetInstance();
        if (gs.currentMission == GameState.AllMissions.k_Peochar_M1) return;
        var w = FPSWalkerComponent;
        (AudioClip[] list, float vol)? choice = null;
        if (w is { prone: true }) choice = (proneSteps, proneStepVol);
        else if (w is { climbing: true }) choice = (climbSounds, climbSoundVol);
        else if (w is { inWater: true }) choice = (waterSounds, waterSoundVol);
        else if (w is null || w.grounded && Time.time > w.landStartTime + LandingQuiet)
            choice = materialType switch
            {
                "Wood" => (woodSteps, woodStepVol),
                "Metal" => (metalSteps, metalStepVol),
                "Dirt" => (dirtSteps, dirtStepVol),
                "Stone" => (stoneSteps, stoneStepVol),
                _ => (defaultSteps, defaultStepVol),
            };
        if (choice is not { } c || c.list.Length == 0) return;
        footStepClip = c.list[pick.Next(c.list.Length)];
        volumeAmt = c.vol;
        var hud = GUIManagerInGame.Instance;
        if (Prefs.GetInt("soundfx", 0) != 1 || hud is { IsHelicopterMission: true } || hud is { IsTankMission: true }) return;
        cameraTransform ??= GameObject.FindWithTag("MainCamera")?.transform;
        AudioSource.PlayClipAtPoint(footStepClip, (cameraTransform ?? transform).position, volumeAmt);
        stepsPlayed++;
    }
}
