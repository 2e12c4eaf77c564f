/*
 * Runs one launcher of a jet through aiming, locking, firing and reloading. FixedUpdate casts the
 * aim ray and leaves AimPoint and AimObject. Update lets SearchLock set target from AimObject or
 * the nearest object in the cone, drops a target that leaves range or cone, and refills Ammo
 * through Reload. Shoot is called from outside, as by WeaponController.LaunchWeapon, and hands
 * target to the projectiles through Launch. OnGUI draws the lock marks and crosshair from the same
 * state. Projectiles leave along transform.forward, not towards AimPoint.
 */
using Vanguard.Engine;
using Vanguard.Game.StrafeKit;

namespace Vanguard.Game.QLVWeaponSystem
{
    /// <summary>
    /// One launcher of a jet: fires its projectile from its muzzle points in turn, aims along a ray,
    /// locks on to targets (preferring the object under the aim ray), reloads, and draws its lock
    /// marks and crosshair while it is the selected launcher and the mission is in play.
    /// </summary>
    public sealed class WeaponLauncher : WeaponBase
    {
        /// <summary>
        /// Gates aiming, locking, reloading and drawing but not Shoot, so
        /// WeaponController.LaunchWeapon can fire a launcher by index while another is selected.
        /// </summary>
        public bool OnActive;
        public bool OnScreenAiming;
        public List<Transform> MissileOuter = new();
        public GameObject? Missile;
        public float FireRate = 0.1f;
        public float Spread = 1f;
        public float ForceShoot = 8000f;
        public Vector3 ShakeForce = Vector3.up;
        public int NumBullet = 1;
        public int Ammo = 10;
        public int AmmoMax = 10;
        public bool InfinityAmmo;
        public float ReloadTime = 1f;
        public bool ShowHUD = true;
        public int MaxAimRange = 10000;
        public bool ShowCrosshair;
        public bool SnapCrosshair;
        public Texture? Icon, CrosshairTexture, TargetLockOnTexture, TargetLockedTexture;
        public float DistanceLock = 200f;
        public float TimeToLock = 2f;
        public float AimDirection = 0.8f;
        public bool Seeker;
        public GameObject? Shell;
        public float ShellLifeTime = 4f;
        public List<Transform> ShellOuter = new();
        public int ShellOutForce = 300;
        public GameObject? Muzzle;
        public float MuzzleLifeTime = 2f;
        public List<AudioClip> SoundGun = new();
        public AudioClip? SoundReloading, SoundReloaded;
        public GameObject? CrosshairObject;
        public Image? missleReloadMask;
        public Camera? CurrentCamera;
        public int searchMask = -1;

        private float timetolockcount, nextFireTime;
        /// <summary>
        /// The lock this launcher holds, separate from the inherited Target; Launch copies it into
        /// the Target of the projectile.
        /// </summary>
        public GameObject? target;
        private Vector3 torqueTemp;
        private float reloadTimeTemp;
        private AudioSource? audioSource;
        public bool Reloading;
        public float ReloadingProcess;
        private GameObject? crosshair;
        public Vector3 AimPoint;
        public GameObject? AimObject;
        private Vector3 crosshairPos, screenPosAim;
        private int currentOuter;

        protected override void Start()
        {
            if (Owner == null) Owner = transform.root.gameObject;
            audioSource = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
            if (CrosshairObject != null) crosshair = EngineObject.Instantiate(CrosshairObject, transform.position, CrosshairObject.transform.rotation);
        }

        protected override void FixedUpdate()
        {
            if (!OnActive) return;
            if (OnScreenAiming)
            {
                if (CurrentCamera == null) return;
                var ray = CurrentCamera.ScreenPointToRay(Input.mousePosition);
                if (Physics.Raycast(ray, out var hit, MaxAimRange) && SnapCrosshair && Snap(hit, log: true)) return;
                AimPoint = ray.origin + ray.direction * MaxAimRange;
                AimObject = null;
                return;
            }
            // The ray starts at the launcher itself, so a hit on the jet's own hull is treated as
            // no hit.
            if (Physics.Raycast(transform.position, transform.forward, out var h, MaxAimRange) && !IsOwn(h.collider) && SnapCrosshair && Snap(h, log: false)) return;
            AimPoint = transform.position + transform.forward * MaxAimRange;
            AimObject = null;
        }

