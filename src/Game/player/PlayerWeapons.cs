/*
 * Keeps the weapon slots and runs what changes the one in hand. Start reads the loadout from the
 * game state, arms the slots and makes the first selection; after that the buttons, the wheel,
 * drops and the grenade and goggles hands go through the SelectWeapon coroutine, the one place
 * that sets currentWeapon. Update turns input into requests and runs the timed hands, which borrow
 * a slot and then return to currentLoadedWeapon. The game state's currentWeapon changes before the
 * switch's wait and the local one after it, and HandsStep depends on that gap.
 */
using System.Collections;
using Vanguard.Engine;
using static Vanguard.Game.GameState;

namespace Vanguard.Game;

/// <summary>
/// The player's inventory on the weapon holder: one weapon object per gun, the loadout of the
/// mission, the switching routine, the grenade and goggles hands, drops and the dark tunnel.
/// </summary>
public sealed class PlayerWeapons : Behaviour
{
    public const int UnarmedSlot = 0, KnifeSlot = 1, GogglesSlot = 14, GrenadeSlot = 17;
    public const int KnifeDamage = 2499;

    public int currentIndexForFullWeaponsList;
    public InputControl? InputComponent;
    public FPSRigidBodyWalker? FPSWalkerComponent;
    public FPSPlayer? FPSPlayerComponent;
    public WeaponBehavior? CurrentWeaponBehaviorComponent;
    public Ironsights? IronsightsComponent;
    public CameraKick? CameraKickComponent;
    public int firstWeapon;
    public int backupWeapon = 1;
    public int maxWeapons = 10;
    public int totalWeapons;
    public int currentWeapon;
    public List<GameObject> weaponOrder = new();
    public GameObject? playerObj, cameraObj, weaponObj, ammoGuiObj, ammoGuiObjInstance;
    public Transform? myTransform, mainCamTransform;
    public Color waterMuzzleFlashColor = new(0.6f, 0.8f, 1f, 0.5f);
    public float switchTime = -10f, sprintSwitchTime = -10f;
    public bool switching, sprintSwitching, proneMove, dropWeapon, deadDropped;
    public bool throwGrenade, equipNight;
    public GameObject? grenadePlayer, nightPlayer, smokeGrenade, fragGrenade;
    /// <summary>The grenade hands' clips, with their "Ready" and "Pull" states, where the hands have them.</summary>
    public Animation? fireAnim;
    public AnimationState? readyAnim, pullAnim;
    public float grenadeTimer = 5f, nightTimer = 3f, timerGren, timerN;
    public GameObject? nightVision;
    /// <summary>
    /// Shared by GogglesStep and ThrowStep: it lets the timed action happen a single time in a run,
    /// and whichever hands finish must set it back to true for the next.
    /// </summary>
    public bool once = true;
    public GameObject? GrenadeObject, GrenadeButton;
    public Transform? grenOrigin;
    public Text? GrenadeLabel;
    public int currentLoadedWeapon;
    public GameObject? mainCamera, weaponCamera, Goggle;
    /// <summary>
    /// The wearing state asked for. The button flips it at the press, so it runs ahead of the
    /// overlay, which follows when the hands' timer gets there.
    /// </summary>
    public bool switchGoggle;
    public bool isTunnel;
    // The tunnel's surfaces and their looks: normal, through the goggles, and after the power cut.
    public Renderer? tunnelGroundMesh, tunnelWoodMesh, tunnelLightsMesh;
    public Material? tunnelGround, tunnelWood, tunnelGroundN, tunnelWoodN, tunnelGroundDark, tunnelLightsDark, tunnelWoodsDark;
    /// <summary>The action button's picture and its gun and knife faces.</summary>
    public Image? action;
    public Sprite? shoot, knifeImg;
    /// <summary>The holder's sources; the second is paused while the game stands still and stopped when a gun is dropped.</summary>
    public AudioSource?[] aSources = Array.Empty<AudioSource?>();
    public bool audioPaused;
    public AudioClip? fullSound;
    public string notifyGren = "Empty";
    public AudioClip? changesnd;
    public GameObject? grenadeEmptyNotifier;
    private bool smokeThrow;
    private bool started;

