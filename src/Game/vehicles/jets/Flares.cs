/*
 * Covers the jet's flares from launch to supply. flaregun fires while its count and delay allow,
 * using Invoke to end the delay and refill the load. flarebullet runs a burning phase by
 * coroutine, and its Update fades light, sound and smoke afterwards. FlareSpawner places copies of
 * its prefab on a timer, and flareround raises the launcher's spareRounds when the player touches
 * it.
 */
using System.Collections;
using Vanguard.Engine;

#pragma warning disable CS8981 // the flare components keep their lower-case names
namespace Vanguard.Game
{
    /// <summary>
    /// The jet's flare launcher: six flares a load from its launch points, one a second while the
    /// button or B is held, a full load again 5 s after the sixth.
    /// </summary>
    public sealed class flaregun : Behaviour
    {
        public Rigidbody? flareBullet;
        public List<Transform> barrelEnd = new();
        public GameObject? muzzleParticles;
        public AudioClip? flareShotSound, noAmmoSound, reloadSound;
        public int bulletSpeed = 20;
        public int bulletUpSpeed = 20;
        public int maxSpareRounds = 5;
        public int spareRounds = 3;
        public int currentRound;
        /// <summary>
        /// Both the load and the index of the next launch point: it runs from 5 down to 0, which
        /// makes six flares, and -1 means empty.
        /// </summary>
        public int numberOfButtlets = 5;
        /// <summary>
        /// True between a shot and DelayIt; it keeps a held button from firing every frame.
        /// </summary>
        public bool delayForEachFlare;
        public float delayBetweenEachBullet = 1f;
        public float reloadingTime = 5f;
        public bool shootingFlareStart;
        private AudioSource? audioSource;

        protected override void Start()
        {
            // Overrides a value set on the component, so each launcher starts with a full load.
            numberOfButtlets = 5;
            audioSource = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        }

        public void StartShooting() => shootingFlareStart = true;
        public void StopShooting() => shootingFlareStart = false;

        protected override void Update()
        {
            if (numberOfButtlets >= 0 && !delayForEachFlare && (Input.GetKey(KeyCode.B) || shootingFlareStart)) Fire();
        }

        private void Fire()
        {
            if (flareShotSound != null) audioSource?.PlayOneShot(flareShotSound);
            // With fewer launch points than flares, the first shots leave from the launcher
            // itself: with four points, counts 5 and 4 do so.
            var at = numberOfButtlets < barrelEnd.Count ? barrelEnd[numberOfButtlets] : transform;
            if (flareBullet != null)
            {
                var flare = EngineObject.Instantiate(flareBullet.gameObject, at.position, at.rotation);
                // With a bulletSpeed of 20 the push is 20 forward and 120 up, so the flare is
                // thrown mostly upward.
                if (flare.GetComponent<Rigidbody>() is { } rb) rb.AddForce(at.forward * bulletSpeed + at.up * (bulletSpeed + 100));
            }
            if (muzzleParticles != null) EngineObject.Destroy(EngineObject.Instantiate(muzzleParticles, at.position, at.rotation), 2f);
            numberOfButtlets -= 1;
            delayForEachFlare = true;
            Invoke(nameof(DelayIt), delayBetweenEachBullet);
            // DelayIt clears the delay long before this reload at the default times, but the count
            // of -1 keeps Update from firing until then.
            if (numberOfButtlets < 0) Invoke(nameof(Reload), reloadingTime);
        }

        public void DelayIt() => delayForEachFlare = false;
        public void Reload() => numberOfButtlets = 5;
    }

    /// <summary>A burning flare: flickers for nine seconds, then fades; gone at ten.</summary>
    public sealed class flarebullet : Behaviour
    {
        public Light? flarelight;
        public AudioSource? flaresound;
        public ParticleSystem? smokepParSystem;
        public bool burning;
        public float smooth = 2.4f;
        public float flareTimer = 9f;
        public AudioClip? flareBurningSound;

        protected override void Start()
        {
            // Started by name, so renaming flareLightoff means changing this string as well.
            StartCoroutine("flareLightoff");
            flarelight ??= GetComponentInChildren<Light>();
            flaresound ??= GetComponent<AudioSource>();
            smokepParSystem ??= GetComponentInChildren<ParticleSystem>();
            if (flareBurningSound != null) flaresound?.PlayOneShot(flareBurningSound);
            // The extra second is the time left for the fade in Update.
            EngineObject.Destroy(gameObject, flareTimer + 1f);
        }

        public IEnumerator flareLightoff()
        {
            burning = true;
            yield return new WaitForSeconds(flareTimer);
            // Clearing the flag hands the flare over to the fading branch of Update.
            burning = false;
        }

        protected override void Update()
        {
            if (burning)
            {
                if (flarelight != null) flarelight.intensity = GameRandom.Range(2f, 6f);
                return;
            }
            // Each frame takes a share of what is left: at 60 frames a second 2.4 / 60 = 4
            // percent. The values near zero without quite reaching it, and the timed Destroy ends
            // the flare.
            float f = Time.deltaTime * smooth;
            if (flarelight != null)
            {
                flarelight.intensity = Mathf.Lerp(flarelight.intensity, 0f, f);
                flarelight.range = Mathf.Lerp(flarelight.range, 0f, f);
            }
            if (flaresound != null) flaresound.volume = Mathf.Lerp(flaresound.volume, 0f, f);
            if (smokepParSystem != null)
            {
                smokepParSystem.startSize = Mathf.Lerp(smokepParSystem.startSize, 0f, Time.deltaTime * 5f);
            }
        }
    }

    /// <summary>A flare pick-up: the player's jet takes it while its spare counter is below the cap.</summary>
    public sealed class flareround : Behaviour
    {
        /// <summary>
        /// The field shares its name with the component type; inside GetComponent's angle brackets
        /// the name means the type.
        /// </summary>
        public GameObject? flaregun;
        public flaregun? flare;
        public AudioClip? pickupSound;
        private bool taken;

        protected override void Start() => Find();

        private void Find()
        {
            // Found by object name, so the launcher's object must be called exactly this.
            flaregun = GameObject.Find("flaregun");
            flare = flaregun != null ? flaregun.GetComponent<flaregun>() : null;
        }

        protected override void OnTriggerEnter(Collider other)
        {
            if (taken || !other.CompareTag("Player")) return;
            // Made before the jet was chosen, the pick-up looks for the launcher again when touched.
            if (flare == null) Find();
            // A full launcher leaves the pick-up in place for a later touch.
            if (flare == null || flare.spareRounds >= flare.maxSpareRounds) return;
            // The object outlives the touch by the length of its sound; the flag keeps a second
            // touch in that time from counting again.
            taken = true;
            if (pickupSound != null) AudioSource.PlayClipAtPoint(pickupSound, transform.position);
            flare.spareRounds += 1;
            EngineObject.Destroy(gameObject, pickupSound != null ? pickupSound.length : 0f);
        }
    }

    /// <summary>Places a flare pick-up at its own position every <see cref="spawnDelay"/> seconds while it exists.</summary>
    public sealed class FlareSpawner : Behaviour
    {
        public GameObject? flareRound;
        public float spawnDelay = 10f;

        protected override void Start() => StartCoroutine(Spawn());

        private IEnumerator Spawn()
        {
            while (true)
            {
                // The wait comes first, so nothing appears until one full delay after the start.
                yield return new WaitForSeconds(spawnDelay);
                if (flareRound != null) EngineObject.Instantiate(flareRound, transform.position, Quaternion.identity);
            }
        }
    }
}