        // True when the hit settles the aim this step (a projectile's own kind under the ray settles nothing new).
        private bool Snap(RaycastHit hit, bool log)
        {
            if (log) Log.Info("hit.collider.tag" + hit.collider.tag);
            // With no Missile, or when the ray meets something sharing its tag, the previous
            // AimPoint and AimObject stay, so a projectile flying along the ray does not pull the
            // aim onto itself.
            if (Missile == null || hit.collider.gameObject.tag == Missile.tag) return true;
            AimPoint = hit.point;
            AimObject = hit.collider.gameObject;
            if (log) Log.Info("AimObject" + AimObject.tag);
            return true;
        }

        private bool IsOwn(Collider c) => Owner != null && c.transform.root == Owner.transform.root;

        protected override void Update()
        {
            if (!OnActive) return;
            if (TorqueObject != null)
            {
                TorqueObject.transform.Rotate(torqueTemp * Time.deltaTime);
                torqueTemp = Vector3.Lerp(torqueTemp, Vector3.zero, Time.deltaTime);
            }
            if (Seeker) SearchLock();
            // Runs right after SearchLock, which does not test the cone for AimObject, so an aimed
            // object outside the cone is dropped in the same frame.
            if (target != null && (Vector3.Distance(transform.position, target.transform.position) > DistanceLock || Cosine(target.transform) <= AimDirection))
                Unlock();
            Reload();
        }

        /// <summary>
        /// 1 means dead ahead, 0 abeam and negative behind; the default AimDirection of 0.8 gives a
        /// cone of about 37 degrees to each side of forward.
        /// </summary>
        private float Cosine(Transform t) => Vector3.Dot((t.position - transform.position).normalized, transform.forward);

        private void SearchLock()
        {
            var finder = AIManager.Instance;
            foreach (var tag in TargetTag)
            {
                var objects = finder != null ? finder.TargetsByTag(tag) : GameObject.FindGameObjectsWithTag(tag);
                if (objects.Length == 0) continue;
                // The wait counts from the last Unlock, not from when a candidate came into view.
                // After an Unlock at 10 with TimeToLock 2, whatever qualifies once the time is
                // past 12 is locked at once, and from then on target can change from frame to
                // frame without a new wait.
                bool timeUp = Time.time > timetolockcount + TimeToLock;
                if (AimObject != null && AimObject.CompareTag(tag))
                {
                    Log.Info("Check 1");
                    if (Vector3.Distance(AimObject.transform.position, transform.position) < DistanceLock)
                    {
                        Log.Info("Check 2");
                        if (timeUp)
                        {
                            Log.Info("Check 3");
                            target = AimObject;
                        }
                    }
                    // An aimed object of this tag rules out the nearest-object search for the tag,
                    // even when it is too far away or the wait is not over.
                    continue;
                }
                GameObject? best = null;
                float bestDistance = float.MaxValue;
                foreach (var o in objects)
                {
                    if (o == null || o.transform.root == transform.root) continue;
                    float d = Vector3.Distance(o.transform.position, transform.position);
                    if (Cosine(o.transform) >= AimDirection && d < DistanceLock && d < bestDistance) { best = o; bestDistance = d; }
                }
                // Later tags overwrite earlier ones, so the last tag in TargetTag with a
                // qualifying object decides target.
                if (best != null && timeUp) target = best;
            }
        }

        private void Reload()
        {
            // Reached only through Update, so an unselected launcher neither starts nor ends a
            // reload. The end is judged by clock time, so a reload whose time ran out meanwhile
            // finishes on the first Update after the launcher is selected again.
            if (!Reloading && Ammo < 1)
            {
                Unlock();
                Reloading = true;
                reloadTimeTemp = Time.time;
                if (SoundReloading != null) audioSource?.PlayOneShot(SoundReloading);
            }
            if (!Reloading) return;
            if (missleReloadMask != null)
            {
                missleReloadMask.gameObject.SetActive(true);
                // A launcher that reloads at once shows an empty mask rather than a fraction of nothing.
                ReloadingProcess = ReloadTime > 0f ? (ReloadTime + reloadTimeTemp - Time.time) / ReloadTime : 0f;
                // The mask empties from 1 to 0: with ReloadTime 4 begun at 10, time 11 gives (4 +
                // 10 - 11) / 4 = 0.75. Clamping covers the frame that overshoots the end.
                missleReloadMask.fillAmount = Mathf.Clamp01(ReloadingProcess);
            }
            if (Time.time >= reloadTimeTemp + ReloadTime)
            {
                Reloading = false;
                if (SoundReloaded != null) audioSource?.PlayOneShot(SoundReloaded);
                Ammo = AmmoMax;
                missleReloadMask?.gameObject.SetActive(false);
            }
        }

        /// <summary>
        /// Also restarts the wait that SearchLock measures, so losing a target or running empty
        /// costs a full TimeToLock before the next lock.
        /// </summary>
        public void Unlock()
        {
            target = null;
            timetolockcount = Time.time;
        }

