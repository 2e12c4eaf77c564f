using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The player's button flags. The HUD's buttons call the methods below by name; the desktop keys
/// and the mouse set the same flags, so no key has a path of its own around the game's rules.
/// </summary>
public sealed class InputControl : Behaviour
{
    public FPSPlayer? player;
    public bool fireHold, fireButtonDown, zoomHold, jumpPress, grenadePress, smokePress, nightPress, reloadPress;
    public bool sprintHold, crouchHold, proneHold, jumpHold;
    /// <summary>The fire-mode button (the middle mouse button on the desktop).</summary>
    public bool fireModePress;
    public float mouseWheel;
    /// <summary>Left at 0: walking comes from the movement translation, the walker only pushes a sprint.</summary>
    public float moveX, moveY;
    /// <summary>Stick travel below which a move input counts as none.</summary>
    public float deadzone = 0.25f;

    // The rest of the control table. The walker, the inventory and the player read these, but on
    // this layout no button or key sets them, so they stay at rest.
    public bool leanLeftHold, leanRightHold, useHold, holsterPress, dropPress, bulletTimePress, moveHold, movePress;
    public bool throwHold, helpPress, pausePress, restartHold, exitHold, selectNextPress, selectPrevPress;
    public bool selectWeap1Press, selectWeap2Press, selectWeap3Press, selectWeap4Press, selectWeap5Press;
    public bool selectWeap6Press, selectWeap7Press, selectWeap8Press, selectWeap9Press, selectWeap0Press;
    public bool leftHold, rightHold, forwardHold, backHold;
    public bool dPadUp, dPadDown, dPadLeft, dPadRight;
    public int dPadUpState, dPadDownState, dPadLeftState, dPadRightState;
    public string moveXButton = "Horizontal", moveYButton = "Vertical";
    public Vector2 moveInput, lookInput;
    public float lookX, lookY;
    /// <summary>Button pictures of an older on-screen layout; nothing draws them.</summary>
    public Texture2D? firebtn_GUI, zoombtn_GUI, switchbtn_GUI, reloadbtn_GUI, jumpbtn_GUI;

    protected override void Start() => player = GetComponent<FPSPlayer>();

    /// <summary>Play is on: the mission HUD is in its game state; without one, no panel of the older HUD is up.</summary>
    internal static bool InGame => GUIManagerInGame.Instance is { } hud ? hud.stateGame == GUIManagerInGame.GamePlayState.GAME : !GUI_Controller.PanelUp;

    protected override void Update()
    {
        if (GUIManagerInGame.missionfailed) return;
        if (Input.GetKeyDown(KeyCode.F)) SmokeThrow();
        else if (Input.GetKeyUp(KeyCode.F)) grenadePress = false;
        if (Input.GetKeyDown(KeyCode.G)) GrenadeThrow();
        else if (Input.GetKeyUp(KeyCode.G)) grenadePress = false;

        bool keyFire = Input.GetKey(KeyCode.Return) || Input.GetKey(KeyCode.KeypadEnter) || Input.GetKey(KeyCode.F2) || Input.GetMouseButton(0);
        fireHold = ((player is not null && player.autofireTargetLocked) || fireButtonDown || keyFire) && InGame;

        // Q and 1 only ask for the next weapon, the switch cycle that honours a locked loadout.
        if (Input.GetKeyDown(KeyCode.Q) || Input.GetKeyDown(KeyCode.Alpha1)) mouseWheel = 0.1f;
        else if (Input.GetKeyUp(KeyCode.Q) || Input.GetKeyUp(KeyCode.Alpha1)) mouseWheel = 0f;
        if (Input.GetKeyDown(KeyCode.Space)) jumpPress = true;
        else if (Input.GetKeyUp(KeyCode.Space)) jumpPress = false;
        if (Input.GetKeyUp(KeyCode.R)) reloadPress = false;
        else if (Input.GetKeyDown(KeyCode.R)) reloadPress = true;
        if (Input.GetKeyUp(KeyCode.H)) player?.EquipArmor();
        // The right button aims: it holds the zoom input the player's zoom toggle reads.
        if (Input.GetMouseButtonDown(1)) ZoomDown();
        else if (Input.GetMouseButtonUp(1)) ZoomUp();
        fireModePress = Input.GetMouseButton(2);
        if (Input.GetKeyDown(KeyCode.N)) NightVisionYes();
        else if (Input.GetKeyUp(KeyCode.N)) NightVisionNo();
    }

    public void ZoomDown() => zoomHold = true;
    public void ZoomUp() => zoomHold = false;
    public void FireDown() => fireButtonDown = true;
    public void FireUp() => fireButtonDown = false;
    public void JumpDown() => jumpPress = true;
    public void JumpUp() => jumpPress = false;
    public void GrenadeThrow() { grenadePress = true; smokePress = false; }
    public void GrenadeThrowDown() => grenadePress = false;

    /// <summary>Asks for a smoke throw while one is left; the grenade is counted when it leaves the hand.</summary>
    public void SmokeThrow()
    {
        if (GameController.Instance is not { } gc || gc.smokeGrenadesLeft <= 0) return;
        grenadePress = true;
        smokePress = true;
    }

    public void SmokeThrowDown() => grenadePress = false;
    public void NightVisionYes() => nightPress = true;
    public void NightVisionNo() => nightPress = false;
    public void SwitchDown() => mouseWheel = 0.1f;
    public void SwitchUp() => mouseWheel = 0f;
    public void ReloadDown() => reloadPress = true;
    public void ReloadUp() => reloadPress = false;
}
