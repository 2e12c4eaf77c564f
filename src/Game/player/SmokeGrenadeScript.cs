/*
 * Carries a smoke grenade through throw, landing and fade, each stage started once by a flag or a
 * timer. Awake shows the trail, hides the cloud and, if no player transform was given, arms the
 * throw from the weapon holder's origin. FixedUpdate spends that throw as a single impulse, the
 * first hit on an accepted layer swaps trail for cloud, and a delayed call starts the coroutine
 * that thins the cloud and destroys the object.
 */
using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The player's smoke grenade: trails smoke in flight, blooms into a cloud where it lands, fades and goes.</summary>
public sealed class SmokeGrenadeScript : Behaviour
{
    public const float CloudSeconds = 10f;

    public Transform? player;
    public GameObject? explosion;
    public GameObject? explosionInstance;
    public bool grenade;
    public float force = 200f;
    public Rigidbody? rb;
    public Transform? myTransform;
    public AudioClip? collideThudSound;
    public AudioSource? audioSource;
    public Vector3 forceDirection;
    public GameObject? indicatorCanvas;
    /// <summary>The trail in flight.</summary>
    public GameObject? initSmoke;
    /// <summary>The cloud on the ground.</summary>
    public ParticleSystem? endSmoke;
    public ParticleSystem? system;
    public Material? ReferenceMat;
    /// <summary>The cloud's own copy of the reference material, so one fading cloud leaves the others alone.</summary>
    public Material? mat;
    public bool thudPlayed;
    /// <summary>Current cloud alpha, 0..255.</summary>
    public float alpha = 255f;
    private bool activated;

    protected override void Awake()
    {
        if (activated) return;
        activated = true;
        initSmoke?.SetActive(true);
        endSmoke?.gameObject.SetActive(false);
        system ??= endSmoke;
        if (ReferenceMat is not null && endSmoke?.GetComponent<ParticleSystemRenderer>() is { } r)
        {
            mat = new Material(ReferenceMat);
            // FadeOut recolours this copy through mat, so the renderer must use it and not the
            // reference material.
            r.sharedMaterial = mat;
        }
        audioSource ??= GetComponent<AudioSource>();
        myTransform = transform;
        rb ??= GetComponent<Rigidbody>();
        // Thrown from the player's hand when nobody aimed it otherwise.
        if (player is null && GameObject.FindWithTag("MainCamera")?.GetComponentInChildren<PlayerWeapons>() is { grenOrigin: { } origin })
        {
            player = origin;
            // Only this branch arms the throw here; code that sets player itself must also set
            // grenade.
            grenade = true;
        }
    }

    protected override void FixedUpdate()
    {
        if (!grenade) return;
        if (player is not null) forceDirection = player.forward;
        // One impulse, not a lasting push: with force 200 and a 0.02 s step it is 200 * 0.02 = 4
        // along the direction. Without a player transform, forceDirection is used as it was set.
        rb?.AddForce(forceDirection * force * Time.fixedDeltaTime, ForceMode.Impulse);
        grenade = false;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // Hits on other layers leave the grenade trailing. The flag guards the whole landing, not
        // just the thud: a second bounce would otherwise queue another fade.
        if (thudPlayed || collision.gameObject.layer is not (10 or 30)) return;
        thudPlayed = true;
        if (Prefs.GetInt("soundfx", 0) == 1 && collideThudSound is not null) audioSource?.PlayOneShot(collideThudSound);
        initSmoke?.SetActive(false);
        endSmoke?.gameObject.SetActive(true);
        endSmoke?.Play();
        // Invoke finds its target by name and cannot run a coroutine itself, hence the small
        // wrapper method.
        Invoke(nameof(StartSmokeFadeout), CloudSeconds);
    }

    public void StartSmokeFadeout() => StartCoroutine(FadeOut());

    private IEnumerator FadeOut()
    {
        alpha = 255f;
        while (true)
        {
            yield return new WaitForSeconds(0.1f);
            alpha -= 5f;
            // 255 falls by 5 a step, so 50 tints are shown, from 250 down to 5, and the 51st step
            // ends the loop after about 5.1 s.
            if (alpha <= 0f) break;
            var tint = new Color(155f / 255f, 155f / 255f, 155f / 255f, alpha / 255f);
            if (mat is not null) mat.color = tint;
            // The start colour reaches only particles emitted from now on; the material tint above
            // fades those already in the air.
            if (endSmoke is not null) endSmoke.main.startColor = tint;
        }
        Destroy(gameObject, 1f);
    }
}
