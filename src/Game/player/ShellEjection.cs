/*
 * Builds a spent case as two separate objects and runs its short life. MakeCase makes the pair;
 * Start sets the removal time, spins the body and samples the player's velocity; FixedUpdate
 * carries the body along and in the end destroys both objects, while Update eases the visible case
 * towards the body each frame. The two are linked only through lerpShell, which MakeCase leaves to
 * its caller along with the spin amounts; Start reads them, so they must be set before it runs.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// One spent case: the physics case flies and bounces; the visible case eases after it. It keeps
/// the player's motion for its first moments, rings once on its first bounce and goes after a while.
/// </summary>
public sealed class ShellEjection : Behaviour
{
    /// <summary>Cases lie on the layer shots and the use ray ignore.</summary>
    public const int CaseLayer = 2;
    public const float StayWithPlayerSeconds = 0.35f;

    public FPSPlayer? FPSPlayerComponent;
    public FPSRigidBodyWalker? FPSWalkerComponent;
    public PlayerWeapons? PlayerWeaponsComponent;
    public WeaponBehavior? WeaponBehaviorComponent;
    public GameObject? playerObj, gunObj;
    public Transform? lerpShell;
    public Vector3 tempPos;
    public Quaternion tempRot;
    public bool rotated;
    public Transform? myTransform, playerObjTransform, FPSMainTransform;
    public AudioClip[] shellSounds = Array.Empty<AudioClip>();
    public bool parentState = true, soundState = true;
    public float rotateAmt;
    public float shellRotateUp, shellRotateSide;
    public float shellRemovalTime;
    public float shellDuration = 5f;
    public float startTime;
    private Vector3 carried;

    private static AudioClip[]? defaultSounds;

    /// <summary>A physics case and its visible twin at a point, both removed by the physics case.</summary>
    public static (GameObject body, GameObject mesh) MakeCase(Vector3 at, Quaternion rotation, Vector3 scale)
    {
        var body = new GameObject("Shell") { layer = CaseLayer };
        body.transform.SetPositionAndRotation(at, rotation);
        var box = body.AddComponent<BoxCollider>();
        box.size = new Vector3(0.012f, 0.012f, 0.03f);
        var rb = body.AddComponent<Rigidbody>();
        rb.mass = 0.02f;
        // Without this the case could strike the player's own collider, be knocked off its path
        // and use up its one bounce sound there.
        if (GameObject.FindWithTag("Player")?.GetComponent<Collider>() is { } playerCollider) Physics.IgnoreCollision(box, playerCollider);
        var mesh = LocationKit.Part(null, "ShellMesh", PrimitiveType.Cylinder, at, new Vector3(0.012f * scale.x, 0.016f * scale.y, 0.012f * scale.z),
            LocationKit.Paint(new Color(0.78f, 0.62f, 0.25f), "Brass"), 0, collider: false);
        // The cylinder stands along its own y axis, so a quarter turn about x lays it along the
        // body's z, the long side of the box. Update applies the same turn; if the two differed,
        // the case would swing round just after it appears.
        mesh.transform.rotation = rotation * Quaternion.Euler(90f, 0f, 0f);
        body.AddComponent<ShellEjection>();
        return (body, mesh);
    }

    protected override void Start()
    {
        myTransform = transform;
        startTime = Time.time;
        shellRemovalTime = startTime + shellDuration;
        playerObj ??= GameObject.FindWithTag("Player");
        playerObjTransform = playerObj?.transform;
        FPSPlayerComponent = playerObj?.GetComponent<FPSPlayer>();
        FPSWalkerComponent = playerObj?.GetComponent<FPSRigidBodyWalker>();
        PlayerWeaponsComponent = WeaponBehaviorComponent?.PlayerWeaponsComponent;
        FPSMainTransform = GameObject.FindWithTag("MainCamera")?.transform;
        // The fallback pair is synthesised once and the same array is shared by later cases, so it
        // must not be altered through one of them.
        if (shellSounds.Length == 0) shellSounds = defaultSounds ??= new[] { AudioClip.Synthesise("shell_tink_1"), AudioClip.Synthesise("shell_tink_2") };
        var rb = GetComponent<Rigidbody>();
        // The kick is scaled by the physics step: at 0.02 s the divisor is 2, so a shellRotateSide
        // of 10 gives 10 / 2 * 0.001 = 0.005 about the local x axis.
        rb?.AddRelativeTorque(new Vector3(shellRotateSide, shellRotateUp, 0f) / (Time.fixedDeltaTime * 100f) * 0.001f, ForceMode.Impulse);
        // Sampled once, so the carry keeps this velocity even if the player turns or stops
        // meanwhile; with no walker there is no carry.
        carried = FPSWalkerComponent?.velocity ?? Vector3.zero;
        // Easing starts from where the visible case already is; otherwise it would slide in from
        // the world origin.
        if (lerpShell is not null) { tempPos = lerpShell.position; tempRot = lerpShell.rotation; }
    }

    protected override void FixedUpdate()
    {
        // For its first moments the case keeps the player's motion, so a running player does not leave it behind.
        if (parentState && Time.time - startTime < StayWithPlayerSeconds)
        {
            // Moves the position and leaves the body's own velocity alone, so the carry ends
            // without a brake: at 5 units a second and a 0.02 s step it adds 0.1 units a step.
            if (GetComponent<Rigidbody>() is { } rb) rb.position += carried * Time.fixedDeltaTime;
        }
        else parentState = false;
        if (Time.time >= shellRemovalTime)
        {
            // The visible case is not a child of the body, so it has to be destroyed by itself.
            if (lerpShell != null) Destroy(lerpShell.gameObject);
            Destroy(gameObject);
        }
    }

    protected override void Update()
    {
        if (lerpShell == null || myTransform is null) return;
        // At 64 frames a second or fewer k is 1 and the visible case sits exactly on the body; at
        // 128 it is 0.5 and closes half the gap each frame.
        float k = Math.Clamp(64f * Time.deltaTime, 0f, 1f);
        tempPos = Vector3.Lerp(tempPos, myTransform.position, k);
        tempRot = Quaternion.Slerp(tempRot, myTransform.rotation * Quaternion.Euler(90f, 0f, 0f), k);
        lerpShell.SetPositionAndRotation(tempPos, tempRot);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!soundState) return;
        // Cleared before the sound checks, so the first contact counts as the bounce even when
        // sound is off.
        soundState = false;
        if (shellSounds.Length == 0 || !WeaponBehavior.SoundOn) return;
        var clip = shellSounds[GameRandom.Range(0, shellSounds.Length)];
        if (clip is not null) AudioSource.PlayClipAtPoint(clip, transform.position, 0.6f);
    }
}