        /// <summary>One shot attempt: ammunition and the fire rate decide whether anything leaves.</summary>
        public void Shoot()
        {
            // With InfinityAmmo the count is set to 1 ahead of each attempt, so only the fire rate
            // can refuse it; a shot then leaves 0.
            if (InfinityAmmo) Ammo = 1;
            else if (Ammo < 1) return;
            // nextFireTime already includes one FireRate from the end of the last shot, and this
            // test adds another. With FireRate 0.1, a shot at 5.0 stores 5.1, so the next one
            // leaves only after 5.2.
            if (!(Time.time > nextFireTime + FireRate)) return;
            nextFireTime = Time.time;
            torqueTemp = TorqueSpeedAxis;
            Ammo -= 1;

            var muzzlePoint = transform;
            if (MissileOuter.Count > 0)
            {
                muzzlePoint = MissileOuter[currentOuter] ?? transform;
                currentOuter = (currentOuter + 1) % MissileOuter.Count;
            }
            var pool = WeaponPoolManager.Pool;
            if (Muzzle != null)
            {
                if (pool != null) pool.Instantiate(Muzzle, muzzlePoint.position, muzzlePoint.rotation, MuzzleLifeTime);
                else EngineObject.Destroy(EngineObject.Instantiate(Muzzle, muzzlePoint.position, muzzlePoint.rotation), MuzzleLifeTime);
            }
            if (Missile != null)
                for (int i = 0; i < NumBullet; i++) Launch(muzzlePoint, pool);
            if (Shell != null)
            {
                // currentOuter has already moved on to the next muzzle point here, and is capped
                // at the last shell point when there are fewer of those: index 3 with two shell
                // points gives 1.
                var shellAt = ShellOuter.Count > 0 ? ShellOuter[Math.Min(currentOuter, ShellOuter.Count - 1)] : transform;
                var shell = EngineObject.Instantiate(Shell, shellAt.position, GameRandom.rotation);
                EngineObject.Destroy(shell, ShellLifeTime);
                shell.GetComponent<Rigidbody>()?.AddForce(shellAt.forward * ShellOutForce);
            }
            if (SoundGun.Count > 0 && audioSource != null && audioSource.isActiveAndEnabled)
                audioSource.PlayOneShot(SoundGun[GameRandom.Range(0, SoundGun.Count)]);
            nextFireTime += FireRate;
        }

        private void Launch(Transform muzzlePoint, WeaponPoolManager? pool)
        {
            // The division makes Spread 1 an offset of at most 0.01 on each axis of the unit
            // forward vector, roughly half a degree.
            var spread = new Vector3(GameRandom.Range(-Spread, Spread), GameRandom.Range(-Spread, Spread), GameRandom.Range(-Spread, Spread)) / 100f;
            var direction = transform.forward + spread;
            var rotation = Quaternion.LookRotation(direction);
            // No life time is passed, so the pool sets no timed release. The pool has also called
            // OnSpawn before this returns, ahead of the owner, target and tags being filled in
            // below, so an OnSpawn override cannot count on them.
            var bullet = pool != null ? pool.Instantiate(Missile!, muzzlePoint.position, rotation) : EngineObject.Instantiate(Missile!, muzzlePoint.position, rotation);
            if (bullet.GetComponent<DamageBase>() is { } dmg)
            {
                dmg.Owner = Owner;
                dmg.TargetTag = new List<string>(TargetTag);
                dmg.IgnoreTag = new List<string>(IgnoreTag);
                dmg.IgnoreSelf(Owner != null ? Owner : gameObject);
            }
            if (bullet.GetComponent<WeaponBase>() is { } wb)
            {
                wb.Owner = Owner;
                wb.Target = target;
                wb.TargetTag = new List<string>(TargetTag);
                wb.IgnoreTag = new List<string>(IgnoreTag);
            }
            if (RigidbodyProjectile && bullet.GetComponent<Rigidbody>() is { } rb)
            {
                // Set before the force is applied, so the launch push adds to the jet's own
                // motion.
                if (Owner != null && Owner.GetComponent<Rigidbody>() is { } ownerBody) rb.velocity = ownerBody.velocity;
                rb.AddForce(direction * ForceShoot);
            }
            if (bullet.GetComponent<MoverMissile>() is { } missile)
                missile.Speed = LaunchSpeed(missile.Speed);
        }

