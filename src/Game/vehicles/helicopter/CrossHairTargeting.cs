/*
 * Casts one ray a frame through the middle of the helicopter's active camera and keeps the result
 * in lastPoint, lastTarget, hitSuccess and lastDestroyable, which HelicopterController reads when
 * it fires. The first half of Update sorts what was hit into target, civilian house or anything
 * else, and sets the crosshair and panel to match. The second half decides whether the house
 * locked earlier stays locked, even when the ray has moved off it.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// What the centre of the helicopter's view points at: a ray from the active camera colours the
/// crosshair, locks strongholds within reach for the rockets, and warns off civilian houses.
/// </summary>
public sealed class CrossHairTargeting : Behaviour
{
    public Image? crossHair;
    public Image? LockedSprite;
    public Color unlockStateColor = Color.green;
    public Color lockStateColor = Color.red;
    public Color DontShootStateColor = new(1f, 0.85f, 0.1f);
    public GameObject? lastTarget;
    public DestroyableHouse? lastDestroyable;
    public Vector3 lastPoint;
    public bool hitSuccess;
    public HelicopterController? heliController;
    public Animator? missileButtonAnimator;
    public GameObject? DontShootPanel;
    public float rayRange = 1000f, shootRange = 250f;
    public float targetAngle;
    public LayerMask searchmask = ~0;

    /// <summary>
    /// The marker is the crosshair's first child, so the order of its children matters.
    /// </summary>
    private GameObject? LockMarker => crossHair is not null && crossHair.transform.childCount > 0 ? crossHair.transform.GetChild(0).gameObject : null;
    private bool Guided => heliController is { IsGuidedMissileSystemOn: true };

    protected override void Start()
    {
        heliController = GetComponent<HelicopterController>();
        if (crossHair is not null) crossHair.color = unlockStateColor;
    }

    public void EnableTargetlockState()
    {
        if (Guided) LockMarker?.SetActive(true);
    }

    public void DisableTargetLockedState() => LockMarker?.SetActive(false);

    private void Colour(Color c) { if (crossHair is not null) crossHair.color = c; }
    private void Locked(bool on) { if (LockedSprite is not null) LockedSprite.enabled = on; }

    protected override void Update()
    {
        var cam = heliController?.activeCamera;
        if (cam == null) return;
        var ray = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        if (Physics.Raycast(ray, out var hit, rayRange, searchmask))
        {
            var c = hit.collider;
            // The collider sits on a child of the house; the tag and the DestroyableHouse
            // component are on its parent.
            bool houseHit = c.transform.parent is { } p && p.CompareTag(DestroyableHouse.Tag);
            if (houseHit || Missilecollision.SoldierRoot(c) is not null)
            {
                // The ray reaches rayRange but a lock needs shootRange: at the default values a
                // house 600 away turns the crosshair red without being locked.
                if (houseHit && Vector3.Distance(transform.position, c.transform.position) < shootRange
                    && c.transform.parent!.GetComponent<DestroyableHouse>() is { } h)
                {
                    // Locking runs only when the house changes, so staying on one house does not
                    // repeat the calls. In guided mode the house itself is not marked;
                    // LockedSprite shows the lock instead.
                    if (h != lastDestroyable)
                    {
                        if (!Guided) h.LockTarget();
                        if (lastDestroyable != null) lastDestroyable.UnockTarget();
                        lastDestroyable = h;
                    }
                    if (Guided) Locked(true);
                }
                lastTarget = c.gameObject;
                Colour(lockStateColor);
                EnableTargetlockState();
                DontShootPanel?.SetActive(false);
            }
            else if (c.CompareTag("Dirt") && c.gameObject.name is "House_One" or "House_Two")
            {
                DontShootPanel?.SetActive(true);
                Colour(DontShootStateColor);
                Locked(false);
            }
            else
            {
                Locked(false);
                DontShootPanel?.SetActive(false);
                Colour(unlockStateColor);
                // The marker stays while a rocket is in flight; MissilHit removes it after the
                // last one.
                if (heliController is not { IsMissileFollowing: true }) DisableTargetLockedState();
            }
            lastPoint = hit.point;
            hitSuccess = true;
        }
        else
        {
            Colour(unlockStateColor);
            // A miss leaves lastPoint and lastTarget at their old values, so readers must check
            // hitSuccess first.
            hitSuccess = false;
        }

        if (lastDestroyable == null) return;
        var camT = cam.transform;
        // The vector runs from the house back to the camera, so 180 means dead ahead and 90 means
        // abeam. Below 135 the house is more than 45 degrees off the view's axis.
        targetAngle = Vector3.Angle(camT.forward, camT.position - lastDestroyable.transform.position);
        // A lock is won within shootRange but lost only beyond rayRange, so it does not flicker at
        // the edge of reach.
        if (targetAngle < 135f || lastDestroyable.health < 0f || Vector3.Distance(lastDestroyable.transform.position, camT.position) > rayRange)
        {
            lastDestroyable.UnockTarget();
            lastDestroyable = null;
        }
        // The frame that drops the lock still gets here, which is how the button's flag returns to
        // false.
        bool locked = lastDestroyable != null;
        if (missileButtonAnimator is not null && missileButtonAnimator.GetBool("lock") != locked) missileButtonAnimator.SetBool("lock", locked);
    }
}
