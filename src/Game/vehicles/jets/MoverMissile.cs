/*
 * Flies missiles and settles what a projectile does when it hits or runs out of time. MoverMissile
 * sets velocity in the physics step and steers, seeks and watches its age in Update; shortly
 * before its life ends it calls Active on the Damage component beside it. Damage can also be set
 * off by a contact or its own timer, and all three ways meet in Active, which lets one blast
 * through per flight. Both classes work with or without an ObjectPool, and a reused missile
 * depends on OnSpawn and OnEnable to clear the state of its last flight.
 */
using Vanguard.Engine;
using Vanguard.Game.StrafeKit;

namespace Vanguard.Game.QLVWeaponSystem
{
    /// <summary>
    /// A self-propelled missile: flies along its nose, turns towards its target, can look for one
    /// by itself, explodes at the end of its life, and warns the player of its approach.
    /// </summary>
    public sealed class MoverMissile : WeaponBase
    {
        public const string AlertText = "Alert!!! Incoming Missile";
        public const float AlertDistance = 1000f;

        public float Damping = 3f;
        public float Speed = 80f;
        public float SpeedMax = 80f;
        public float SpeedMult = 1f;
        public Vector3 Noise = new(20f, 20f, 20f);
        /// <summary>
        /// Cosine of the half-angle of the seeking cone: 0.5 is 60 degrees. The same value decides
        /// when a target is picked up and when it is lost.
        /// </summary>
        public float TargetLockDirection = 0.5f;
        public int DistanceLock = 70;
        /// <summary>
        /// Counted in Update calls, not seconds, so the time between searches depends on the frame
        /// rate.
        /// </summary>
        public int DurationLock = 40;
        public bool Seeker;
        public float LifeTime = 5f;
        public bool locked;
        public int timetorock;
        public float timeCount;
        /// <summary>
        /// The launch speed, kept because Speed grows in flight and a reused missile has to start
        /// slow again.
        /// </summary>
        public float speedTemp;
        public bool notificationShown;
        private Rigidbody? body;

        protected override void Awake()
        {
            speedTemp = Speed;
            objectPool = GetComponent<ObjectPool>();
            body = GetComponent<Rigidbody>();
        }

        protected override void Start()
        {
            objectPool ??= GetComponent<ObjectPool>();
            // The removal set here is the backstop at full LifeTime; Update sets off the blast
            // half a second earlier.
            if (objectPool != null) objectPool.SetDestroy(LifeTime);
            else EngineObject.Destroy(gameObject, LifeTime);
            timeCount = Time.time;
        }

        public override void OnSpawn()
        {
            // The old target is dropped here, so a launcher has to assign the new one after this
            // call.
            Target = null;
            Speed = speedTemp;
            timeCount = Time.time;
            locked = false;
            notificationShown = false;
            objectPool ??= GetComponent<ObjectPool>();
            objectPool?.SetDestroy(LifeTime);
        }

        protected override void FixedUpdate()
        {
            // Speed is units a second; the jitter is a velocity of its own.
            var jitter = new Vector3(GameRandom.Range(-Noise.x, Noise.x), GameRandom.Range(-Noise.y, Noise.y), GameRandom.Range(-Noise.z, Noise.z));
            // The velocity is built afresh each step, so the jitter shakes the path without adding
            // up: up to 20 units a second on each world axis beside a forward speed of 80.
            var v = transform.forward * Speed + jitter;
            if (body != null) body.velocity = v;
            else transform.position += v * Time.fixedDeltaTime;
            // Has no effect while Speed equals SpeedMax, as by default; otherwise the last
            // increase may overshoot the limit by a fraction of one step.
            if (Speed < SpeedMax) Speed += SpeedMult * Time.fixedDeltaTime;
        }

