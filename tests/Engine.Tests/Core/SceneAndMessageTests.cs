/*
 * Checks scene loading, message passing between components and the clearing of statics, all inside
 * a TestHost. Scenes are registered as callbacks that build objects, then loaded by name, and the
 * tests look at which objects exist before and after the load takes effect. Keeper is the object
 * that outlives a load and counts the loads it sees; Receiver records the messages that reach it,
 * so the tests can tell which levels of a hierarchy were visited.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.Core;

public class SceneAndMessageTests
{
    private sealed class Keeper : Behaviour
    {
        public static Keeper? Instance;
        public int loads;
        /// <summary>
        /// Awake subscribes while scene A is still being built, so the event for A itself comes
        /// afterwards and is counted.
        /// </summary>
        protected override void Awake() { Instance = this; DontDestroyOnLoad(gameObject); SceneManager.sceneLoaded += _ => loads++; }
        /// <summary>
        /// Clears the static only if it still points here, so destroying an older Keeper would not
        /// wipe out a newer one.
        /// </summary>
        protected override void OnDestroy() { if (Instance == this) Instance = null; }
    }

    private sealed class Receiver : Behaviour
    {
        public float damage;
        public int dies;
        public bool fromFall;
        public void ApplyDamage(float amount, bool fall = false) { damage += amount; fromFall = fall; }
        private void Die() => dies++;
    }

    [Fact]
    public void SceneLoadKeepsPersistentObjectsAndReplacesTheRest()
    {
        using var host = new TestHost();
        SceneManager.Register("A", () => { new GameObject("keeper").AddComponent<Keeper>(); new GameObject("propA"); });
        SceneManager.Register("B", () => new GameObject("propB"));
        // The host's own load is complete when it returns, unlike SceneManager.LoadScene below, so
        // the Keeper can be read at once.
        host.LoadScene("A");
        var keeper = Keeper.Instance!;
        SceneManager.LoadScene("B");
        Assert.NotNull(GameObject.Find("propA"));   // takes effect at the frame's load point
        host.Step();
        Assert.Null(GameObject.Find("propA"));
        Assert.NotNull(GameObject.Find("propB"));
        Assert.True(keeper != null);
        Assert.Same(keeper, Keeper.Instance);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        Assert.Equal(2, keeper.loads);       // its own scene, then B
    }

    [Fact]
    public void AsyncLoadReportsProgressAndCompletes()
    {
        using var host = new TestHost();
        SceneManager.Register("Big", () => new GameObject("thing"));
        var op = SceneManager.LoadSceneAsync("Big");
        var seen = new List<float>();
        // The predicate records progress before it answers, so the list holds the values seen on
        // the way and not just the final 1.
        Assert.True(host.StepUntil(() => { seen.Add(op.progress); return op.isDone; }));
        Assert.Equal(1f, op.progress);
        // At least one sample must lie strictly between 0 and 1; a load that jumped straight to
        // done would fail here.
        Assert.Contains(seen, p => p > 0f && p < 1f);
        Assert.NotNull(GameObject.Find("thing"));
    }

    [Fact]
    public void UnknownSceneIsLoggedAndNothingChanges()
    {
        using var host = new TestHost();
        SceneManager.Register("Here", () => new GameObject("x"));
        // A known scene has to be active first, or there would be nothing to show that the failed
        // load left it in place.
        host.LoadScene("Here");
        SceneManager.LoadScene("Nowhere");
        host.Step();
        Assert.Equal("Here", SceneManager.GetActiveScene().name);
        Assert.True(host.Logged("Nowhere"));
    }

    [Fact]
    public void MessagesReachUpDownAndOneObjectWithConvertedArguments()
    {
        using var host = new TestHost();
        var root = new GameObject("root").AddComponent<Receiver>();
        var mid = new GameObject("mid").AddComponent<Receiver>();
        var leaf = new GameObject("leaf").AddComponent<Receiver>();
        // Builds the chain root, mid, leaf, which the upward and downward messages below travel
        // along.
        mid.transform.SetParent(root.transform);
        leaf.transform.SetParent(mid.transform);

        leaf.SendMessageUpwards("ApplyDamage", 10);          // an int reaches a float parameter
        Assert.Equal(new[] { 10f, 10f, 10f }, new[] { root.damage, mid.damage, leaf.damage });

        root.BroadcastMessage("Die");                         // private methods receive messages too
        Assert.Equal(new[] { 1, 1, 1 }, new[] { root.dies, mid.dies, leaf.dies });

        // The array is spread over the parameters: 5 goes to amount and true to fall, so mid rises
        // from 10 to 15.
        mid.SendMessage("ApplyDamage", new object[] { 5f, true });
        Assert.Equal(15f, mid.damage);
        Assert.True(mid.fromFall);
        // A plain SendMessage stays on its own object, so the parent keeps the 10 it had.
        Assert.Equal(10f, root.damage);

        // An inactive object is passed over by the broadcast, so leaf stays at 1 death.
        leaf.gameObject.SetActive(false);
        root.BroadcastMessage("Die");
        Assert.Equal(1, leaf.dies);
        mid.SendMessage("NoSuchMethod");                      // no receiver is required
    }

    [Fact]
    public void StaticResetClearsRegisteredState()
    {
        // The block form disposes the host before the last assertion, which checks what is left
        // after the shutdown.
        using (var host = new TestHost())
        {
            SceneManager.Register("K", () => new GameObject("k").AddComponent<Keeper>());
            host.LoadScene("K");
            Assert.NotNull(Keeper.Instance);
        }
        Assert.Null(Keeper.Instance);
    }
}
