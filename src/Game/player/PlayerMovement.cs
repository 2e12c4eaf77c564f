/*
 * Two components drive the same walker, gun and sprint-hold flag. PlayerMovement polls the key
 * axes each frame, falls back to the touch axes, moves the player itself and compares this frame's
 * movement with the last to spot a stop. JoystickEvent moves nothing: it listens to the joystick
 * events and sets the walking and sprint flags. In both, a move call raises the flags and an end
 * call clears them, so a new way of stopping must also reach the end handler.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Walks the player by translation from the move keys or the on-screen stick, and turns the stick's push into the walker's sprint.</summary>
public sealed class PlayerMovement : Behaviour
{
    public FPSRigidBodyWalker? FPSWalkerComponent;
    public InputControl? inputcontrol;
    public FPSPlayer? FPSPlayerComponent;
    public PlayerWeapons? PlayerWeaponsComponent;
    public GameObject? playerObj;
    public Vector3 movement, prevMov;
    public float speedX = 5f, speedZ = 6f, NOS = 1f;
    /// <summary>
    /// False from the moment a sprint is switched on until the move ends; plain walking leaves it
    /// as it was. Being static it outlives the component, hence the reset registered below.
    /// </summary>
    public static bool joystickended = true;
    static PlayerMovement() => StaticReset.Register(() => joystickended = true);

    protected override void Start()
    {
        playerObj ??= GameObject.FindWithTag("Player") ?? gameObject;
        FPSWalkerComponent ??= playerObj.GetComponent<FPSRigidBodyWalker>();
        inputcontrol ??= playerObj.GetComponent<InputControl>();
        FPSPlayerComponent ??= playerObj.GetComponent<FPSPlayer>();
    }

    private WeaponBehavior? Gun => PlayerWeaponsComponent?.CurrentWeaponBehaviorComponent ?? FPSPlayerComponent?.WeaponBehaviorComponent;

    protected override void Update()
    {
        var gc = GameController.Instance;
        if ((gc is not null && (gc.disablePlayerMovement || !gc.missionBegun)) || GUIManagerInGame.missionfailed)
        {
            // While movement is barred the end handler runs each frame, keeping the sprint and
            // walk flags down. On_JoystickMove returns at once on a zero movement, and storing
            // zero in prevMov prevents a second end call when control returns.
            movement = Vector3.zero;
            On_JoystickMove();
            On_JoystickMoveEnd();
            prevMov = movement;
            return;
        }
        movement = new Vector3(Input.GetAxis("Horizontal"), 0f, Input.GetAxis("Vertical"));
        if (movement == Vector3.zero) movement = new Vector3(TouchKit.GetAxis("Horizontal"), 0f, TouchKit.GetAxis("Vertical"));

        // Holding Alt builds the multiplier by 0.1 a frame from 1 to about 5, some 40 frames;
        // letting go drops it to 1 at once.
        if (Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt)) { if (NOS < 5f) NOS += 0.1f; }
        else NOS = 1f;

        // movement is in the player's own axes: full forward with NOS at 1 and a frame of 0.02 s
        // gives 6 * 0.02 = 0.12 units, turned to world space before the walker takes it.
        var local = new Vector3(movement.x * speedX, 0f, movement.z * speedZ) * (Time.deltaTime * NOS);
        var step = transform.TransformDirection(local);
        if (FPSWalkerComponent is not null) FPSWalkerComponent.MoveBy(step);
        else transform.position += step;

        if (movement != Vector3.zero) On_JoystickMove();
        else if (Gun is { } g) { g.isSprinting = false; g.ResetSprintShootVariables(); }
        // Only the frame in which movement falls to zero after a non-zero one counts as the end.
        if (prevMov != Vector3.zero && movement == Vector3.zero) On_JoystickMoveEnd();
        prevMov = movement;
    }

    public void On_JoystickMoveStart() { }

    public void On_JoystickMove()
    {
        if (FPSWalkerComponent is null) return;
        if (movement == Vector3.zero) return;
        FPSWalkerComponent.moving = true;
        FPSWalkerComponent.inputY = 1f;
        // Between 0.5 and 0.9 neither branch runs, so a sprint begun at 0.9 survives a push eased
        // to 0.7. Backward movement is negative and lands in the first branch.
        if (movement.z < 0.5f) { SprintSwitch(false); Gun?.ResetSprintShootVariables(); }
        else if (movement.z >= 0.9f) SprintSwitch(true);
    }

    public void On_JoystickMoveEnd()
    {
        if (inputcontrol is not null) inputcontrol.sprintHold = false;
        if (Gun is { } g) { g.sprintState = true; g.canShoot = true; }
        if (FPSWalkerComponent is not null) { FPSWalkerComponent.sprintActive = false; FPSWalkerComponent.moving = false; FPSWalkerComponent.inputY = 0f; }
        joystickended = true;
    }

    private void SprintSwitch(bool on)
    {
        if (inputcontrol is not null) inputcontrol.sprintHold = on;
        if (Gun is { } g) { g.sprintState = true; g.canShoot = true; g.isSprinting = on; }
        if (FPSWalkerComponent is not null) FPSWalkerComponent.sprintActive = on;
        if (on) joystickended = false;
    }
}

/// <summary>The same walk and sprint switches from the on-screen joystick named "Move_Turn_Joystick" (sprint from 0.7).</summary>
public sealed class JoystickEvent : Behaviour
{
    public const string StickName = "Move_Turn_Joystick";
    public FPSRigidBodyWalker? FPSWalkerComponent;
    public InputControl? inputcontrol;
    public FPSPlayer? FPSPlayerComponent;
    public WeaponBehavior? WeaponBehaviorComponent;
    public PlayerWeapons? PlayerWeaponsComponent;
    public GameObject? playerObj;
    public static bool joystickended = true;
    static JoystickEvent() => StaticReset.Register(() => joystickended = true);

    protected override void OnEnable()
    {
        joystickended = true;
        playerObj ??= GameObject.FindWithTag("Player");
        FPSWalkerComponent ??= playerObj?.GetComponent<FPSRigidBodyWalker>();
        inputcontrol ??= playerObj?.GetComponent<InputControl>();
        FPSPlayerComponent ??= playerObj?.GetComponent<FPSPlayer>();
        // TouchKit's events hold these handlers until they are removed, so each enable needs its
        // matching Unsubscribe. Removing a handler that is not there does nothing, which lets both
        // OnDisable and OnDestroy call it.
        TouchKit.On_JoystickMove += On_JoystickMove;
        TouchKit.On_JoystickMoveEnd += On_JoystickMoveEnd;
        TouchKit.On_JoystickMoveStart += On_JoystickMoveStart;
    }

    protected override void OnDisable() => Unsubscribe();
    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        TouchKit.On_JoystickMove -= On_JoystickMove;
        TouchKit.On_JoystickMoveEnd -= On_JoystickMoveEnd;
        TouchKit.On_JoystickMoveStart -= On_JoystickMoveStart;
    }

    private WeaponBehavior? Gun => PlayerWeaponsComponent?.CurrentWeaponBehaviorComponent ?? WeaponBehaviorComponent;

    public void On_JoystickMoveStart(MovingJoystick move) { }

    public void On_JoystickMove(MovingJoystick move)
    {
        if (move.joystickName != StickName || FPSWalkerComponent is null) return;
        // A stick the keys drive is the keyboard's: it walks through the movement reader, where Shift is the sprint.
        if (Input.GetAxisRaw("Vertical") != 0f || Input.GetAxisRaw("Horizontal") != 0f) return;
        FPSWalkerComponent.moving = true;
        FPSWalkerComponent.inputY = 1f;
        float y = MathF.Abs(move.joystickAxis.y);
        // A purely sideways push walks but leaves the sprint as it was, and so does a push from
        // 0.5 up to 0.7. Below, only the size counts: -0.8 sprints as 0.8 does.
        if (move.joystickAxis.y == 0f) return;
        if (y < 0.5f) Switch(false);
        else if (y >= 0.7f) Switch(true);
    }

    public void On_JoystickMoveEnd(MovingJoystick move)
    {
        if (move.joystickName != StickName) return;
        if (inputcontrol is not null) inputcontrol.sprintHold = false;
        if (Gun is { } g) { g.sprintState = true; g.canShoot = true; }
        if (FPSWalkerComponent is not null) { FPSWalkerComponent.sprintActive = false; FPSWalkerComponent.moving = false; FPSWalkerComponent.inputY = 0f; }
        joystickended = true;
    }

    private void Switch(bool on)
    {
        if (inputcontrol is not null) inputcontrol.sprintHold = on;
        if (Gun is { } g) { g.sprintState = true; g.canShoot = true; }
        if (FPSWalkerComponent is not null) FPSWalkerComponent.sprintActive = on;
        if (on) joystickended = false;
    }
}
