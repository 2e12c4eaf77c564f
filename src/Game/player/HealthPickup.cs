/*
 * Heals the player who uses the pack, then plays a sound and, if removeOnUse is set, destroys the
 * pack.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>A health pack the player takes with the use ray.</summary>
public sealed class HealthPickup : Behaviour
{
    public GameObject? playerObj;
    public Transform? myTransform;
    public float healthToAdd = 25f;
    public bool removeOnUse = true;
    public AudioClip? pickupSound, fullSound;
    public Texture2D? healthPickupReticle;

    protected override void Awake()
    {
        myTransform = transform;
        playerObj ??= GameObject.FindWithTag("MainCamera")?.GetComponent<CameraKick>()?.playerObj;
    }

    public void PickUpItem()
    {
        // Looked up again in case no player was found in Awake.
        playerObj ??= GameObject.FindWithTag("MainCamera")?.GetComponent<CameraKick>()?.playerObj;
        if (playerObj?.GetComponent<FPSPlayer>() is not { } player) return;
        // At full health the pack is neither used up nor removed; only fullSound plays.
        if (player.hitPoints < player.maximumHitPoints)
        {
            player.HealPlayer(healthToAdd);
            Play(pickupSound);
            if (removeOnUse) Destroy(gameObject);
        }
        else Play(fullSound);
    }

    private void Play(AudioClip? clip)
    {
        // Silent unless the soundfx preference is 1; a missing preference counts as 0.
        if (clip is not null && Prefs.GetInt("soundfx", 0) == 1) AudioSource.PlayClipAtPoint(clip, transform.position, 0.75f);
    }
}
