using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Food: stills hunger and restores a little health while the player is hungry.</summary>
public sealed class FoodPickup : Behaviour
{
    public GameObject? playerObj;
    public Transform? myTransform;
    public bool removeOnUse = true;
    public AudioClip? pickupSound, fullSound;
    public float hungerToRemove = 50f, healthToRestore = 10f;
    public FPSPlayer? FPSPlayerComponent;

    protected override void Awake() => myTransform = transform;

    public void PickUpItem()
    {
        playerObj ??= GameObject.FindWithTag("MainCamera")?.GetComponent<CameraKick>()?.playerObj;
        FPSPlayerComponent ??= playerObj?.GetComponent<FPSPlayer>();
        if (FPSPlayerComponent is not { } p) return;
        if (SmallPickup.Take(p, p.hungerPoints, hungerToRemove, p.UpdateHunger, healthToRestore, pickupSound, fullSound, transform.position)
            && removeOnUse) Destroy(gameObject);
    }
}

/// <summary>What a drink and a food share: lower a need, heal, and the two sounds.</summary>
internal static class SmallPickup
{
    public static bool Take(FPSPlayer p, float need, float remove, Action<float> update, float heal, AudioClip? pickup, AudioClip? full, Vector3 at)
    {
        bool sound = Prefs.GetInt("soundfx", 0) == 1;
        if (need <= 0f)
        {
            if (full is not null && sound) AudioSource.PlayClipAtPoint(full, at, 0.75f);
            return false;
        }
        update(-MathF.Min(remove, need));
        p.HealPlayer(heal);
        if (pickup is not null && sound) AudioSource.PlayClipAtPoint(pickup, at, 0.75f);
        return true;
    }
}
