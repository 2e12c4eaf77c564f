/*
 * Turns the player's touch input into flight, fire and view changes. Start finds the flight model
 * and the view and wires the buttons; the fire buttons merely set flags, and Update fires for as
 * long as they stand. Each frame Update takes one of two steering paths: PinoccioControll writes
 * the jet's angles itself, while MobileController and DoRoll feed FlightSystem, which turns the
 * body in its physics step. StrafeGame lets other code reach the current controller, score keeper
 * and panel, and JetHud decides whether the jets' GUI is drawn.
 */
using System.Collections;
using Vanguard.Engine;
using Vanguard.Game.QLVWeaponSystem;

namespace Vanguard.Game.StrafeKit
{
    /// <summary>The flight kit's registry of the scene's player controller, score keeper and game panel.</summary>
    public static class StrafeGame
    {
        public static PlayerController? playerController;
        public static GameManager? gameManager;
        public static GameUI? gameUI;
        /// <summary>
        /// Static fields outlive a scene, so the clearing is handed to StaticReset, or the registry
        /// would keep pointing at objects of a scene already gone.
        /// </summary>
        static StrafeGame() => StaticReset.Register(() => { playerController = null; gameManager = null; gameUI = null; });
    }

    /// <summary>The kit's game panel: its mode turns 1 at game over.</summary>
    public sealed class GameUI : Behaviour
    {
        public int Mode;
        protected override void Awake() => StrafeGame.gameUI = this;
        /// <summary>
        /// Clears the entry only if it is still this panel, since a newer one may have registered
        /// before this one is destroyed.
        /// </summary>
        protected override void OnDestroy() { if (StrafeGame.gameUI == this) StrafeGame.gameUI = null; }
    }

    /// <summary>
    /// The player's jet: the stick (or tilt) steers it, directly by attitude or through the flight
    /// model, under an altitude ceiling; the on-screen buttons fire the gun and the selected missile,
    /// drop flares, switch missiles and cameras and roll the visible mesh.
    /// </summary>
    public sealed class PlayerController : Behaviour
    {
        /// <summary>
        /// Compared with the jet's local height; CurrentCeiling picks the higher one for the third
        /// air mission.
        /// </summary>
        public const float Ceiling = 800f, CeilingMission13 = 2800f;
        public const string AltitudeAlert = "High Altitude Limit!!!";
        /// <summary>
        /// Launcher index of the gun. The missiles use 0 and 1, and weaponIndex switches between
        /// those two.
        /// </summary>
        public const int GunLauncher = 2;

        public bool JoystickControll = true;
        public bool runPinocchioControll;
        public FlightSystem? flight;
        public FlightView? View;
        public bool Active = true;
        public bool SimpleControl = true;
        public bool Acceleration;
        public float AccelerationSensitivity = 5f;
        public GUISkin? skin;
        public bool ShowHowto;
        public Image? missileIcon;
        public Sprite? autoMissile, manualMissile;
        public Button? switchWeapon, switchCamera, fireMissle, fireGun, deployeFlares, RollButton, rollButtonRight;
        public Slider? speedController;
        public float PinocchioSensitivityValue = 50f;
        /// <summary>
        /// The stick after its dead zones in the previous frame, without the smoothing.
        /// </summary>
        public Vector2 prevJoysticData;
        public Transform? jetMesh;
        public bool isRolling;
        public bool useSecondaryJoyStick;
        public bool isFiringGunship;
        public bool isFiringMissile;
        public int weaponIndex;

        /// <summary>
        /// FlightSystem fills WeaponControl in its own Start, so until then the component is looked
        /// up directly.
        /// </summary>
        private WeaponController? Weapons => flight != null ? flight.WeaponControl ?? flight.GetComponent<WeaponController>() : GetComponent<WeaponController>();

        protected override void Awake() => StrafeGame.playerController = this;

        /// <summary>
        /// Registers again so that a jet switched back on takes the entry over from any other that
        /// claimed it meanwhile.
        /// </summary>
        protected override void OnEnable() => StrafeGame.playerController = this;

