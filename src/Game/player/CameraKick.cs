using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// On the main camera: keeps the eye on the player's body, adds the shot kick, the strafe roll and
/// the landing dip, and after death carries the view to a death view. Its <see cref="playerObj"/>
/// and <see cref="weaponObj"/> are how the rest of the game reaches the player and his weapons.
/// </summary>
public sealed class CameraKick : Behaviour
{
    public GameObject? gun, playerObj, weaponObj;
    public Transform? myTransform, playerObjTransform;
    public FPSRigidBodyWalker? FPSWalkerComponent;
    public Ironsights? IronsightsComponent;
    public FPSPlayer? FPSPlayerComponent;
    public float CameraYawAmt, CameraPitchAmt, CameraRollAmt;
    public float returnSpeed = 4f;
    public bool landState;
    public float landStartTime, landElapsedTime, landTime = 0.35f, landAmt = 20f, landValue, gunDown;
    /// <summary>Height of the eye above the body's feet.</summary>
    public float eyeHeight = 1.65f;
    public float dampOriginX, dampOriginY;
    public float camSmoothSpeed = 0.075f, lerpSpeedAmt, strafeRollAmt;
    /// <summary>The eased eye anchor, its velocity and where it is heading (the body plus the lean).</summary>
    public Vector3 tempLerpPos, dampVel, targetPos;
    public float deadTimer = 10f, deadTimer1 = 10f;
    public int index;
    public bool dead, dead1;
    public Transform? deathTransform, deathTransform0;
    public bool leanState;
    public Transform? mainCameraTransform;
    /// <summary>The turn the head bob adds this frame (pitch, yaw, roll), from the up-down bob wave.</summary>
    public Vector3 bobAngles;
    public VerticalBob? verticalBob;
    private Vector3 bobTurn;
    private Vector3 kick;
    private float roll;
    private Quaternion lastBase = Quaternion.identity;
    private FPSController? look;
    private bool offsetApplied;
    private PlayerMovement? playerMovement;

    protected override void Start()
    {
        myTransform = transform;
        playerObjTransform = playerObj?.transform;
        FPSWalkerComponent = playerObj?.GetComponent<FPSRigidBodyWalker>();
        IronsightsComponent = playerObj?.GetComponent<Ironsights>();
        FPSPlayerComponent = playerObj?.GetComponent<FPSPlayer>();
        playerMovement = playerObj?.GetComponent<PlayerMovement>();
        look = GetComponent<FPSController>();
        mainCameraTransform = GetComponent<Camera>()?.transform ?? transform;
        verticalBob = playerObj?.GetComponent<VerticalBob>();
        tempLerpPos = targetPos = playerObjTransform?.position ?? Vector3.zero;
    }

    /// <summary>
    /// The eye trails the feet by a critically damped ease, so the physics steps' uneven strides do
    /// not shake the view. Just after a load it snaps, so a spawn does not glide in; riding something
    /// (the body under another parent than its rig) it follows tighter.
    /// </summary>
    private void EasedFollow(FPSRigidBodyWalker? walker, float dt)
    {
        var body = playerObjTransform!;
        float timeScale = Time.timeScale > 0f ? Time.timeScale : 1f;
        if (Time.timeSinceLevelLoad < 0.3f / timeScale)
        {
            tempLerpPos = targetPos = body.position;
            dampVel = Vector3.zero;
        }
        else if (dt > 0f)
        {
            bool onOwnRig = walker?.mainObj is { } main && body.parent == main.transform;
            lerpSpeedAmt = Mathf.MoveTowards(lerpSpeedAmt, onOwnRig ? camSmoothSpeed : 0.025f, dt);
            targetPos = body.position + body.right * (walker?.leanPos ?? 0f);
            tempLerpPos = Vector3.SmoothDamp(tempLerpPos, targetPos, ref dampVel, lerpSpeedAmt, float.PositiveInfinity, dt);
        }
        myTransform!.position = tempLerpPos + body.right * dampOriginX + new Vector3(0f, eyeHeight + dampOriginY, 0f);
    }

    /// <summary>
    /// Draws the view he dies with, once; the training always uses the first. The draw is made as
    /// he falls rather than at the start, so a living player's run takes nothing from the shared random.
    /// </summary>
    private void DrawDeathView()
    {
        if (deathViewDrawn) return;
        deathViewDrawn = true;
        if (GameState.GetInstance().currentMission != GameState.AllMissions.k_Tutorial) index = GameRandom.Range(0, 2);
    }