        protected override void Update()
        {
            // A missile resting in its pool must not seek, warn or explode.
            if (objectPool != null && !objectPool.Active) return;
            // With a LifeTime of 5 the blast comes at 4.5 s, before the removal at 5 s would take
            // the missile away without one.
            if (Time.time >= timeCount + LifeTime - 0.5f)
            {
                GetComponent<Damage>()?.Active();
                // Restarting the clock keeps this from firing again on the next frames.
                timeCount = Time.time;
            }
            if (Target != null)
            {
                var to = Target.transform.position - transform.position;
                // A missile exactly on its target has no direction to turn to, and the target is
                // kept.
                if (to.sqrMagnitude > 0f)
                {
                    transform.rotation = Quaternion.Slerp(transform.rotation, Quaternion.LookRotation(to), Time.deltaTime * Damping);
                    // Tested after the turn, so the missile gets this frame's steering before a
                    // target more than 60 degrees off its nose is given up.
                    if (Vector3.Dot(to.normalized, transform.forward) < TargetLockDirection) Target = null;
                }
            }
            if (Seeker)
            {
                // The counter climbs from 0 to 41 and the next call searches, so a search comes
                // every 42 frames.
                if (timetorock > DurationLock)
                {
                    if (!locked && Target == null) Search();
                    timetorock = 0;
                }
                else timetorock++;
                // Clears the lock once the target is lost or gone, otherwise the seeker would
                // never search again.
                if (Target == null) locked = false;
            }
            if (Target != null) CheckDistanceFromTarget(Target.transform);
        }

        private void Search()
        {
            var finder = AIManager.Instance;
            // Shared by the tags together, so the nearest target wins whatever its tag: one at 60
            // is replaced by a later one at 40, not the other way round.
            float best = float.MaxValue;
            foreach (var tag in TargetTag)
                foreach (var o in finder != null ? finder.TargetsByTag(tag) : GameObject.FindGameObjectsWithTag(tag))
                {
                    if (o == null) continue;
                    var to = o.transform.position - transform.position;
                    float d = to.magnitude;
                    if (Vector3.Dot(to.normalized, transform.forward) >= TargetLockDirection && d < DistanceLock)
                    {
                        locked = true;
                        if (d < best) { best = d; Target = o; }
                    }
                }
        }

        /// <summary>The incoming-missile alert: once while closing in on the player, again after leaving beyond 1000.</summary>
        public void CheckDistanceFromTarget(Transform target)
        {
            if (!target.CompareTag("Player")) return;
            float d = Vector3.Distance(transform.position, target.position);
            // The flag keeps the alert from repeating each frame. Closing to 900 warns once, going
            // out to 1100 clears the flag, and coming back under 1000 warns again; at exactly 1000
            // nothing changes.
            if (!notificationShown && d < AlertDistance)
            {
                ObjectivesManager.Instance?.ShowNotificiationAlert(AlertText, 0f);
                ObjectivesManager.Instance?.PlayAlertAudio();
                notificationShown = true;
            }
            else if (d > AlertDistance) notificationShown = false;
        }

        /// <summary>Removes the missile at once, without its blast: back to its pool or destroyed.</summary>
        public void ForceDestroy()
        {
            if (objectPool != null && objectPool.Active) objectPool.OnDestroyed();
            else EngineObject.Destroy(gameObject);
        }
    }

    /// <summary>
    /// A projectile's hit and blast: damage on contact or in a radius, strongholds and collateral
    /// buildings brought down by any contact, then back to the pool or destroyed.
    /// </summary>
    public sealed class Damage : DamageBase
    {
        public bool Explosive;
        public float DamageRadius = 20f;
        public float ExplosionRadius = 20f;
        public float ExplosionForce = 1000f;
        /// <summary>
        /// Decides what sets the projectile off. When true, contact does, and the timer too if
        /// TimeActive is above zero; when false, contacts are ignored and only the timer counts,
        /// with zero firing at the first Update.
        /// </summary>
        public bool HitedActive = true;
        public float TimeActive;
        public float timetemp;
        private bool spent;

        public Damage()
        {
            // Damage here is the number inherited from DamageBase, not this class of the same
            // name.
            Damage = 20;
            TargetTag = new List<string> { "Enemy" };
        }

        protected override void Awake() => objectPool = GetComponent<ObjectPool>();

