using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The pool of tracers every non-player shooter throws: a fixed set made at start, so shooting never
/// creates or destroys objects; a shot goes without a tracer when all are in flight.
/// </summary>
public sealed class BulletTrailManager : Behaviour
{
    public static BulletTrailManager? Instance { get; private set; }
    static BulletTrailManager() => StaticReset.Register(() => Instance = null);

    public GameObject? tracerTemplate;
    public int poolCount = 20;
    public GameObject[] bulletTrailsPool = Array.Empty<GameObject>();

    protected override void Awake() => Instance = this;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    protected override void Start()
    {
        var template = tracerTemplate ?? MakeTracerTemplate();
        bulletTrailsPool = new GameObject[poolCount];
        for (int i = 0; i < poolCount; i++)
        {
            var t = Instantiate(template, transform);
            t.SetActive(false);
            if (t.GetComponent<TrailRenderer>() is { } trail) trail.Clear();
            bulletTrailsPool[i] = t;
        }
    }

    /// <summary>The first free tracer, made active; null when every tracer is in flight.</summary>
    public GameObject? GetBulletFromPool() => TakeFirstFree(bulletTrailsPool);

    /// <summary>The first inactive object of a pool, made active; null when all are in use.</summary>
    internal static GameObject? TakeFirstFree(GameObject[] pool)
    {
        foreach (var t in pool)
        {
            if (t == null || t.activeSelf) continue;
            t.SetActive(true);
            return t;
        }
        return null;
    }

    public void ReturnBulletToPool(GameObject bullet, float sec) => StartCoroutine(Return(bullet, sec));

    private static IEnumerator Return(GameObject bullet, float sec)
    {
        yield return new WaitForSeconds(sec);
        if (bullet == null) yield break;
        if (bullet.GetComponent<Rigidbody>() is { } rb) rb.isKinematic = true;
        if (bullet.GetComponent<TrailRenderer>() is { } trail) trail.time = -trail.time;
        bullet.SetActive(false);
    }

    /// <summary>Throws a tracer from the muzzle towards the aim point; nothing when the pool is empty.</summary>
    public void LaunchTracer(Vector3 start, Vector3 aimPoint)
    {
        var t = GetBulletFromPool();
        if (t is null) return;
        t.SetActive(true);
        t.transform.position = start;
        t.transform.rotation = Quaternion.identity;
        t.transform.LookAt(aimPoint);
        float fps = HUDFPS.CurrentFps;
        if (t.GetComponent<TrailRenderer>() is { } trail)
        {
            if (trail.time < 0f) trail.time = -trail.time;
            trail.time = fps < 40f ? 1f / fps : 0.025f;
            // A pooled tracer jumps from where its last flight ended: no streak across the gap.
            trail.Clear();
        }
        if (t.GetComponent<Rigidbody>() is { } rb)
        {
            rb.isKinematic = false;
            float k = fps > 40f ? 5f : fps * 0.125f;
            var d = aimPoint - start;
            rb.velocity = (d + new Vector3(GameRandom.Range(-0.25f, 0.25f), GameRandom.Range(0.7f, 0.8f), 0f)) * k;
        }
        ReturnBulletToPool(t, 1.5f);
    }

    /// <summary>A small glowing body with a short trail, flying without gravity.</summary>
    public static GameObject MakeTracerTemplate() => Templates.Make(() =>
    {
        var go = new GameObject("Tracer");
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(MeshShape.Sphere);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(new Color(1f, 0.85f, 0.4f)) { unlit = true, name = "Tracer" };
        go.transform.localScale = new Vector3(0.05f, 0.05f, 0.05f);
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.isKinematic = true;
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.025f;
        trail.startWidth = 0.04f;
        trail.endWidth = 0f;
        trail.startColor = new Color(1f, 0.9f, 0.5f, 0.9f);
        return go;
    });
}

/// <summary>Moves its object forward and removes it after two seconds of real time.</summary>
public sealed class Bullet : Behaviour
{
    public float startTime;

    protected override void Start() => startTime = Time.realtimeSinceStartup;

    protected override void Update()
    {
        if (Time.realtimeSinceStartup - startTime >= 2f) Destroy(gameObject);
        else transform.position += transform.forward * (0.8f * Time.deltaTime);
    }
}