    private static GameState GS => GetInstance();
    private static int Mission => (int)GS.currentMission;
    private static float Now => Time.time;
    /// <summary>
    /// In the first two seconds after loading, a selection makes no sound, plays no camera clip and
    /// does not wait, so the opening gun is there at once.
    /// </summary>
    private static bool PastStartUp => Time.timeSinceLevelLoad > 2f;

    /// <summary>
    /// Null both for an index outside the list and for an object without a WeaponBehavior, so
    /// callers test the result instead of the range.
    /// </summary>
    private WeaponBehavior? Slot(int i) => i >= 0 && i < weaponOrder.Count ? weaponOrder[i].GetComponent<WeaponBehavior>() : null;

    protected override void Start()
    {
        if (started) return;
        started = true;
        myTransform = transform;
        GS.shouldAllowWeaponSwitch = true;
        grenadeEmptyNotifier = GameObject.FindWithTag("GrenadeUp");
        UpdateGrenadeStats();
        timerGren = grenadeTimer;
        timerN = nightTimer;
        // The goggles' clips start from their beginnings.
        if (Goggle?.GetComponentInChildren<Animation>() is { } goggles) { goggles.Rewind("Goggle"); goggles.Rewind("GoggleDown"); }
        fireAnim = grenadePlayer?.GetComponentInChildren<Animation>();
        readyAnim = fireAnim?["Ready"];
        pullAnim = fireAnim?["Pull"];

        // Ownership has to be marked before the selection at the end of Start, since SelectWeapon
        // refuses a slot that is not owned unless it is slot 0.
        firstWeapon = (int)GS.primaryWeapon;
        backupWeapon = (int)GS.secondaryWeapon;
        CurrentWeaponBehaviorComponent = Slot(firstWeapon);
        if (Slot(firstWeapon) is { } p) p.haveWeapon = true;
        if (Slot(backupWeapon) is { } s) s.haveWeapon = true;
        GS.currentWeapon = (AllGuns)firstWeapon;
        // Mission 47 also starts on the special gun with switching locked: without it the player
        // would stand unarmed for the whole mission.
        if (Mission is 21 or 29 or 41 or 43 or 47)
        {
            if (Slot((int)GS.tertiaryWeapon) is { } t) t.haveWeapon = true;
            if (Mission == 21) GameObject.FindWithTag("PolyTree")?.SetActive(false);
        }

        mainCamTransform = GameObject.FindWithTag("MainCamera")?.transform;
        mainCamera ??= mainCamTransform?.gameObject;
        cameraObj ??= mainCamera;
        weaponObj ??= gameObject;
        playerObj ??= GameObject.FindWithTag("Player");
        InputComponent = playerObj?.GetComponent<InputControl>();
        FPSWalkerComponent = playerObj?.GetComponent<FPSRigidBodyWalker>();
        FPSPlayerComponent = playerObj?.GetComponent<FPSPlayer>();
        IronsightsComponent = playerObj?.GetComponent<Ironsights>();
        CameraKickComponent = mainCamTransform?.GetComponent<CameraKick>();
        if (ammoGuiObj is not null) ammoGuiObjInstance = Instantiate(ammoGuiObj);
        for (int i = 0; i < weaponOrder.Count; i++) if (Slot(i) is { } w) w.weaponNumber = i;

        aSources = GetComponents<AudioSource>();
        // The primary gun comes up unless the mission is listed. Locking shouldAllowWeaponSwitch
        // does not block this first selection, because SelectWeapon itself never reads it.
        int first = firstWeapon;
        switch (Mission)
        {
            case 21 or 29 or 41 or 43 or 47: first = (int)GS.tertiaryWeapon; GS.shouldAllowWeaponSwitch = false; break;
            case 20: first = KnifeSlot; GS.shouldAllowWeaponSwitch = false; ShowAction(knifeImg); break;
            case 18 or 28 or 35: first = KnifeSlot; ShowAction(knifeImg); break;
            case 15 or 23 or 24 or 38 or 42 or 44: first = KnifeSlot; break;
            // Setting both flags here stands for a press of the goggles button: Update then raises
            // the goggles hands on its own.
            case 30 or 31: first = KnifeSlot; equipNight = true; switchGoggle = true; ShowAction(knifeImg); break;
        }
        // The flag must be cleared before UpdateTotalWeapons below, or the backup gun would count
        // as one still to switch to after a drop.
        if (Slot(backupWeapon) is { } b) { b.droppable = false; b.addsToTotalWeaps = false; }
        if (GS.showAllWeapons)
            foreach (var g in GS.playerWeaponsInInventory) if (Slot((int)g) is { } w) w.haveWeapon = true;
        if (Slot(KnifeSlot) is { } knife) knife.damage = KnifeDamage;
        UpdateTotalWeapons();
        // First link of the mission 19 chain: 5 s to the animation, 1 s more to the dark, 10 s
        // more to KillPlayer, 16 s in all.
        if (Mission == 19) Invoke(nameof(AnimateDarkTunnel), 5f);
        for (int i = 0; i <= 22; i++) AssignWeaponProperties(i);
        if (GameController.Instance is not null)
        {
            AnalyticsManager.GetInstance().WeaponUsed();
            AnalyticsManager.GetInstance().WeaponUsedMission();
        }
        StartCoroutine(SelectWeapon(first));
    }

