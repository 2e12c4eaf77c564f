using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>A drink: quenches thirst and restores a little health while the player is thirsty.</summary>
public sealed class DrinkPickup : Behaviour
{
    public GameObject? playerObj;
    public Transform? myTransform;
    public bool removeOnUse = true;
    public AudioClip? pickupSound, fullSound;
    public float thirstToRemove = 50f, healthToRestore = 10f;
    public FPSPlayer? FPSPlayerComponent;

    protected override void Awake() => myTransform = transform;

    public void PickUpItem()
    {
        playerObj ??= GameObject.FindWithTag("MainCamera")?.GetComponent<CameraKick>()?.playerObj;
        FPSPlayerComponent ??= playerObj?.GetComponent<FPSPlayer>();
        if (FPSPlayerComponent is not { } p) return;
        if (SmallPickup.Take(p, p.thirstPoints, thirstToRemove, p.UpdateThirst, healthToRestore, pickupSound, fullSound, transform.position)
            && removeOnUse) Destroy(gameObject);
    }
}