        protected override void Start()
        {
            flight = GetComponent<FlightSystem>();
            View = FindObjectOfType<FlightView>();
            Pointer(switchCamera, null, OnCameraPointerUp);
            Pointer(fireMissle, OnMissilePointerDownDelegate, OnMissiePointerUpDelegate);
            Pointer(fireGun, OnGunPointerDownDelegate, OnGunPointerUpDelegate);
            Pointer(deployeFlares, OnFlarePointerDownDelegate, OnFlarePointerUpDelegate);
            RollButton?.onClick.AddListener(Rotate);
            switchWeapon?.onClick.AddListener(SwitchMissile);
            rollButtonRight?.onClick.AddListener(RotateRight);
        }

        private static void Pointer(Button? button, Action<BaseEventData>? down, Action<BaseEventData>? up)
        {
            if (button == null) return;
            // Press and release are needed apart, to fire while a button is held, and a plain
            // click reports neither; the trigger is added where the button lacks one.
            var trigger = button.GetComponent<EventTrigger>() ?? button.gameObject.AddComponent<EventTrigger>();
            if (down is not null) trigger.AddListener(EventTriggerType.PointerDown, down);
            if (up is not null) trigger.AddListener(EventTriggerType.PointerUp, up);
        }

        private static void Called() => Log.Error("OnPointerDownDelegate called.");

        public void OnCameraPointerUp(BaseEventData _) { Called(); View?.SwitchCamera(); }
        public void OnMissilePointerDownDelegate(BaseEventData _) { Called(); isFiringMissile = true; }
        public void OnMissiePointerUpDelegate(BaseEventData _) { Called(); isFiringMissile = false; }
        public void OnGunPointerDownDelegate(BaseEventData _) { Called(); isFiringGunship = true; }
        public void OnGunPointerUpDelegate(BaseEventData _) { Called(); isFiringGunship = false; }
        public void OnFlarePointerDownDelegate(BaseEventData _) { Called(); GetComponent<flaregun>()?.StartShooting(); }
        public void OnFlarePointerUpDelegate(BaseEventData _) { Called(); GetComponent<flaregun>()?.StopShooting(); }

        public void OnRollClick(BaseEventData _) => StartCoroutine(Rotate360z(true));
        public void OnRollClickRight(BaseEventData _) => StartCoroutine(Rotate360z(false));
        /// <summary>
        /// A second roll is refused while one runs, since two coroutines would pull the mesh to
        /// different angles.
        /// </summary>
        public void Rotate() { if (!isRolling) StartCoroutine(Rotate360z(true)); }
        public void RotateRight() { if (!isRolling) StartCoroutine(Rotate360z(false)); }
        public void SwitchCamera() => View?.SwitchCamera();
        public void StartGunshipFire() => isFiringGunship = true;
        public void StopGunshipFire() => isFiringGunship = false;
        public void StartMissileFire() => isFiringMissile = true;
        public void StopMissileFire() => isFiringMissile = false;
        public void EnableSecondaryJoyStick() { useSecondaryJoyStick = true; Log.Error("JOystick enabled "); }
        public void disableSecondaryJoyStick() { useSecondaryJoyStick = false; Log.Error("JOystick disabled "); }
        public void LaunchMissile() => Weapons?.LaunchWeapon(weaponIndex);

        public static float Clamp0360(float angle)
        {
            // Brings an angle into the range from 0 up to but not including 360: 370 becomes 370 -
            // 720 = -350 and then 10, -30 becomes 330, and 360 becomes 0.
            float result = angle - 360f * MathF.Ceiling(angle / 360f);
            if (result < 0f) result += 360f;
            return result;
        }

        protected override void Update()
        {
            // Start sets flight, so nothing is steered or fired before that or on an object
            // without a flight model.
            if (flight == null || !Active) return;
            if (runPinocchioControll) PinoccioControll();
            else
            {
                MobileController();
                DoRoll();
            }
            // Asked again every frame while the button is held, and both weapons can fire in the
            // same frame.
            if (isFiringGunship) Weapons?.LaunchWeapon(GunLauncher);
            if (isFiringMissile) Weapons?.LaunchWeapon(weaponIndex);
        }