        protected override void OnEnable()
        {
            // Runs at each reuse from the pool, restarting the timer and allowing a new blast.
            timetemp = Time.time;
            spent = false;
        }

        protected override void Start()
        {
            if (Owner != null && Owner.GetComponent<Collider>() != null) timetemp = Time.time;
        }

        protected override void Update()
        {
            if (objectPool != null && !objectPool.Active) return;
            if (HitedActive && TimeActive <= 0f) return;
            if (Time.time >= timetemp + TimeActive) Active();
        }

        /// <summary>Explodes now; a projectile explodes once a flight.</summary>
        public void Active()
        {
            if (spent) return;
            // Set before anything else happens, so a second contact, or a call caused by the
            // blast's own messages, returns at once.
            spent = true;
            if (Effect != null)
            {
                // The effect lives 3 s on its own, because the projectile itself is removed just
                // below.
                if (WeaponPoolManager.Pool is { } pool) pool.Instantiate(Effect, transform.position, transform.rotation, 3f);
                else EngineObject.Destroy(EngineObject.Instantiate(Effect, transform.position, transform.rotation), 3f);
            }
            if (Explosive) ExplosionDamage();
            if (objectPool != null && objectPool.Active) objectPool.OnDestroyed();
            else EngineObject.Destroy(gameObject);
        }

        /// <summary>Pushes the bodies in reach, then damages each object in the radius once, never the owner's own.</summary>
        public void ExplosionDamage()
        {
            var at = transform.position;
            // A body with several colliders turns up once for each; the set gives it a single
            // push.
            var pushed = new HashSet<Rigidbody>();
            foreach (var c in Physics.OverlapSphere(at, ExplosionRadius))
                if (c.attachedRigidbody is { } rb && pushed.Add(rb)) rb.AddExplosionForce(ExplosionForce, at, ExplosionRadius, 3f);
            var hurt = new HashSet<GameObject>();
            // Compared by root, so parts anywhere in the owner's hierarchy are spared. Without an
            // owner nobody is spared on this ground.
            var ownRoot = Owner != null ? Owner.transform.root : null;
            foreach (var c in Physics.OverlapSphere(at, DamageRadius))
            {
                // Colliders are traced to their body's object, so a jet made of many colliders
                // takes the damage once. The amount is the same across the whole radius.
                var target = c.attachedRigidbody != null ? c.attachedRigidbody.gameObject : c.gameObject;
                if (!DoDamageCheck(target) || target == Owner || (ownRoot != null && target.transform.root == ownRoot)) continue;
                if (!hurt.Add(target)) continue;
                target.SendMessage("ApplyDamage", new DamagePack(Damage, Owner));
            }
        }

        public void NormalDamage(Collision collision)
            => collision.gameObject.SendMessage("ApplyDamage", new DamagePack(Damage, Owner));

        protected override void OnCollisionEnter(Collision collision)
        {
            var other = collision.gameObject;
            Log.Info("ConCillosiionEnter" + other.tag);
            // Buildings come first, before the checks on pool, tags and HitedActive below, so even
            // a contact that does no damage brings them down.
            var root = other.transform.root;
            if (root.CompareTag(DestroyableHouse.Tag) && root.GetComponent<DestroyableHouse>() is { } house)
            {
                Log.Info("ConCillosiionEnterdestroyableHouse");
                house.DestroyHouse();
            }
            if (other.GetComponent<ColateralDamage>() is { } collateral)
            {
                Log.Info("ConCillosiionEnterdestroyableHouse");
                collateral.DestroyHouse();
            }
            if (objectPool != null && !objectPool.Active) return;
            // A projectile also ignores objects with its own tag, so two of a kind do not set each
            // other off.
            if (!HitedActive || !DoDamageCheck(other) || other.tag == gameObject.tag) return;
            // An explosive projectile leaves the harm to the blast in Active, which would
            // otherwise hit the touched object a second time.
            if (!Explosive) NormalDamage(collision);
            Active();
        }
    }
}