    /// <summary>Arms one slot from the catalogue and the saved upgrade levels.</summary>
    public void AssignWeaponProperties(int gunIndex)
    {
        string name = ((AllGuns)gunIndex).ToString();
        var record = WeaponProperties.GetInstance().GetWeaponProperties(name);
        if (record is null) { Log.Info("Invalid Weapon"); return; }
        if (GameController.Instance is { isEndless: true }) record.magazineCap = 9999;
        if (gunIndex >= weaponOrder.Count) { Log.Info("INDEX OUT OF RANGE = " + gunIndex); return; }
        var w = Slot(gunIndex);
        if (w is null) return;
        w.fireRate = record.fireRate;
        w.range = WeaponProperties.RangeAt(record, WeaponProperties.SavedLevel(name, BuyModes.k_Range));
        w.damage = WeaponProperties.DamageAt(record, WeaponProperties.SavedLevel(name, BuyModes.k_Damage));
        w.accuracy = WeaponProperties.AccuracyAt(record, WeaponProperties.SavedLevel(name, BuyModes.k_Accuracy));
        w.shotSpread = 0f;
        w.damageX = record.distanceDMGX;
        w.maxAmmo = record.magazineCap;
        int clip = WeaponProperties.ClipAt(record, WeaponProperties.SavedLevel(name, BuyModes.k_Standard));
        // Set before the reload step, which is compared with it: a shotgun with a step of 1 and a
        // clip of 8 keeps 1, while a step of 0, or of 8 and more, becomes 8.
        w.bulletsPerClip = clip;
        // Shell-fed guns keep their one-shell step; magazines load a whole clip.
        w.bulletsToReload = w.bulletsToReload > 0 && w.bulletsToReload < w.bulletsPerClip && record.category == WeaponProperties.WeaponCategory.ShotGun ? w.bulletsToReload : clip;
        // Mission 0 overrides the upgraded values, so this has to stay after they are set.
        if (Mission == 0) { w.accuracy = 100f; w.range = 999f; }
    }

    public void UpdateTotalWeapons()
    {
        // Slot 0 is left out. DropWeapon and Update read the total to learn whether a counted gun
        // is left to change to, so it has to be worked out again after a change of ownership.
        totalWeapons = 0;
        for (int i = 1; i < weaponOrder.Count; i++)
            if (Slot(i) is { haveWeapon: true, addsToTotalWeaps: true }) totalWeapons++;
    }

