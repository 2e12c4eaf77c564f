/*
 * Switches the player and the scene between dry, swimming and submerged states. Trigger entry and
 * every physics step inside call EnterWater, which sets the walker's flags from head and eye
 * height and calls Dive or Surface only when the eye crosses the surface. The walker's
 * holdingBreath flag remembers which side he is on, so each Dive is paired with one Surface, and
 * leaving the trigger while submerged forces the latter. Dive saves the fog, ambient light and sun
 * colour before replacing them, and Surface puts those saved values back.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// A volume of water (a trigger): the player wading in swims, dips his eye under to hold his
/// breath under a murky fog and dimmed light, and surfaces to the scene's own look again; props
/// dropped in splash.
/// </summary>
public sealed class WaterZone : Behaviour
{
    public GameObject? playerObj, weaponObj;
    public bool swimTimeState, holdBreathState;
    public AudioSource? audioSource;
    public AudioClip? underwaterSound, waterLand;
    public AudioSource[] aboveWaterAudioSources = Array.Empty<AudioSource>();
    public bool flipWaterPlane;
    public Transform? waterPlane;
    public Quaternion waterPlaneRot;
    public ParticleSystem? rippleEffect, particlesEffect;
    public float particlesYPos = 0.05f, particleForwardPos = 0.6f;
    public ParticleSystem? waterSplash;
    public Vector3 splashPos = new(0f, 0.1f, 0f);
    public ParticleSystem? splashTrail;
    public Vector3 trailPos = new(0f, 0.05f, 0.4f);
    public float splashTrailTime = 0.075f;
    public Light? SunlightObj;
    public Color underwaterSunightColor = new(0.25f, 0.45f, 0.55f), origSunightColor;
    public bool underwaterFogEnabled = true;
    public FogMode underwaterFogMode = FogMode.Linear;
    public Color underwaterFogColor = new(0.1f, 0.28f, 0.32f), underwaterLightColor = new(0.15f, 0.3f, 0.35f);
    /// <summary>
    /// Linear fog uses the start and end distances, and the exponential modes use the density, so
    /// which of these matters depends on underwaterFogMode.
    /// </summary>
    public float underwaterFogDensity = 0.15f, underwaterLinearFogStart = 0f, underwaterLinearFogEnd = 12f;
    public bool fogEnabled;
    public FogMode origFogMode;
    public Color origFogColor, origLightColor;
    public float origFogDensity, origLinearFogStart, origLinearFogEnd;
    public Transform? myTransform, mainCamTransform;

    /// <summary>How far the eye must dip below the surface to count as under water.</summary>
    public const float EyeDip = 0.02f;
    private float lastTrail;
    private bool savedLook;

    protected override void OnEnable()
    {
        myTransform = transform;
        var cam = GameObject.FindWithTag("MainCamera");
        mainCamTransform = cam?.transform;
        playerObj ??= cam?.GetComponent<CameraKick>()?.playerObj;
        // A source assigned beforehand is left as it is, with its own clip and loop setting;
        // underwaterSound is used only for the source made here.
        if (audioSource is null)
        {
            audioSource = gameObject.AddComponent<AudioSource>();
            audioSource.clip = underwaterSound ??= AudioClip.Synthesise("underwater_loop");
            audioSource.loop = true;
        }
    }

    protected override void Start()
    {
        SunlightObj ??= FindObjectsOfType<Light>().FirstOrDefault(l => l.type == LightType.Directional);
        // A dive may have saved the look already; saving again here would record the underwater
        // fog as the scene's own.
        if (!savedLook) SaveLook();
    }

    private void SaveLook()
    {
        savedLook = true;
        fogEnabled = RenderSettings.fog;
        origFogMode = RenderSettings.fogMode;
        origFogColor = RenderSettings.fogColor;
        origLightColor = RenderSettings.ambientLight;
        origFogDensity = RenderSettings.fogDensity;
        origLinearFogStart = RenderSettings.fogStartDistance;
        origLinearFogEnd = RenderSettings.fogEndDistance;
        if (SunlightObj is not null) origSunightColor = SunlightObj.color;
    }

    private static bool SoundOn => Prefs.GetInt("soundfx", 0) == 1;

    /// <summary>Height of the water's surface: the top of the volume.</summary>
    public float SurfaceY => GetComponent<Collider>() is { } c ? c.bounds.max.y : transform.position.y;

    /// <summary>
    /// Until playerObj is known, a collider tagged Player is enough; after that it must be on that
    /// very object, so other colliders with the tag are ignored.
    /// </summary>
    private bool IsPlayer(Collider other) => other.CompareTag("Player") && (playerObj is null || other.gameObject == playerObj);

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other))
        {
            playerObj ??= other.gameObject;
            EnterWater(other);
            waterLand ??= playerObj.GetComponent<Footsteps>()?.waterLand;
            if (waterLand is not null && SoundOn) AudioSource.PlayClipAtPoint(waterLand, other.transform.position);
            return;
        }
        // The height and splash tests apply to all five tags, since the pattern ends before the
        // &&. A prop counts as dropped in when its lowest point is at most 0.3 under the surface:
        // with the surface at 2, a bottom at 1.8 splashes and one at 1.5, coming in from the side
        // or below, does not.
        if (other.tag is "Usable" or "Metal" or "Wood" or "Glass" or "Chest" && other.bounds.min.y > SurfaceY - 0.3f && waterSplash is not null)
        {
            waterSplash.transform.position = new Vector3(other.transform.position.x, SurfaceY, other.transform.position.z) + splashPos;
            waterSplash.Emit(12);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        // Repeated each physics step because the player can dive, surface or start moving without
        // leaving the volume.
        if (IsPlayer(other)) EnterWater(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsPlayer(other)) return;
        swimTimeState = false;
        rippleEffect?.Stop();
        particlesEffect?.Stop();
        if (other.GetComponent<FPSRigidBodyWalker>() is { } w)
        {
            // EnterWater is no longer called once he is outside, so the scene would stay murky
            // without this. The flag has to be read before the next line clears it.
            if (w.holdingBreath) Surface();
            w.inWater = w.swimming = w.belowWater = w.holdingBreath = false;
            w.canWaterJump = true;
        }
    }

    /// <summary>The player's water state from where his head and eye are against the surface.</summary>
    public void EnterWater(Collider player)
    {
        if (player.GetComponent<FPSRigidBodyWalker>() is not { } w) return;
        float top = SurfaceY;
        float head = player.bounds.max.y;
        w.inWater = true;
        // The head is the top of the player's collider and may stand a little above the water.
        // With the surface at 2, a head at 2.55 is swimming but not belowWater, and at 2.4 it is
        // both.
        w.swimming = head - 0.6f <= top;
        w.belowWater = head - 0.5f <= top;
        if (!swimTimeState && w.swimming) swimTimeState = true;

        mainCamTransform ??= GameObject.FindWithTag("MainCamera")?.transform;
        // The camera's height decides the dive, since the view is what changes; without a camera
        // the top of the collider stands in.
        float eye = mainCamTransform?.position.y ?? head;
        if (eye <= top - EyeDip)
        {
            // Acts only on the crossing. Run on every step, Dive would save the underwater look
            // over the scene's own and Surface could no longer restore it.
            if (!w.holdingBreath)
            {
                w.holdingBreath = true;
                // Stamped once per dive, so time under water can be counted from it.
                w.diveStartTime = Time.time;
                Dive();
            }
        }
        else if (w.holdingBreath)
        {
            // Comes up at the same height that starts a dive: with the surface at 2, an eye at
            // 1.98 or lower is under and anything higher is out.
            w.holdingBreath = false;
            Surface();
        }

        // The time test keeps the trail from depending on the step rate: with 0.02 s steps a puff
        // of two comes about every fourth step.
        if (w.moving && !w.holdingBreath && Time.time > lastTrail + splashTrailTime && splashTrail is not null)
        {
            lastTrail = Time.time;
            var p = player.transform;
            // The offset is turned with the player, so the splash stays 0.4 in front of him
            // whichever way he faces.
            splashTrail.transform.position = new Vector3(p.position.x, top, p.position.z) + p.rotation * trailPos;
            splashTrail.Emit(2);
        }
        if (rippleEffect is not null)
        {
            rippleEffect.transform.position = new Vector3(player.transform.position.x, top + particlesYPos, player.transform.position.z) + player.transform.forward * particleForwardPos;
            // The ripples follow the player even when he stands still, but start only once he
            // moves; after that they are stopped on leaving the water.
            if (w.moving && !rippleEffect.isPlaying) rippleEffect.Play();
        }
    }

    private void Dive()
    {
        // The look of the moment before the dive is the one the surface gives back.
        SaveLook();
        if (audioSource is not null && SoundOn) audioSource.Play();
        // Paused rather than stopped, so that Surface can let these sounds go on from where they
        // were.
        foreach (var s in aboveWaterAudioSources) s?.Pause();
        RenderSettings.fog = underwaterFogEnabled;
        RenderSettings.fogMode = underwaterFogMode;
        RenderSettings.fogColor = underwaterFogColor;
        RenderSettings.fogDensity = underwaterFogDensity;
        RenderSettings.fogStartDistance = underwaterLinearFogStart;
        RenderSettings.fogEndDistance = underwaterLinearFogEnd;
        RenderSettings.ambientLight = underwaterLightColor;
        if (SunlightObj is not null) SunlightObj.color = underwaterSunightColor;
        // Turned over to be seen from below. Both this and Surface work from waterPlaneRot, not
        // the current rotation, so repeated dives do not add up; it must hold the plane's resting
        // rotation when flipWaterPlane is on.
        if (flipWaterPlane && waterPlane is not null) waterPlane.rotation = waterPlaneRot * Quaternion.Euler(180f, 0f, 0f);
    }

    private void Surface()
    {
        // Stops without asking the sound setting, so a loop begun before sound was switched off
        // still ends.
        audioSource?.Stop();
        foreach (var s in aboveWaterAudioSources) s?.UnPause();
        RenderSettings.fog = fogEnabled;
        RenderSettings.fogMode = origFogMode;
        RenderSettings.fogColor = origFogColor;
        RenderSettings.fogDensity = origFogDensity;
        RenderSettings.fogStartDistance = origLinearFogStart;
        RenderSettings.fogEndDistance = origLinearFogEnd;
        RenderSettings.ambientLight = origLightColor;
        if (SunlightObj is not null) SunlightObj.color = origSunightColor;
        if (flipWaterPlane && waterPlane is not null) waterPlane.rotation = waterPlaneRot;
    }
}
