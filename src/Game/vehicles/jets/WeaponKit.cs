using Vanguard.Engine;

namespace Vanguard.Game.QLVWeaponSystem
{
    /// <summary>The payload of a damage message: how much and who dealt it.</summary>
    public sealed class DamagePack : IMessageNumber
    {
        public int Damage;
        public GameObject? Owner;

        public DamagePack() { }
        public DamagePack(int damage, GameObject? owner) { Damage = damage; Owner = owner; }

        // A receiver that takes a plain number gets the damage.
        double IMessageNumber.MessageNumber => Damage;
    }

    /// <summary>What every fired or firing object of the weapon kit carries.</summary>
    public class WeaponBase : Behaviour
    {
        public GameObject? Owner;
        public GameObject? Target;
        public ObjectPool? objectPool;
        public List<string> TargetTag = new();
        public List<string> IgnoreTag = new();
        public bool RigidbodyProjectile;
        public Vector3 TorqueSpeedAxis;
        public GameObject? TorqueObject;

        /// <summary>Called when a pooled copy is taken out again.</summary>
        public virtual void OnSpawn() { }
    }

    /// <summary>What every projectile that deals damage carries.</summary>
    public class DamageBase : Behaviour
    {
        public GameObject? Effect;
        public GameObject? Owner;
        public int Damage = 20;
        public ObjectPool? objectPool;
        public List<string> TargetTag = new();
        public List<string> IgnoreTag = new();

        public bool DoDamageCheck(GameObject? gob) => gob != null && !IgnoreTag.Contains(gob.tag);

        /// <summary>The projectile passes through every collider of the one that fired it.</summary>
        public void IgnoreSelf(GameObject? owner)
        {
            if (owner == null) return;
            var own = GetComponentsInChildren<Collider>(true);
            foreach (var theirs in owner.transform.root.GetComponentsInChildren<Collider>(true))
                foreach (var mine in own)
                    if (mine != theirs) Physics.IgnoreCollision(mine, theirs);
        }
    }

    /// <summary>
    /// A pooled object's handle: whether it is out of the pool, how long it lives, and its release
    /// back into the pool (switched off) in place of being destroyed.
    /// </summary>
    public sealed class ObjectPool : Behaviour
    {
        public bool Active;
        public float LifeTime;
        public GameObject? Prefab;

        /// <summary>Releases the object after its life time (none when 0 or less).</summary>
        public void SetDestroy()
        {
            CancelInvoke(nameof(OnDestroyed));
            if (LifeTime > 0f) Invoke(nameof(OnDestroyed), LifeTime);
        }

        public void SetDestroy(float life) { LifeTime = life; SetDestroy(); }

        /// <summary>Back into the pool.</summary>
        public void OnDestroyed()
        {
            CancelInvoke(nameof(OnDestroyed));
            Active = false;
            gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// The scene's object pool: copies of a template are switched off when released and handed out
    /// again, so a busy fight does not create and destroy objects every shot.
    /// </summary>
    public sealed class WeaponPoolManager : Behaviour
    {
        public static WeaponPoolManager? Pool { get; private set; }
        static WeaponPoolManager() => StaticReset.Register(() => Pool = null);

        private readonly Dictionary<GameObject, List<ObjectPool>> free = new();

        protected override void Awake() => Pool = this;
        protected override void OnDestroy() { if (Pool == this) Pool = null; }

        /// <summary>A copy of the template at the point, taken from the pool when one is free; released after its life time when it is above 0.</summary>
        public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, float lifeTime = 0f)
        {
            if (!free.TryGetValue(template, out var list)) free[template] = list = new List<ObjectPool>();
            list.RemoveAll(p => p == null);
            var handle = list.FirstOrDefault(p => !p.Active && !p.gameObject.activeSelf);
            if (handle is null)
            {
                var copy = EngineObject.Instantiate(template, position, rotation);
                handle = copy.GetComponent<ObjectPool>() ?? copy.AddComponent<ObjectPool>();
                handle.Prefab = template;
                list.Add(handle);
            }
            else
            {
                handle.transform.SetPositionAndRotation(position, rotation);
                if (handle.GetComponent<Rigidbody>() is { } rb) { rb.velocity = Vector3.zero; rb.angularVelocity = Vector3.zero; }
            }
            handle.Active = true;
            handle.LifeTime = lifeTime;
            handle.gameObject.SetActive(true);
            handle.SetDestroy();
            foreach (var w in handle.GetComponents<WeaponBase>()) w.OnSpawn();
            return handle.gameObject;
        }
    }

