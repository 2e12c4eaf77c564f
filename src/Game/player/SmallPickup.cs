using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>What a drink and a food share: the player they serve, lowering a need, healing, and the two sounds.</summary>
public abstract class SmallPickup : Behaviour
{
    public GameObject? playerObj;
    public Transform? myTransform;
    public bool removeOnUse = true;
    public AudioClip? pickupSound, fullSound;
    public float healthToRestore = 10f;
    public FPSPlayer? FPSPlayerComponent;

    protected override void Awake() => myTransform = transform;

    /// <summary>The player's need this item lowers, how much, and how to lower it.</summary>
    protected abstract (float need, float remove, Action<float> update) Need(FPSPlayer p);

    public void PickUpItem()
    {
        playerObj ??= GameObject.FindWithTag("MainCamera")?.GetComponent<CameraKick>()?.playerObj;
        FPSPlayerComponent ??= playerObj?.GetComponent<FPSPlayer>();
        if (FPSPlayerComponent is not { } p) return;
        var (need, remove, update) = Need(p);
        if (Take(p, need, remove, update, healthToRestore, pickupSound, fullSound, transform.position) && removeOnUse) Destroy(gameObject);
    }

    private static bool Take(FPSPlayer p, float need, float remove, Action<float> update, float heal, AudioClip? pickup, AudioClip? full, Vector3 at)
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
