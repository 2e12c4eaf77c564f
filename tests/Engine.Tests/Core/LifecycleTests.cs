/*
 * Pins down the order in which the engine calls a Behaviour's methods, when Destroy takes effect,
 * how Instantiate copies objects and how objects are found by tag. Probe components write each
 * callback into the static Calls list, and the tests compare that list with the expected sequence
 * after each host step. Step length matters: a 0.021 s frame is long enough for one FixedUpdate,
 * while a 0.001 s frame from a fresh host has none. Because Calls is shared, a test that reads it
 * clears it first.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.Core;

public class LifecycleTests
{
    internal static readonly List<string> Calls = new();

    private sealed class Probe : Behaviour
    {
        public string id = "";
        /// <summary>
        /// When set, Start makes a copy of this object, which adds a new component while the engine
        /// is still handling a frame.
        /// </summary>
        public GameObject? spawnOnStart;
        protected override void Awake() => Calls.Add($"{id}.Awake");
        protected override void OnEnable() => Calls.Add($"{id}.OnEnable");
        protected override void Start()
        {
            Calls.Add($"{id}.Start");
            if (spawnOnStart is not null) Instantiate(spawnOnStart);
        }
        protected override void Update() => Calls.Add($"{id}.Update");
        protected override void FixedUpdate() => Calls.Add($"{id}.FixedUpdate");
        protected override void LateUpdate() => Calls.Add($"{id}.LateUpdate");
        protected override void OnDisable() => Calls.Add($"{id}.OnDisable");
        protected override void OnDestroy() => Calls.Add($"{id}.OnDestroy");
    }

    /// <summary>
    /// Switching the object off before AddComponent holds back Awake until it is switched on, and
    /// by then id has been set.
    /// </summary>
    private static Probe Make(string id, bool active = true)
    {
        var go = new GameObject(id);
        if (!active) go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.id = id;
        return p;
    }

    [Fact]
    public void SceneObjectsAllAwakeBeforeAnyStartAndStartPrecedesFirstUpdate()
    {
        using var host = new TestHost();
        Calls.Clear();
        SceneManager.Register("S", () => { Make("a"); Make("b"); });
        // The builder runs to its end before anything wakes. Awake and OnEnable then come as a
        // pair for each object, in creation order.
        host.LoadScene("S");
        // Field values set by the builder after AddComponent are visible in Awake.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, Calls);
        Calls.Clear();
        host.Step(1, 0.021f);
        Assert.Equal(new[] { "a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, Calls);
    }

    [Fact]
    public void ObjectSwitchedOnLaterWakesStartsAndUpdatesThen()
    {
        using var host = new TestHost();
        Calls.Clear();
        var p = Make("late", active: false);
        // An inactive object gets no calls, not even Awake, however many frames pass.
        host.Step();
        Assert.Empty(Calls);
        p.gameObject.SetActive(true);
        // Awake and OnEnable run inside SetActive itself, while Start waits for the next frame.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, Calls);
        host.Step(1, 0.001f);
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.Update", "late.LateUpdate" }, Calls);

        Calls.Clear();
        // Disabling and enabling again repeats OnDisable and OnEnable but neither Awake nor Start,
        // and the frame in between adds no Update.
        p.enabled = false;
        host.Step();
        p.enabled = true;
        host.Step(1, 0.001f);
        Assert.Equal(new[] { "late.OnDisable", "late.OnEnable", "late.Update", "late.LateUpdate" }, Calls);
    }

    [Fact]
    public void ObjectCreatedInStartGetsItsOwnStartNextFrameNotTwice()
    {
        using var host = new TestHost();
        Calls.Clear();
        var template = Templates.Make(() => { var go = new GameObject("child"); go.AddComponent<Probe>().id = "child"; return go; });
        var parent = Make("p");
        parent.spawnOnStart = template;
        // The first frame runs the parent's Start, which makes the child; by the end of the second
        // the child must have started and updated.
        host.Step(1, 0.001f);
        host.Step(1, 0.001f);
        // A count of one also shows that the template itself receives no Start, only its copy.
        Assert.Equal(1, Calls.Count(c => c == "child.Start"));
        Assert.True(Calls.IndexOf("child.Start") < Calls.IndexOf("child.Update"));
        Assert.Equal(1, Calls.Count(c => c == "p.Start"));
    }

    [Fact]
    public void DestroyTakesEffectAtEndOfFrameAndHeldReferenceTestsMissing()
    {
        using var host = new TestHost();
        Calls.Clear();
        var p = Make("d");
        var child = new GameObject("kid");
        // The child is never destroyed directly; it has to go together with its parent.
        child.transform.SetParent(p.transform);
        host.Step();
        EngineObject.Destroy(p.gameObject);
        Assert.True(p.gameObject != null);   // still there until the frame ends
        host.Step();
        // The component and its object both compare equal to null after the frame, although the C#
        // reference p still points to an object. The bool conversion on the next line must agree.
        Assert.True(p == null);
        Assert.False(p);
        Assert.True(child == null);
        Assert.Null(GameObject.Find("d"));
        Assert.Contains("d.OnDisable", Calls);
        Assert.Contains("d.OnDestroy", Calls);
        // A held reference never throws.
        Assert.Equal("d", p!.gameObject.name);
    }

    [Fact]
    public void DelayedDestroyWaitsForPlayTime()
    {
        using var host = new TestHost();
        var go = new GameObject("timed");
        EngineObject.Destroy(go, 0.5f);
        // The timer counts play time: 0.4 s here, nothing during the 1 s at time scale 0, then 0.2
        // s more, which makes 0.6 and passes the 0.5 s delay.
        host.StepSeconds(0.4f);
        Assert.True(go != null);
        Time.timeScale = 0f;
        host.StepSeconds(1f);
        Assert.True(go != null);
        Time.timeScale = 1f;
        host.StepSeconds(0.2f);
        Assert.True(go == null);
    }

    [Fact]
    public void InstantiateCopiesHierarchyAndRemapsInternalReferences()
    {
        using var host = new TestHost();
        // The holder refers to its own hierarchy both through a field and through a list, so the
        // copy has to redirect both kinds of reference to the new head.
        var template = Templates.Make(() =>
        {
            var root = new GameObject("soldier") { tag = "Enemy", layer = 13 };
            var head = new GameObject("head");
            head.transform.SetParent(root.transform);
            head.transform.localPosition = new Vector3(0, 1.7f, 0);
            var holder = root.AddComponent<RefHolder>();
            holder.target = head.transform;
            holder.points.Add(head.transform);
            holder.numbers.Add(3);
            holder.settings = new Settings { range = 5f };
            holder.shared = new SharedService();
            return root;
        });
        var a = EngineObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.identity);
        var b = EngineObject.Instantiate(template, new Vector3(-10, 0, 0), Quaternion.identity);
        var ha = a.GetComponent<RefHolder>()!;
        var hb = b.GetComponent<RefHolder>()!;
        Assert.Same(a.transform.Find("head"), ha.target);
        Assert.Same(a.transform.Find("head"), ha.points[0]);
        Assert.NotSame(ha.numbers, hb.numbers);
        // Serializable records are copied by value; anything else stays shared.
        Assert.NotSame(ha.settings, hb.settings);
        ha.settings.range = 9f;
        Assert.Equal(5f, hb.settings.range);
        Assert.Same(ha.shared, hb.shared);
        // The head keeps its local offset under the copy's new root position: (10, 0, 0) + (0,
        // 1.7, 0).
        Assert.Equal(new Vector3(10, 1.7f, 0), ha.target!.position);
        Assert.Equal("Enemy", a.tag);
        Assert.Equal(13, a.layer);
        // Two copies are found and not three, so the template does not show up in tag searches.
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Enemy").Length);
        // The flag is set in Awake, so the copied fields must be in place before the copy wakes.
        Assert.True(ha.sawTarget);
    }

    /// <summary>
    /// The attribute decides how Instantiate treats a field of this type: with it, each copy gets
    /// its own record.
    /// </summary>
    [Serializable]
    private sealed class Settings { public float range; }

    /// <summary>
    /// Without the attribute, the copies keep pointing at the same instance.
    /// </summary>
    private sealed class SharedService { }

    private sealed class RefHolder : Behaviour
    {
        public Settings settings = new();
        public SharedService? shared;
        public Transform? target;
        public List<Transform> points = new();
        public List<int> numbers = new();
        public bool sawTarget;
        /// <summary>
        /// "is not null" is a plain reference test and does not go through the engine's overloaded
        /// comparison.
        /// </summary>
        protected override void Awake() => sawTarget = target is not null;
    }

    [Fact]
    public void FindByTagKeepsCreationOrderAndSkipsInactive()
    {
        using var host = new TestHost();
        // The names are out of alphabetical order on purpose, so a sorted result would fail the
        // comparison.
        var names = new[] { "c", "a", "b" };
        foreach (var n in names) new GameObject(n) { tag = "Spot" };
        // The hidden object shares the tag, so it would appear as a fourth name if inactive
        // objects were not skipped.
        new GameObject("hidden") { tag = "Spot" }.SetActive(false);
        Assert.Equal(names, GameObject.FindGameObjectsWithTag("Spot").Select(g => g.name));
        Assert.Null(GameObject.Find("hidden"));
        Assert.Equal("c", GameObject.FindWithTag("Spot")!.name);
    }
}
