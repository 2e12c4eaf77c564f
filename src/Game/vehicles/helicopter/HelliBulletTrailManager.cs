/*
 * Keeps a fixed set of tracer objects ready, so that a shot borrows one instead of creating it.
 * Start fills the pool, GetBulletFromPool leaves the choice to BulletTrailManager.TakeFirstFree,
 * and ReturnBulletToPool switches the tracer off after a delay by coroutine. HelliBulletMovement
 * is separate from the pool and only advances its own object every frame.
 */
using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>A small pool of tracer objects, made at scene start and lent out one at a time.</summary>
public sealed class HelliBulletTrailManager : Behaviour
{
    public static HelliBulletTrailManager? Instance { get; private set; }
    static HelliBulletTrailManager() => StaticReset.Register(() => Instance = null);

    public GameObject[] bulletTrailsPool = Array.Empty<GameObject>();
    public GameObject? tracerTemplate;
    public int poolCount = 20;
    public float timeOriginal = 0.3f;

    protected override void Awake() => Instance = this;
    /// <summary>
    /// The test keeps an older manager, destroyed late, from clearing a newer one's registration.
    /// </summary>
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    protected override void Start()
    {
        // Without a template the pool stays the empty array, not null.
        if (tracerTemplate is null) return;
        bulletTrailsPool = new GameObject[poolCount];
        for (int i = 0; i < poolCount; i++)
        {
            var t = Instantiate(tracerTemplate, transform.position, Quaternion.identity);
            t.transform.SetParent(transform, true);
            t.SetActive(false);
            bulletTrailsPool[i] = t;
        }
    }

    public GameObject? GetBulletFromPool() => BulletTrailManager.TakeFirstFree(bulletTrailsPool);

    public void ReturnBulletToPool(GameObject bullet, float sec) => StartCoroutine(Return(bullet, sec));

    private static IEnumerator Return(GameObject bullet, float sec)
    {
        yield return new WaitForSeconds(sec);
        // Tested after the wait, since the tracer may be destroyed while the coroutine sleeps.
        if (bullet != null) bullet.SetActive(false);
    }
}

/// <summary>Moves a tracer straight along its facing.</summary>
public sealed class HelliBulletMovement : Behaviour
{
    public Vector3 Target;
    public float GunSpeed = 10f;

    protected override void Update() => transform.position += transform.forward * (GunSpeed * Time.deltaTime);
}