        /// <summary>The stick's dead zones of the direct-attitude path: x ±0.25, y from -0.25 to 0.5, shifted by 0.25 outside.</summary>
        public static Vector2 DeadZone(Vector2 raw)
        {
            // A stick at 0.6 gives 0.35 and a full one 0.75, so x grows smoothly from zero.
            // Upwards y jumps: 0.49 gives 0, but 0.5 gives 0.25.
            float x = raw.x > -0.25f && raw.x < 0.25f ? 0f : raw.x > 0f ? raw.x - 0.25f : raw.x + 0.25f;
            float y = raw.y > -0.25f && raw.y < 0.5f ? 0f : raw.y > 0f ? raw.y - 0.25f : raw.y + 0.25f;
            return new Vector2(x, y);
        }

        public float CurrentCeiling => GameState.GetInstance().currentMission == GameState.AllMissions.k_AirMission_M3 ? CeilingMission13 : Ceiling;

        /// <summary>Direct-attitude steering: the stick turns the jet's angles; the flight model only drives it along its nose.</summary>
        public void PinoccioControll()
        {
            float ceiling = CurrentCeiling;
            var input = DeadZone(new Vector2(TouchKit.GetAxis("Horizontal"), TouchKit.GetAxis("Vertical")));
            // Takes 99 percent of the previous frame's stick. As that frame's input is stored
            // unsmoothed, this amounts to a delay of about one frame and not a long glide.
            var s = Vector2.Lerp(prevJoysticData, input, 0.01f);
            bool atCeiling = transform.localPosition.y >= ceiling;
            // Negative y lifts the nose, so at the ceiling that part is dropped while diving still
            // works.
            float p = atCeiling && s.y < 0f ? 0f : s.y;
            var e = transform.localEulerAngles;
            // Full deflection of 0.75 turns the jet by 0.75 × 50 = 37.5 degrees a second.
            e += new Vector3(p * PinocchioSensitivityValue * Time.deltaTime, s.x * PinocchioSensitivityValue * Time.deltaTime, 0f);
            // From 0 to 180 the nose points down, above that up. The limits hold it within 75
            // degrees of level, 80 becoming 75 and 280 becoming 285, because Euler angles flip
            // near the vertical.
            float a = Clamp0360(e.x);
            if (a > 75f && a < 180f) a = 75f;
            else if (a >= 180f && a < 285f) a = 285f;
            e.x = a;
            // The bank follows the stick to at most 0.75 × 45 = 33.75 degrees and covers 9 percent
            // of the rest each frame. Both signs are turned because a negative z angle banks
            // right.
            float b = Mathf.LerpAngle(-e.z, input.x * 45f, 0.09f);
            if (atCeiling)
            {
                ObjectivesManager.Instance?.ShowNotificiationAlert(AltitudeAlert, 0f);
                // The ceiling is soft: a nose still pointing up is eased to level, so the jet may
                // rise a little past it.
                if (e.x > 180f) e.x = Mathf.LerpAngle(e.x, 0f, Time.deltaTime);
            }
            transform.localEulerAngles = new Vector3(e.x, e.y, -b);
            prevJoysticData = input;
        }

        /// <summary>The tilt axis handed to the flight model: (tilt.x, (tilt.y + 0.3) × 0.35) × sensitivity.</summary>
        public Vector2 TiltAxis(Vector3 tilt) => new Vector2(tilt.x, (tilt.y + 0.3f) * 0.35f) * AccelerationSensitivity;

        /// <summary>Steering through the flight model, by tilt or by the stick.</summary>
        public void MobileController()
        {
            if (flight == null) return;
            // Copied every frame, so a value set directly on the flight model does not last while
            // this path steers.
            flight.SimpleControl = SimpleControl;
            if (Acceleration)
            {
                var axis = TiltAxis(Input.acceleration);
                // The fixed axes matter only under simple control. Here z is held, so tilting
                // turns and pitches the jet without a lasting bank.
                flight.FixedX = false; flight.FixedY = false; flight.FixedZ = true;
                flight.AxisControl(axis);
                flight.yaw += axis.x * Time.deltaTime * flight.SpeedYaw;
                return;
            }
            flight.FixedX = true; flight.FixedY = false; flight.FixedZ = true;
            float h = TouchKit.GetAxis("Horizontal"), v = TouchKit.GetAxis("Vertical");
            // Inside half deflection the stick counts as zero; outside it keeps its full value, so
            // the input starts at 0.5.
            if (h > -0.5f && h < 0.5f) h = 0f;
            if (v > -0.5f && v < 0.5f) v = 0f;
            // The minus makes pushing up raise the nose, as a positive pitch lowers it. Clamping
            // the length keeps diagonals no stronger than a straight push.
            var clamped = Vector2.ClampMagnitude(new Vector2(h, -v), 1f);
            // Full stick gives 1 × 5 × 0.4 = 2, just the default roll limit of AxisControl, and
            // under simple control the pitch limit as well.
            flight.AxisControl(clamped * AccelerationSensitivity * 0.4f);
            flight.yaw += clamped.x * AccelerationSensitivity * 0.02f * Time.deltaTime * flight.SpeedYaw;
        }