    private bool deathViewDrawn;

    /// <summary>The death view drawn at start: the first, or the second where there is one.</summary>
    public Transform? DeathView => index == 0 ? deathTransform0 ?? deathTransform : deathTransform ?? deathTransform0;

    /// <summary>
    /// The gun dips as he lands: each time he is back on the ground, down for half of
    /// <see cref="landTime"/> and back up for the other half, at <see cref="landAmt"/> a second.
    /// </summary>
    private void LandingDip(FPSRigidBodyWalker walker, float dt)
    {
        landElapsedTime = Time.time - landStartTime;
        bool onGround = walker.fallingDistance < 1.25f && !walker.jumping;
        if (onGround)
        {
            if (!landState) { landStartTime = Time.time; landState = true; landElapsedTime = 0f; }
        }
        else if (landElapsedTime >= landTime) landState = false;
        if (landElapsedTime < landTime)
            landValue += (landElapsedTime < landTime * 0.5f ? -landAmt : landAmt) * dt;
        else landValue = 0f;
        gunDown = landValue / (FPSPlayerComponent is { zoomed: true } ? 192f : 96f);
        if (IronsightsComponent is not null) IronsightsComponent.jumpAmt = gunDown;
    }

    /// <summary>One shot's kick: pitch up and a sideways jolt that ease back.</summary>
    public void AddKick(float up, float side) => kick += new Vector3(-up, side, 0f) * 0.1f;

    protected override void LateUpdate()
    {
        if (playerObjTransform is null || myTransform is null) return;
        float dt = Time.deltaTime;
        var walker = FPSWalkerComponent;

        if (walker is not null && dt > 0f) LandingDip(walker, dt);

        if (dead) DrawDeathView();
        if (dead && DeathView is { } view)
        {
            float k = MathF.Min(1f, deadTimer1 * dt);
            myTransform.position = Vector3.Lerp(myTransform.position, view.position, k);
            myTransform.rotation = Quaternion.Slerp(myTransform.rotation, view.rotation, k);
        }
        else if (!myTransform.IsChildOf(playerObjTransform))
        {
            // Once the eye hangs off the upper body, it follows the feet here.
            EasedFollow(walker, dt);
        }

        // Straight after a load the view settles fast, so a spawn does not swing in.
        returnSpeed = Time.timeSinceLevelLoad < 1f ? 32f : 4f;
        kick = Vector3.Lerp(kick, Vector3.zero, MathF.Min(1f, returnSpeed * dt));
        // The look sets the view afresh each frame, so the bob's turn goes on top of it as it stands;
        // a paused frame keeps the last one.
        if (dt > 0f)
        {
            bobAngles = verticalBob is not null && !dead ? verticalBob.bobAngles : Vector3.zero;
            bobTurn = new Vector3(-bobAngles.x, bobAngles.y, -bobAngles.z);
        }
        // Leaning into a sidestep: more while sprinting.
        float sideways = playerMovement?.movement.x ?? 0f;
        strafeRollAmt = IronsightsComponent is { } sights ? (walker is { sprintActive: true } ? sights.sprintStrafeRoll : sights.walkStrafeRoll) : 1f;
        roll = Mathf.Lerp(roll, -sideways * strafeRollAmt - 3f * (walker?.leanAmt ?? 0f), MathF.Min(1f, 6f * dt));
        // The look sets the view afresh each frame it runs; when it did not (paused), the view still
        // holds last frame's offset, so the offset goes on last frame's base instead.
        bool fresh = !offsetApplied || dead || (look is not null && look.lastRotatedFrame == Time.frameCount);
        var baseRotation = fresh ? myTransform.rotation : lastBase;
        lastBase = baseRotation;
        myTransform.rotation = baseRotation * Quaternion.Euler(kick.x + bobTurn.x, kick.y + bobTurn.y, roll + bobTurn.z);
        offsetApplied = !dead;

        if (weaponObj is not null && weaponObj.transform.parent != myTransform)
        {
            weaponObj.transform.position = myTransform.position;
            weaponObj.transform.rotation = myTransform.rotation;
        }
    }
}