    public void UpdateGrenadeStats()
    {
        if (GrenadeLabel is not null) GrenadeLabel.text = Prefs.GetInt("Grenades", 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SelectWeaponPrimary()
    {
        StartCoroutine(SelectWeapon((int)GS.primaryWeapon));
        ShowAction(shoot);
    }

    private void ShowAction(Sprite? face)
    {
        if (action is not null && face is not null) action.sprite = face;
    }

    /// <summary>The tertiary pick-up: the gun is owned first, so the switch to it is never refused, then switching locks.</summary>
    public void SelectWeaponTertiary(int weapon)
    {
        GS.tertiaryWeapon = (AllGuns)weapon;
        if (Slot(weapon) is { } w) w.haveWeapon = true;
        StartCoroutine(SelectWeapon(weapon));
        // The lock waits a second, longer than the 0.2 s pause inside the switch, and the delayed
        // call marks the gun as owned and current once more before it locks.
        Invoke(nameof(EnableWeaponTertiaryAndDisableSwitch), 1f);
    }

    public void EnableWeaponTertiaryAndDisableSwitch()
    {
        int t = (int)GS.tertiaryWeapon;
        if (Slot(t) is { } w) w.haveWeapon = true;
        GS.currentWeapon = GS.tertiaryWeapon;
        GS.shouldAllowWeaponSwitch = false;
    }

    /// <summary>The switch button: primary, secondary, knife, primary; refused while switching is locked.</summary>
    public void SelectWeaponNext()
    {
        if (!GS.shouldAllowWeaponSwitch) return;
        if (GS.showAllWeapons && GS.playerWeaponsInInventory.Count > 0)
        {
            currentIndexForFullWeaponsList = (currentIndexForFullWeaponsList + 1) % GS.playerWeaponsInInventory.Count;
            StartCoroutine(SelectWeapon((int)GS.playerWeaponsInInventory[currentIndexForFullWeaponsList]));
            return;
        }
        // A gun that is neither primary nor backup, such as the knife or a special gun, leads back
        // to the primary.
        int next = currentWeapon == firstWeapon ? backupWeapon : currentWeapon == backupWeapon ? KnifeSlot : firstWeapon;
        StartCoroutine(SelectWeapon(next));
        ShowAction(next == KnifeSlot ? knifeImg : shoot);
    }

    public void SelectPrevious()
    {
        // Adding the count keeps i from going negative: with 20 slots and slot 0 in hand the
        // search starts at 19 and walks down. The slot in hand comes last and is skipped, so with
        // no other owned gun nothing happens.
        for (int i = currentWeapon - 1 + weaponOrder.Count, n = 0; n < weaponOrder.Count; i--, n++)
        {
            int s = i % weaponOrder.Count;
            if (Slot(s) is { haveWeapon: true, isGrenade: false } && s != currentWeapon) { StartCoroutine(SelectWeapon(s)); return; }
        }
    }

    public void SelectNext()
    {
        for (int n = 1; n <= weaponOrder.Count; n++)
        {
            int s = (currentWeapon + n) % weaponOrder.Count;
            if (s == currentWeapon || (dropWeapon && s == backupWeapon)) continue;
            // Slot 0 is accepted without being owned, as SelectWeapon accepts it too; the search
            // may therefore end with the unarmed slot.
            if (Slot(s) is { haveWeapon: true, isGrenade: false } || s == 0) { StartCoroutine(SelectWeapon(s)); return; }
        }
    }

    /// <summary>
    /// No ownership test here: SelectWeapon turns down a slot that is not owned. Math.Max keeps the
    /// modulo from dividing by zero on an empty list.
    /// </summary>
    public void SelectAny() => StartCoroutine(SelectWeapon((currentWeapon + 1) % Math.Max(1, weaponOrder.Count)));

    /// <summary>The switch: lower the gun in hand, then raise slot <paramref name="index"/>.</summary>
    public IEnumerator SelectWeapon(int index)
    {
        dropWeapon = false;
        var target = Slot(index);
        // Slot 0 needs no ownership but must still have its component; hideWeapon refuses every
        // selection. Leaving here keeps the gun in hand as it is.
        if ((target is not { haveWeapon: true } && index != 0) || target is null || FPSWalkerComponent is { hideWeapon: true }) yield break;
        // Written only for a selection that goes ahead, before the wait, so every reader sees the gun coming up.
        GS.currentWeapon = (AllGuns)index;
        // Once a real gun is chosen slot 0 stops counting as owned, so SelectPrevious passes it
        // over.
        if (index != 0 && Slot(0) is { } empty) empty.haveWeapon = false;

        FPSPlayerComponent?.Unzoom();
        if (CurrentWeaponBehaviorComponent is { } held)
        {
            if (held.ShellByShell && held.Reloading)
            {
                // A gun loading shell by shell drops back to its rest pose.
                if (held.weaponMesh?.GetComponent<Animation>() is { } model && model["Neutral"] is { } neutral)
                {
                    neutral.speed = 1.5f;
                    model.Play("Neutral");
                }
                held.bulletsReloaded = 0;
            }
            held.StopReload();
        }
        // Starts the 0.87 s window in which Update reports switching and acts on no wheel or drop
        // request.
        switchTime = Now - Time.deltaTime;
        if (PastStartUp && WeaponBehavior.SoundOn && changesnd is not null && mainCamTransform is not null)
            AudioSource.PlayClipAtPoint(changesnd, mainCamTransform.position);
        if (PastStartUp && mainCamTransform?.GetComponent<Animation>() is { } view && view["CameraSwitch"] is not null)
        {
            view.Rewind("CameraSwitch");
            view.CrossFade("CameraSwitch", 0.35f);
        }
        if (PastStartUp)
        {
            // A melee target gets -1.2 and other guns -0.4. The wait gives the old gun time to go
            // down before the loop swaps the objects and sets the value back to 0.
            if (IronsightsComponent is not null) IronsightsComponent.switchMove = target.IsMelee ? -1.2f : -0.4f;
            yield return new WaitForSeconds(0.2f);
        }

        // Every slot is settled in one pass, so the other guns are put away as the chosen one
        // appears. If two selections overlap, the one whose wait ends last decides currentWeapon.
        for (int i = 0; i < weaponOrder.Count; i++)
        {
            var obj = weaponOrder[i];
            if (i == index)
            {
                obj.SetActive(true);
                currentWeapon = index;
                var lp = obj.transform.localPosition;
                obj.transform.localPosition = new Vector3(0f, lp.y - 0.3f, 0f);
                if (PastStartUp && IronsightsComponent is not null) IronsightsComponent.switchMove = 0f;
                var w = obj.GetComponent<WeaponBehavior>();
                // Ironsights, player and camera kick each hold their own reference to the gun in
                // hand; they must change together here or they would go on working with the hidden
                // one.
                CurrentWeaponBehaviorComponent = w;
                if (IronsightsComponent is not null) IronsightsComponent.WeaponBehaviorComponent = w;
                if (FPSPlayerComponent is not null) FPSPlayerComponent.WeaponBehaviorComponent = w;
                if (CameraKickComponent is not null) CameraKickComponent.gun = obj;
            }
            else if (obj.activeSelf)
            {
                obj.transform.localPosition = Vector3.zero;
                if (obj.GetComponent<WeaponBehavior>() is { } other) other.sprintState = true;
                obj.SetActive(false);
            }
        }
    }

    protected override void Update()
    {
        // Ahead of the input test so that the sound follows the pause even without an input
        // component.
        PauseSecondSourceWithTheGame();
        var input = InputComponent;
        if (input is null) return;

        if (!GS.IsAirMission() && input.nightPress && GS.IsNightMission())
        {
            // The press is used up here whether or not it leads to anything, so one made while the
            // goggles hands are busy is dropped, not kept for later.
            input.nightPress = false;
            if (Mission == 19 && switchGoggle) return;
            if (!equipNight)
            {
                if (NightButtonAnimator() is { } blink) blink.enabled = false;
                equipNight = true;
                switchGoggle = !switchGoggle;
                if (Mission == 19) GogglesOnInTheTunnel();
            }
        }
        if (equipNight) HandsStep(GogglesSlot, GogglesStep);

        if (input.grenadePress && !(FPSPlayerComponent is { zoomed: true } && (GS.CurrentWeaponIsSniper() || GS.CurrentWeaponIsMachineGun())))
        {
            bool smoke = input.smokePress;
            bool canSmoke = GameController.Instance is not { } gc || gc.smokeGrenadesLeft > 0;
            if (!throwGrenade && (smoke ? canSmoke : Prefs.GetInt("Grenades", 0) > 0))
            {
                smokeThrow = smoke;
                smokeGrenade?.SetActive(smoke);
                fragGrenade?.SetActive(!smoke);
                if (smoke) Invoke(nameof(DisableSmokeGrenadeAfter), 1.5f);
                if (Mission != 0) GUIManagerInGame.Instance?.GrenadeThrowSound();
                throwGrenade = true;
            }
        }
        if (throwGrenade) HandsStep(GrenadeSlot, ThrowStep);

        // Wheel, drop and death changes wait until nothing else has the hands: no switch, shot,
        // carried object, throw or goggles, and no sprint in mid-air. Death lifts only the
        // shooting condition. The switching flag still holds last frame's value here, since it is
        // worked out at the end.
        if (PastStartUp && (FPSWalkerComponent is not { } wk || wk.grounded || !wk.sprintActive) && !switching
            && (CurrentWeaponBehaviorComponent is not { shooting: true } || FPSPlayerComponent is { hitPoints: < 1f })
            && FPSWalkerComponent is not { holdingObject: true } && !sprintSwitching && !throwGrenade && !equipNight)
        {
            if (FPSPlayerComponent is { hitPoints: < 1f } && !deadDropped && currentWeapon != 0)
            {
                if (CurrentWeaponBehaviorComponent is { } g) { g.droppable = true; g.muzzleFlash?.gameObject.SetActive(false); }
                deadDropped = true;
                DropWeapon(currentWeapon);
            }
            else if (Input.mouseScrollDelta.y < 0f)
            {
                // The wheel turned back: the previous gun, but never around a locked loadout.
                if (GS.shouldAllowWeaponSwitch) SelectPrevious();
            }
            else if (input.mouseWheel > 0f || Input.mouseScrollDelta.y > 0f || (dropWeapon && totalWeapons > 0))
            {
                // The next-weapon command; the cycle it runs honours a locked loadout.
                input.mouseWheel = 0f;
                bool any = false;
                for (int i = 0; i < weaponOrder.Count; i++)
                    if (i != currentWeapon && !(dropWeapon && i == backupWeapon) && Slot(i) is { haveWeapon: true, isGrenade: false }) any = true;
                if (any) SelectWeaponNext();
            }
        }
        // A switch begun at 10 s counts as under way until 10.87 s.
        switching = Now < switchTime + 0.87f;
        sprintSwitching = Now < sprintSwitchTime + 0.44f;
    }

    private void HandsStep(int slot, Action step)
    {
        if (currentWeapon != slot)
        {
            // SelectWeapon writes the game state's weapon before its wait, so during those 0.2 s
            // this test is false and the switch is not started again each frame. The isGrenade
            // test keeps a slot marked that way from being saved as the gun to return to. If the
            // selection is refused, the state is unchanged and the next frame tries again.
            if (Slot(currentWeapon) is not { isGrenade: true } && (int)GS.currentWeapon != slot)
            {
                currentLoadedWeapon = currentWeapon;
                if (Slot(slot) is { } hands) hands.haveWeapon = true;
                StartCoroutine(SelectWeapon(slot));
            }
            return;
        }
        step();
    }

    private void GogglesStep()
    {
        timerN -= Time.deltaTime;
        // Putting on waits for the end of the timer, taking off acts near its start: with
        // nightTimer at 3 the view turns on after 2.97 s and off after 0.03 s.
        if (switchGoggle && once && timerN <= 0.03f)
        {
            once = false;
            nightVision?.SetActive(true);
            if (isTunnel)
            {
                Paint(tunnelGroundMesh, tunnelGroundN);
                Paint(tunnelWoodMesh, tunnelWoodN);
                if (Mission == 19 && tunnelGroundMesh?.GetComponent<Animator>() is { } ground) ground.enabled = false;
            }
            Goggle?.SetActive(false);
        }
        if (!switchGoggle && once && timerN <= nightTimer - 0.03f)
        {
            once = false;
            nightVision?.SetActive(false);
            if (isTunnel) { Paint(tunnelGroundMesh, tunnelGround); Paint(tunnelWoodMesh, tunnelWood); }
            Goggle?.SetActive(true);
        }
        // Stays after the two branches: a long frame can carry timerN past 0.03 and 0 at once, and
        // resetting first would skip the change of view.
        if (timerN <= 0f)
        {
            equipNight = false;
            StartCoroutine(SelectWeapon(currentLoadedWeapon));
            once = true;
            timerN = nightTimer;
        }
    }

    private void ThrowStep()
    {
        // The hands pull the pin, then throw, once a throw.
        if (timerGren >= grenadeTimer && fireAnim is not null)
        {
            fireAnim.CrossFadeQueued("Pull", 0.3f);
            fireAnim.CrossFadeQueued("Fire", 0.3f);
        }
        // Comes after the clips are queued, because the full timer is what marks the first frame
        // of a throw.
        timerGren -= Time.deltaTime;
        // With grenadeTimer at 5 the grenade leaves after 4.67 s and the old gun is called back
        // 0.33 s later.
        if (once && timerGren <= 0.33f)
        {
            once = false;
            var pos = grenOrigin?.position ?? transform.position;
            var rot = grenOrigin?.rotation ?? transform.rotation;
            GameObject? thrown;
            if (smokeThrow)
            {
                thrown = Templates.IsRegistered("Grenade_Smoke") ? Templates.Instantiate("Grenade_Smoke", pos, rot) : null;
                // A smoke grenade is counted when it leaves the hand.
                if (GameController.Instance is { } gc && gc.smokeGrenadesLeft > 0) gc.smokeGrenadesLeft--;
            }
            else
            {
                thrown = GrenadeObject is not null ? Instantiate(GrenadeObject, pos, rot) : null;
                Prefs.SetInt("Grenades", Math.Max(0, Prefs.GetInt("Grenades", 0) - 1));
                UpdateGrenadeStats();
            }
            if (thrown?.GetComponent<GrenadeScript>() is { } gs) { gs.player = grenOrigin; gs.grenade = true; }
        }
        if (timerGren <= 0f)
        {
            throwGrenade = false;
            // A press still standing after the throw would make Update start another one in the
            // next frame.
            if (InputComponent is not null) InputComponent.grenadePress = false;
            StartCoroutine(SelectWeapon(currentLoadedWeapon));
            once = true;
            timerGren = grenadeTimer;
        }
    }

    protected override void LateUpdate()
    {
        if (GS.IsAirMission() || mainCamTransform is null || myTransform is null) return;
        // A holder that is a child of the camera already moves with it; otherwise it copies the
        // camera's pose, after the Updates so that it uses the position of this frame.
        if (myTransform.parent != mainCamTransform)
        {
            myTransform.position = mainCamTransform.position;
            myTransform.rotation = mainCamTransform.rotation;
        }
    }

    public void DropWeapon(int weapon)
    {
        if (Slot(weapon) is not { } w) return;
        // Given up first, so neither the recount nor the next selection can find the gun still
        // owned.
        w.haveWeapon = false;
        SecondSource?.Stop();
        bool dead = FPSPlayerComponent is { hitPoints: < 1f };
        bool forward = FPSWalkerComponent is { inputY: > 0f };
        // Alive: 8 moving forward, 4 standing, 2 moving back. Dead: 4 moving forward, otherwise 2.
        float force = dead ? (forward ? 4f : 2f) : forward ? 8f : FPSWalkerComponent is { inputY: < 0f } ? 2f : 4f;
        if ((currentWeapon != backupWeapon || dead) && currentWeapon != 0) dropWeapon = true;
        UpdateTotalWeapons();
        if (w.weaponDropObj is not null && mainCamTransform is { } cam && playerObj is not null)
        {
            var fwd = playerObj.transform.forward;
            var drop = Instantiate(w.weaponDropObj, cam.position + fwd * 0.25f - Vector3.up * 0.25f, cam.rotation);
            if (drop.GetComponent<Rigidbody>() is { } rb)
            {
                rb.AddForce(fwd * force, ForceMode.Impulse);
                rb.AddTorque(Vector3.up * (GameRandom.value > 0.5f ? 7f : -7f), ForceMode.Impulse);
                rb.AddTorque(cam.right * (GameRandom.value > 0.5f ? 7f : -7f), ForceMode.Impulse);
            }
        }
        if (dead) { StartCoroutine(SelectWeapon(0)); return; }
        // With a counted gun left, the switch is not made here: dropWeapon makes Update call for
        // the next gun.
        if (totalWeapons > 0) return;
        // Nothing counted is left, so the backup comes up if it is owned and the player has more
        // than 1 hit point; otherwise slot 0, which is never refused for ownership.
        if (currentWeapon != 0 && currentWeapon != backupWeapon)
            StartCoroutine(SelectWeapon(Slot(backupWeapon) is { haveWeapon: true } && FPSPlayerComponent is not { hitPoints: <= 1f } ? backupWeapon : 0));
    }

    public void DisableSmokeGrenadeAfter() => smokeGrenade?.SetActive(false);

    // ---- the dark tunnel ----

    private AudioSource? SecondSource => aSources.Length > 1 ? aSources[1] : null;

    /// <summary>The second source holds its sound while time stands still and goes on when it runs again.</summary>
    private void PauseSecondSourceWithTheGame()
    {
        if (SecondSource is not { } second) return;
        if (Time.timeScale == 0f)
        {
            // audioPaused remembers a pause made here, so a source that was silent is not started
            // when time runs again.
            if (!audioPaused && second.isPlaying) { second.Pause(); audioPaused = true; }
        }
        else if (audioPaused) { second.UnPause(); audioPaused = false; }
    }

    /// <summary>The night-vision button's blink on the HUD, when it has one.</summary>
    private static Animator? NightButtonAnimator() => GUIManagerInGame.Instance?.nightVisionButton?.GetComponent<Animator>();

    private static void Paint(Renderer? surface, Material? look)
    {
        // sharedMaterial swaps the material without making a copy for the renderer; a missing look
        // keeps the old one.
        if (surface is not null && look is not null) surface.sharedMaterial = look;
    }

    /// <summary>
    /// The goggles go on in the dark tunnel: the button is spent (they stay on), the warning goes, the
    /// first objective is done and the second one's label shows for a moment.
    /// </summary>
    private void GogglesOnInTheTunnel()
    {
        if (GameObject.FindWithTag("Night") is { } button)
        {
            if (button.GetComponent<Button>() is { } b) b.interactable = false;
            if (button.GetComponent<Image>() is { } img) { var c = img.color; c.a = 0f; img.color = c; }
        }
        WarningNotify.Instance?.Disable();
        if (ObjectivesManager.Instance is { } objectives)
        {
            objectives.ObjectiveCompleted(0);
            if (objectives.missionObjectives.Count > 1)
                objectives.ShowNotificiationAlert(objectives.missionObjectives[1].MapLabel, 2f);
        }
    }

    public void AnimateDarkTunnel()
    {
        if (NightButtonAnimator() is { } blink) blink.SetInteger("animState", 1);
        // switchGoggle is tested at each link of the chain, so pressing the goggles button at any
        // point before the end stops it; the press counts, not the end of the hands' timer.
        if (switchGoggle) return;
        if (tunnelGroundMesh?.GetComponent<Animator>() is { } ground) ground.enabled = true;
        Invoke(nameof(TunnelDark), 1f);
    }

    public void TunnelDark()
    {
        if (switchGoggle) return;
        if (tunnelGroundMesh?.GetComponent<Animator>() is { } ground) ground.enabled = false;
        Paint(tunnelGroundMesh, tunnelGroundDark);
        Paint(tunnelWoodMesh, tunnelWoodsDark);
        Paint(tunnelLightsMesh, tunnelLightsDark);
        ObjectivesManager.Instance?.ShowNotificiationAlert("Enemy has cut down the power. Equip night vision goggles.", 0.25f);
        WarningNotify.Instance?.Notify("Equip Night Vision", 10, 0f);
        Invoke(nameof(KillPlayer), 10f);
    }

    public void KillPlayer()
    {
        if (NightButtonAnimator() is { } blink) blink.enabled = false;
        // The blink ends either way; the damage comes only if the goggles were not asked for in
        // time.
        if (!switchGoggle) FPSPlayerComponent?.ApplyDamage(10000f, false);
    }
}
