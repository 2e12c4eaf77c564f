/*
 * Keeps the tank's gun mode and its inside or outside view, and makes the scene objects follow
 * them. Choosing a mode only records it and updates the outside crosshairs and mode buttons;
 * LateUpdate then applies the matching cameras, fire buttons and gun controllers every frame.
 * Getting in or out flips isInside and switches the interior at once, while LateUpdate keeps the
 * crosshairs in step. The mode is static, so other classes read it without an instance.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The tank's gun-mode switch: main gun, anti-aircraft gun, coaxial gun or smoke launcher, each
/// with its fire buttons, crosshair and camera; and the inside view with its screens.
/// </summary>
public sealed class TankManager : Behaviour
{
    /// <summary>
    /// The values double as indexes into gunButtons, so that array must keep this order.
    /// </summary>
    public enum TankMode { mainGun = 0, antiAirCraftGun = 1, coaxialGun = 2, smokeGrenade = 3 }

    public GameObject? TankMissileButtons, TanAtniAirCraftGunButtons, TankCoaxialButtons, TankSmokeButtons;
    public GameObject? TankMissileCamera, TankAtniAirCamera;
    public VGMTankGunController? TankMissileControl, TankAtniAirControl;
    public GameObject? TurretScreenCamera, AntiAirCraftScreenCamera, TankInterior, FrontScreenCamera;
    public GameObject? getInsideButton, getOutSideButton;

    /// <summary>The current gun mode; anti-aircraft (1) makes the anti-aircraft camera the live one.</summary>
    public static TankMode tankMode;
    public static bool Missile, Coaxial;
    public GameObject? bigCrossair, smallCrossair, bigCrossairInside, smallCrossairInside;
    public GameObject? airstrikeButton;
    public bool isInside;
    public Button?[] gunButtons = new Button?[4];

    public static TankManager? tankManagerInstance;
    static TankManager() => StaticReset.Register(() => { tankMode = TankMode.mainGun; tankManagerInstance = null; Missile = Coaxial = false; });

    protected override void Awake()
    {
        // The first manager to wake keeps the instance, but each one that wakes resets the shared
        // mode to the main gun.
        if (tankManagerInstance == null) tankManagerInstance = this;
        MissileCamera();
    }

    protected override void OnDestroy()
    {
        // Only the manager that holds the instance clears it, so a spare one can go without losing
        // it.
        if (tankManagerInstance == this) tankManagerInstance = null;
    }

    // ---- mode buttons ----

    public void MissileCamera() => Select(TankMode.mainGun);
    public void AntiAirCraftCamera() => Select(TankMode.antiAirCraftGun);
    public void CoaxialCamera() => Select(TankMode.coaxialGun);
    public void SmokeCamera() => Select(TankMode.smokeGrenade);

    private void Select(TankMode mode)
    {
        tankMode = mode;
        bool big = mode is TankMode.mainGun or TankMode.smokeGrenade;
        bigCrossair?.SetActive(big);
        smallCrossair?.SetActive(!big);
        // The current mode's button is locked and the others are freed: coaxialGun is 2, so
        // gunButtons[2] is locked while 0, 1 and 3 can be pressed.
        for (int i = 0; i < gunButtons.Length; i++)
            if (gunButtons[i] is { } b) b.interactable = i != (int)mode;
    }

    // ---- views ----

    public void GetInTank()
    {
        isInside = true;
        airstrikeButton?.SetActive(false);
        GUIManagerInGame.Instance?.airstrikeButton?.SetActive(false);
        bool anti = tankMode == TankMode.antiAirCraftGun;
        AntiAirCraftScreenCamera?.SetActive(anti);
        TurretScreenCamera?.SetActive(!anti);
        getInsideButton?.SetActive(false);
        getOutSideButton?.SetActive(true);
        TankInterior?.SetActive(true);
        FrontScreenCamera?.SetActive(true);
    }

    public void GetOutOfTank()
    {
        isInside = false;
        airstrikeButton?.SetActive(true);
        GUIManagerInGame.Instance?.airstrikeButton?.SetActive(true);
        // Both screens go off here because LateUpdate sets them only while inside.
        AntiAirCraftScreenCamera?.SetActive(false);
        TurretScreenCamera?.SetActive(false);
        getOutSideButton?.SetActive(false);
        getInsideButton?.SetActive(true);
        TankInterior?.SetActive(false);
        FrontScreenCamera?.SetActive(false);
    }

    // ---- each frame, after every update ----

    protected override void LateUpdate()
    {
        // Inactive children are searched too: anti-aircraft mode switches this camera off, and on
        // the way back it must be found before Apply switches it on.
        var orbit = TankMissileCamera?.GetComponentInChildren<VGMCamera>(true);
        switch (tankMode)
        {
            case TankMode.mainGun:
                Apply(missile: true, turret: true, smoke: false, coaxial: false);
                orbit?.SetToBarrel();
                break;
            case TankMode.antiAirCraftGun:
                Apply(missile: false, turret: false, smoke: false, coaxial: false);
                break;
            case TankMode.coaxialGun:
                Apply(missile: false, turret: true, smoke: false, coaxial: true);
                // The orbit keeps its angles but takes the coaxial pivot and limits. Once there
                // has been input, a pitch of 30 from the barrel view is clamped to 10 under the
                // default limits.
                orbit?.SetToCoaxial();
                break;
            case TankMode.smokeGrenade:
                Apply(missile: false, turret: true, smoke: true, coaxial: false);
                orbit?.SetToBarrel();
                break;
        }
        if (isInside)
        {
            // Only the images are hidden, since Select sets the objects' active state by mode. A
            // mode chosen inside thus shows its right crosshair on getting out.
            SetImage(bigCrossair, false);
            SetImage(smallCrossair, false);
            bool anti = tankMode == TankMode.antiAirCraftGun;
            AntiAirCraftScreenCamera?.SetActive(anti);
            smallCrossairInside?.SetActive(anti);
            TurretScreenCamera?.SetActive(!anti);
            // Inside, the coaxial gun shares the big crosshair, though outside it has the small
            // one.
            bigCrossairInside?.SetActive(!anti);
        }
        else
        {
            bigCrossairInside?.SetActive(false);
            smallCrossairInside?.SetActive(false);
            SetImage(bigCrossair, true);
            SetImage(smallCrossair, true);
        }
    }

    /// <summary>
    /// The turret flag also decides the anti-aircraft set, which gets its opposite, so just one of
    /// the two cameras and gun controllers is on. Main, coaxial and smoke all pass true because
    /// they fire through TankMissileControl.
    /// </summary>
    private void Apply(bool missile, bool turret, bool smoke, bool coaxial)
    {
        TankMissileButtons?.SetActive(missile);
        TankMissileCamera?.SetActive(turret);
        if (TankMissileControl != null) TankMissileControl.enabled = turret;
        TanAtniAirCraftGunButtons?.SetActive(!turret);
        TankAtniAirCamera?.SetActive(!turret);
        if (TankAtniAirControl != null) TankAtniAirControl.enabled = !turret;
        TankSmokeButtons?.SetActive(smoke);
        TankCoaxialButtons?.SetActive(coaxial);
    }

    private static void SetImage(GameObject? crosshair, bool on)
    {
        if (crosshair != null && crosshair.GetComponent<Image>() is { } img) img.enabled = on;
    }
}
