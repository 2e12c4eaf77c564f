using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The first-person player: hit points, damage intake, the zoom toggle and the auto-fire lock, so far.</summary>
public sealed class FPSPlayer : Behaviour
{
    public float hitPoints = 100f;
    public float maximumHitPoints = 100f;
    public bool autofireTargetLocked;
    public bool zoomed;
    public float zoomDelay = 0.4f;
    public float zoomStart = -2f, zoomEnd, zoomStopTime;
    public bool zoomBtnState = true;
    public float timeLastDamaged;
    public InputControl? InputComponent;
    public FPSRigidBodyWalker? FPSWalkerComponent;
    public Ironsights? IronsightsComponent;
    /// <summary>The gun in hand, kept by the inventory.</summary>
    public WeaponBehavior? WeaponBehaviorComponent;
    private bool zoomRequested;

    protected override void Start()
    {
        InputComponent = GetComponent<InputControl>();
        FPSWalkerComponent = GetComponent<FPSRigidBodyWalker>();
        IronsightsComponent = GetComponent<Ironsights>();
    }

    protected override void Update()
    {
        // The HUD's health readout follows the player.
        GUIManagerInGame.health = hitPoints;
        if (IronsightsComponent is { } sights) zoomDelay = sights.zoomMode switch { 0 => 0f, 1 => 999f, _ => 0.4f };
    }

    protected override void FixedUpdate()
    {
        // Zoom: a tap toggles, a hold zooms until released (with the default mode).
        var gun = WeaponBehaviorComponent;
        bool request = InputComponent is { zoomHold: true } && (gun is null || gun.canZoom)
                       && IronsightsComponent is not { reloading: true } && FPSWalkerComponent is not { hideWeapon: true };
        float now = Time.time;
        if (request && !zoomRequested)
        {
            zoomStart = now;
            if (zoomEnd - now < zoomDelay * Time.timeScale) zoomed = !zoomed;
            if (!zoomed) zoomStopTime = now;
        }
        else if (!request && zoomRequested)
        {
            zoomEnd = now;
            if (now - zoomStart > zoomDelay * Time.timeScale) { zoomed = false; zoomStopTime = now; }
        }
        zoomRequested = request;
    }

    /// <summary>Forces the view out of the zoom (reloads and weapon switches).</summary>
    public void Unzoom()
    {
        if (zoomed) zoomStopTime = Time.time;
        zoomed = false;
    }

    /// <summary>A living player regains hit points up to the maximum.</summary>
    public void HealPlayer(float healAmt)
    {
        if (hitPoints < 1f) return;
        hitPoints = MathF.Min(maximumHitPoints, hitPoints + healAmt);
    }

    /// <summary>Damage intake; the death path belongs to the health and armour work.</summary>
    public void ApplyDamage(float damage, bool fromFall)
    {
        if (hitPoints < 1f) return;
        timeLastDamaged = Time.time;
        hitPoints -= damage;
        if (hitPoints < 1f) gameObject.SendMessage("Die");
    }

    /// <summary>Puts on bought armour (the H key and the HUD's armour button).</summary>
    public void EquipArmor() { }
}
