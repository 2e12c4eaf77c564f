using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.PhysicsTests;

/// <summary>A kinematic body that moves by its own casts tells what it bumps into.</summary>
public class SweptContactTests
{
    /// <summary>Slides along +z by sphere casts, stopping short of what it meets, and reports each hit.</summary>
    private sealed class Sweeper : Behaviour
    {
        public float speed;
        public int mask = ~(1 << 3);
        public QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore;
        protected override void Update()
        {
            float step = speed * Time.deltaTime;
            if (step <= 0f) return;
            var col = GetComponent<SphereCollider>()!;
            if (Physics.SphereCast(transform.position, col.radius, Vector3.forward, out var hit, step + 0.02f, mask, triggers))
            {
                transform.position += Vector3.forward * MathF.Max(0f, hit.distance - 0.02f);
                Physics.ReportSweptContact(col, hit, Vector3.forward * speed);
            }
            else transform.position += Vector3.forward * step;
        }
    }

    // what stands in the way, whether the bumps are heard, whether the wall itself listens
    [Theory]
    [InlineData("static", true, true)]
    [InlineData("static", true, false)]
    [InlineData("kinematic", true, true)]
    [InlineData("kinematic", true, false)]
    [InlineData("trigger", false, true)]
    [InlineData("layersApart", false, true)]
    [InlineData("pairIgnored", false, true)]
    public void BothSidesHearEachBumpOnce(string wallKind, bool hears, bool wallListens)
    {
        using var host = new TestHost();
        var wall = Build.Box(new Vector3(0f, 1f, 3f), new Vector3(4f, 2f, 0.5f), 0, "wall");
        var heard = wallListens ? wall.gameObject.AddComponent<Recorder>() : null;
        var go = new GameObject("mover") { layer = 3 };
        go.transform.position = new Vector3(0f, 1f, 0f);
        var ball = go.AddComponent<SphereCollider>();
        ball.radius = 0.4f;
        go.AddComponent<Rigidbody>().isKinematic = true;
        var self = go.AddComponent<Recorder>();
        var sweeper = go.AddComponent<Sweeper>();
        switch (wallKind)
        {
            case "kinematic": wall.gameObject.AddComponent<Rigidbody>().isKinematic = true; break;
            // The cast stops at the trigger too, so the report reaches the engine, which drops it.
            case "trigger": wall.isTrigger = true; sweeper.triggers = QueryTriggerInteraction.Collide; break;
            case "layersApart": Physics.IgnoreLayerCollision(0, 3); break;
            case "pairIgnored": Physics.IgnoreCollision(ball, wall); break;
        }
        host.Step();

        // Up to the wall and pressing on it, then standing, then a second push.
        sweeper.speed = 2f;
        host.StepSeconds(2f);
        Assert.True(go.transform.position.z < 3f - 0.25f - 0.39f, "the mover went into the wall");
        Assert.True(go.transform.position.z > 2f, "the mover never reached the wall");
        int wallEnteredFirst = heard?.Count("CollisionEnter:") ?? 0, moverEnteredFirst = self.Count("CollisionEnter:");
        sweeper.speed = 0f;
        host.Step(3);
        sweeper.speed = 2f;
        host.Step(10);

        if (!hears)
        {
            Assert.Empty(heard!.events);
            Assert.Empty(self.events);
            return;
        }
        // The touched side: the mover came at it, pushing nothing.
        if (heard is not null)
        {
            Assert.Equal(1, wallEnteredFirst);
            Assert.Equal(2, heard.Count("CollisionEnter:mover"));
            Assert.Equal(1, heard.Count("CollisionExit:mover"));
            Assert.True(heard.Count("CollisionStay:mover") > 20);
            var c = heard.collisions[0];
            Assert.Same(ball, c.collider);
            Assert.Equal(Vector3.zero, c.impulse);
            Assert.True(c.relativeVelocity.z > 1.9f);
            Assert.True(c.GetContact(0).normal.z > 0.9f, "the wall's contact normal should point from the mover into the wall");
        }
        // The mover: the same touches, once each, naming the wall, whether or not the wall listens.
        Assert.Equal(1, moverEnteredFirst);
        Assert.Equal(2, self.Count("CollisionEnter:wall"));
        Assert.Equal(1, self.Count("CollisionExit:wall"));
        Assert.True(self.Count("CollisionStay:wall") > 20);
        Assert.Equal(self.events.Count, self.Count("Collision"));
        var mine = self.collisions[0];
        Assert.Same(wall, mine.collider);
        Assert.Equal(Vector3.zero, mine.impulse);
        Assert.True(mine.relativeVelocity.z < -1.9f);
        Assert.True(mine.GetContact(0).normal.z < -0.9f, "the mover's contact normal should point from the wall back at the mover");
        Assert.Same(ball, mine.GetContact(0).thisCollider);
    }

    [Fact]
    public void AWallSwitchedOffWhileTouchedHearsNoMore()
    {
        using var host = new TestHost();
        var wall = Build.Box(new Vector3(0f, 1f, 1f), new Vector3(4f, 2f, 0.5f), 0, "wall");
        var heard = wall.gameObject.AddComponent<Recorder>();
        var go = new GameObject("mover") { layer = 3 };
        go.transform.position = new Vector3(0f, 1f, 0f);
        go.AddComponent<SphereCollider>().radius = 0.4f;
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<Sweeper>().speed = 2f;
        host.Step(30);
        Assert.Equal(1, heard.Count("CollisionEnter:"));
        var sweeper = go.GetComponent<Sweeper>()!;
        sweeper.speed = 0f;
        wall.gameObject.SetActive(false);
        host.Step(5);
        wall.gameObject.SetActive(true);
        sweeper.speed = 2f;
        int before = heard.events.Count;
        host.Step(5);
        // Back on, it is a fresh bump: enter, and no exit was owed for the time it was off.
        Assert.Equal(2, heard.Count("CollisionEnter:"));
        Assert.Equal(0, heard.Count("CollisionExit:"));
        Assert.True(heard.events.Count > before);
    }
}