        /// <summary>The roll stick, while it is in use, steers the flight model's roll.</summary>
        public void DoRoll()
        {
            if (!useSecondaryJoyStick || flight == null) return;
            float r = TouchKit.GetAxis("HorizontalRoll");
            Log.Info("Horizontal roll data" + r.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Runs after MobileController and works on the same roll field, so the two blend. Full
            // deflection pulls towards twice SpeedRoll, 6 by default.
            flight.roll = Mathf.Lerp(flight.roll, r * (flight.SpeedRoll * 2f), Time.deltaTime);
        }

        /// <summary>Toggles the manual and the homing missile; a missing launcher is skipped.</summary>
        public void SwitchMissile()
        {
            var w = Weapons;
            // Any index other than 1 leads to the homing missile. The icon, the launchers'
            // OnActive flags and weaponIndex change together, as the fire button launches by
            // weaponIndex.
            if (weaponIndex == 1)
            {
                weaponIndex = 0;
                if (missileIcon != null) missileIcon.sprite = manualMissile;
                SetActive(w, 0, true); SetActive(w, 1, false);
            }
            else
            {
                weaponIndex = 1;
                if (missileIcon != null) missileIcon.sprite = autoMissile;
                SetActive(w, 0, false); SetActive(w, 1, true);
                if (flight == null) Log.Error(name);
            }
        }

        private static void SetActive(WeaponController? w, int index, bool on)
        {
            if (w?.Launcher(index) is { } l && l != null) l.OnActive = on;
        }

        /// <summary>One full turn of the visible mesh about its nose, ten degrees a frame.</summary>
        public IEnumerator Rotate360z(bool direction)
        {
            // With no mesh assigned, the third child of the jet serves; with fewer children the
            // roll still takes its time but shows nothing.
            if (jetMesh == null && transform.childCount > 2) jetMesh = transform.GetChild(2);
            isRolling = true;
            // Both ends are included, so 37 frames pass, about 0.6 s at 60 frames a second. The
            // angle is set outright and ends at 360, level again, whatever it was before.
            for (int i = 0; i <= 360; i += 10)
            {
                if (jetMesh != null)
                {
                    // Only the mesh turns, so neither the flight path nor the aim is touched.
                    var e = jetMesh.localEulerAngles;
                    jetMesh.localEulerAngles = new Vector3(e.x, e.y, direction ? i : -i);
                }
                yield return new WaitForEndOfFrame();
            }
            isRolling = false;
        }

        protected override void OnGUI()
        {
            // A help panel, drawn only when switched on in ShowHowto.
            if (!ShowHowto || !JetHud.Playing) return;
            if (skin != null) GUI.skin = skin;
            if (GUI.Button(new Rect(20f, 150f, 200f, 40f), "Gyroscope " + Acceleration)) Acceleration = !Acceleration;
            if (GUI.Button(new Rect(20f, 200f, 200f, 40f), "Change View")) View?.SwitchCamera();
            if (GUI.Button(new Rect(20f, 250f, 200f, 40f), "Change Weapons")) Weapons?.SwitchWeapon();
            if (GUI.Button(new Rect(20f, 300f, 200f, 40f), "Simple Control " + SimpleControl) && flight != null) SimpleControl = !SimpleControl;
            GUI.Label(new Rect(20f, 350f, 500f, 40f), "This panel can be removed in the jet's player controller (ShowHowto).");
        }
    }

    /// <summary>Whether the jets' HUD drawing shows: only while the mission is in play, or with no HUD at all.</summary>
    public static class JetHud
    {
        /// <summary>
        /// A scene without the HUD counts as playing, so jets still show their display there.
        /// </summary>
        public static bool Playing => GUIManagerInGame.Instance is not { } hud || hud.stateGame == GUIManagerInGame.GamePlayState.GAME;
    }
}