    /// <summary>
    /// A jet's launchers in order (0 manual missile, 1 homing missile, 2 gun on the player's jet):
    /// launch by index, next weapon.
    /// </summary>
    public sealed class WeaponController : Behaviour
    {
        public List<WeaponLauncher> WeaponLists = new();
        public int CurrentWeapon;

        protected override void Awake()
        {
            if (WeaponLists.Count == 0) WeaponLists.AddRange(GetComponentsInChildren<WeaponLauncher>(true));
        }

        public WeaponLauncher? Launcher(int index) => index >= 0 && index < WeaponLists.Count ? WeaponLists[index] : null;

        /// <summary>Records the index as current and fires that launcher when it exists.</summary>
        public void LaunchWeapon(int index)
        {
            CurrentWeapon = index;
            if (Launcher(index) is { } l && l != null) l.Shoot();
        }

        public void LaunchWeapon() => LaunchWeapon(CurrentWeapon);

        /// <summary>Makes the next launcher the only active one.</summary>
        public void SwitchWeapon()
        {
            if (WeaponLists.Count == 0) return;
            CurrentWeapon = (CurrentWeapon + 1) % WeaponLists.Count;
            for (int i = 0; i < WeaponLists.Count; i++)
                if (WeaponLists[i] != null) WeaponLists[i].OnActive = i == CurrentWeapon;
        }
    }

    /// <summary>
    /// The hit-point holder of an aircraft: hit points, the last hitter, the death effect, and a
    /// death step that runs once a life however many hits coincide.
    /// </summary>
    public class DamageManager : Behaviour
    {
        public int HP = 100;
        public int HPmax;
        public GameObject? Effect;
        public GameObject? LatestHit;
        public bool isDead;
        private ObjectPool? pool;

        protected override void Awake()
        {
            if (HPmax <= 0) HPmax = HP;
            pool = GetComponent<ObjectPool>();
        }

        /// <summary>A copy taken out of a pool starts whole.</summary>
        protected override void OnEnable()
        {
            HP = HPmax > 0 ? HPmax : HP;
            isDead = false;
            LatestHit = null;
        }

        public void ApplyDamage(int damage)
        {
            if (isDead) return;
            HP -= damage;
            if (HP <= 0) Dead();
        }

        public void ApplyDamage(DamagePack pack)
        {
            if (isDead) return;
            LatestHit = pack.Owner;
            ApplyDamage(pack.Damage);
        }

        /// <summary>The death step; a second call in the same life does nothing.</summary>
        public void Dead()
        {
            if (isDead) return;
            isDead = true;
            HP = 0;
            BeforeDeath();
            if (Effect != null)
            {
                var fx = EngineObject.Instantiate(Effect, transform.position, transform.rotation);
                if (GetComponent<Rigidbody>() is { } rb && fx.GetComponent<Rigidbody>() is { } frb) frb.velocity = rb.velocity;
                EngineObject.Destroy(fx, 5f);
            }
            if (pool != null && pool.Active) pool.OnDestroyed();
            else EngineObject.Destroy(gameObject);
            SendMessage("OnDead");
        }

        /// <summary>What a kind of aircraft does before it is removed.</summary>
        protected virtual void BeforeDeath() { }
    }
}

namespace Vanguard.Game.StrafeKit
{
    /// <summary>
    /// The target finder: the scene's objects of a tag, gathered once a frame, so an object
    /// switched on late (the chosen jet) is found from the next frame on.
    /// </summary>
    public sealed class AIManager : Behaviour
    {
        public static AIManager? Instance { get; private set; }
        static AIManager() => StaticReset.Register(() => Instance = null);

        private readonly Dictionary<string, (int frame, GameObject[] objects)> cache = new();

        protected override void Awake() => Instance = this;
        protected override void OnDestroy() { if (Instance == this) Instance = null; }

        public GameObject[] TargetsByTag(string tag)
        {
            if (cache.TryGetValue(tag, out var c) && c.frame == Time.frameCount) return c.objects;
            var found = GameObject.FindGameObjectsWithTag(tag);
            cache[tag] = (Time.frameCount, found);
            return found;
        }
    }

    /// <summary>The flight camera switcher: its cameras in order (chase, then cockpit), one on at a time.</summary>
    public sealed class FlightView : Behaviour
    {
        public List<Camera> Cameras = new();
        public int Index;

        protected override void Start() => Apply();

        public void SwitchCamera()
        {
            if (Cameras.Count == 0) return;
            Index = (Index + 1) % Cameras.Count;
            Apply();
        }

        private void Apply()
        {
            for (int i = 0; i < Cameras.Count; i++)
                if (Cameras[i] != null) Cameras[i].enabled = i == Index;
        }
    }
}