        /// <summary>
        /// A missile leaves at (flight speed / 200) × 2.5 of its own speed; the flight model is the
        /// nearest among the launcher's parents, and without one the template's speed stands.
        /// </summary>
        public float LaunchSpeed(float templateSpeed)
        {
            // The search starts at the parent, so a FlightSystem on the launcher's own object is
            // not considered. A VelocitySpeed of 80 gives a factor of 1, and 200 gives 2.5.
            var flight = transform.parent != null ? transform.parent.GetComponentInParent<FlightSystem>() : null;
            return flight == null ? templateSpeed : flight.VelocitySpeed / 200f * 2.5f * templateSpeed;
        }

        /// <summary>
        /// Whether nothing stands between the launcher and the target: the target's own colliders
        /// and the shooter's hull do not block, nor does an object named "Home".
        /// </summary>
        public bool CanSeeTarget(Transform aimtarget)
        {
            var from = transform.position;
            var to = aimtarget.position;
            // The ray is cut to the target's distance, so objects behind it do not count. The hits
            // come in no guaranteed order, which is why the loop picks the nearest by hand.
            var hits = Physics.RaycastAll(from, to - from, Vector3.Distance(from, to));
            RaycastHit? first = null;
            foreach (var h in hits)
            {
                var root = h.collider.transform.root;
                if (root == aimtarget.root || root == transform.root) continue;
                if (first is null || h.distance < first.Value.distance) first = h;
            }
            if (first is null) return true;
            Log.Error(" line colliding with " + first.Value.collider.gameObject.name);
            return first.Value.collider.gameObject.name == "Home";
        }

        protected override void OnGUI()
        {
            if (!JetHud.Playing || !OnActive || CurrentCamera == null) return;
            if (Seeker)
            {
                if (target != null && CanSeeTarget(target.transform)) DrawTargetLockon(target.transform, true);
                var finder = AIManager.Instance;
                foreach (var tag in TargetTag)
                    foreach (var o in finder != null ? finder.TargetsByTag(tag) : GameObject.FindGameObjectsWithTag(tag))
                    {
                        // The held target is left out even when CanSeeTarget has withheld its
                        // mark, so a blocked lock shows nothing; other candidates are marked
                        // without a sight test.
                        if (o == null || o == target || o.transform.root == transform.root) continue;
                        if (Cosine(o.transform) >= AimDirection && Vector3.Distance(o.transform.position, transform.position) < DistanceLock)
                            DrawTargetLockon(o.transform, false);
                    }
            }
            DrawCrosshair();
        }

        public void DrawTargetLockon(Transform aimtarget, bool locked)
        {
            if (!ShowHUD || CurrentCamera == null) return;
            if (crosshair != null) crosshair.transform.SetPositionAndRotation(AimPoint, Quaternion.LookRotation(transform.forward));
            var cam = CurrentCamera.transform;
            // Skips targets 60 degrees or more off the camera's forward axis, including those
            // behind it, whose projection could otherwise land on the screen.
            if (Vector3.Dot((aimtarget.position - cam.position).normalized, cam.forward) <= 0.5f) return;
            var sp = CurrentCamera.WorldToScreenPoint(aimtarget.position);
            // Screen y counts from the bottom and GUI y from the top: on a screen 1080 high, 800
            // becomes 280.
            var p = new Vector2(sp.x, Screen.height - sp.y);
            var tex = locked ? TargetLockedTexture : TargetLockOnTexture;
            if (tex != null) GUI.DrawTexture(new Rect(p.x - tex.width / 2f, p.y - tex.height / 2f, tex.width, tex.height), tex);
            if (!locked) return;
            GUI.Label(new Rect(p.x + 40f, p.y, 200f, 30f), aimtarget.name + " " + Mathf.Floor(Vector3.Distance(transform.position, aimtarget.position)) + "m.");
            if (aimtarget.root.GetComponent<DestroyableHouse>() is { } house && house.targetLockCanvas != null && !house.targetLockCanvas.activeSelf)
                house.LockTarget();
        }

        public void DrawCrosshair()
        {
            if (!ShowCrosshair || CurrentCamera == null) return;
            screenPosAim = CurrentCamera.WorldToScreenPoint(AimPoint);
            // Closes a fifth of the gap on each call: 100 pixels becomes 80, then 64. The value
            // stays in bottom-up screen coordinates and is flipped only for drawing.
            crosshairPos += (screenPosAim - crosshairPos) / 5f;
            if (CrosshairTexture != null)
                GUI.DrawTexture(new Rect(crosshairPos.x - CrosshairTexture.width / 2f, Screen.height - crosshairPos.y - CrosshairTexture.height / 2f,
                    CrosshairTexture.width, CrosshairTexture.height), CrosshairTexture);
        }
    }
}
