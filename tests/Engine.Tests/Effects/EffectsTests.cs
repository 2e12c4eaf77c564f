/*
 * Checks particle systems, trails, lines, camera fades and named atmosphere looks by stepping a
 * simulated host and reading their state as data. Each test creates its own TestHost first, since
 * objects and time advance through it. Counts that depend on how emission falls between frames are
 * checked as ranges, while settled values are compared exactly or to a few decimals.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.Effects;

public class EffectsTests
{
    /// <summary>
    /// The object is inactive while the component is added and set up, so the settings are in place
    /// before it is activated. Otherwise a system could begin with default values, and a burst at
    /// time 0 might be missed.
    /// </summary>
    private static ParticleSystem MakeSystem(Action<ParticleSystem>? setup = null)
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        setup?.Invoke(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void RateBurstsAndEmitMakeParticlesThatLiveTheirLifetimeThenTheOneShotDestroysItself()
    {
        using var host = new TestHost();
        var ps = MakeSystem(p =>
        {
            p.main.duration = 1f;
            p.main.loop = false;
            p.main.startLifetime = 0.5f;
            p.main.stopAction = ParticleSystemStopAction.Destroy;
            p.emission.rateOverTime = 20f;
            p.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 30) });
        });
        host.Step();
        Assert.True(ps.isPlaying);
        // The burst gives 30, and 20 per second adds at most one more in a single step.
        Assert.InRange(ps.particleCount, 30, 31);
        // Just past the 0.5 s lifetime, so the burst is gone while 20 per second times 0.5 s
        // leaves about 10.
        host.StepSeconds(0.55f);
        // The burst has died; what the rate made in the last half second lives.
        Assert.InRange(ps.particleCount, 8, 12);
        ps.Emit(5);
        Assert.InRange(ps.particleCount, 13, 17);
        // Now about 1.05 s in, past the 1 s duration; without looping, emission ends here.
        host.StepSeconds(0.5f);
        Assert.False(ps.isEmitting);
        // Particles made just before the 1 s mark live until about 1.5 s. At 1.65 s none are left,
        // which is what the stop action waits for.
        host.StepSeconds(0.6f);
        Assert.Equal(0, ps.particleCount);
        // The C# reference is still there; the engine's own equality makes a destroyed object
        // compare equal to null.
        Assert.True(ps == null, "a one-shot effect with the destroy stop action removes its object");
    }

    [Fact]
    public void WorldParticlesStayWhereTheyWereMadeAndLocalOnesMoveWithTheEmitter()
    {
        using var host = new TestHost();
        // With no speed, no shape and no emission over time, the one particle starts exactly at
        // the emitter, so any change in x comes from the simulation space alone.
        ParticleSystem Make(ParticleSystemSimulationSpace space) => MakeSystem(p =>
        {
            p.main.simulationSpace = space;
            p.main.startSpeed = 0f;
            p.main.startLifetime = 10f;
            p.emission.rateOverTime = 0f;
            p.shape.enabled = false;
        });
        var world = Make(ParticleSystemSimulationSpace.World);
        var local = Make(ParticleSystemSimulationSpace.Local);
        host.Step();
        world.Emit(1);
        local.Emit(1);
        // Moved after emitting: the world particle stays at x 0, while the local one is carried
        // along to x 5.
        world.transform.position = new Vector3(5, 0, 0);
        local.transform.position = new Vector3(5, 0, 0);
        host.Step();
        Assert.Equal(0f, world.WorldPosition(world.Particles[0]).x, 3);
        Assert.Equal(5f, local.WorldPosition(local.Particles[0]).x, 3);
    }

    [Fact]
    public void GravityPauseColourOverLifeAndParticlesReadAndWrittenAsData()
    {
        using var host = new TestHost();
        var ps = MakeSystem(p =>
        {
            p.main.startSpeed = 0f;
            p.main.startLifetime = 4f;
            p.main.gravityModifier = 1f;
            // Emit(10) below is cut off at this limit, leaving 3.
            p.main.maxParticles = 3;
            p.emission.rateOverTime = 0f;
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.color = new Gradient(Color.white, new Color(1, 1, 1, 0));
        });
        host.Step();
        ps.Emit(10);
        Assert.Equal(3, ps.particleCount);
        host.StepSeconds(1f);
        // Larger than needed on purpose; GetParticles answers how many entries it filled, and only
        // those are valid.
        var buf = new ParticleSystem.Particle[8];
        int n = ps.GetParticles(buf);
        Assert.Equal(3, n);
        // One second of gravity from rest gives about -9.8, with room for the step size.
        Assert.InRange(buf[0].velocity.y, -10.5f, -9f);
        // One of four seconds has passed, so alpha has gone a quarter of the way from 1 to 0, to
        // about 0.75.
        Assert.InRange(ps.CurrentColor(buf[0]).a, 0.7f, 0.8f);

        ps.Pause();
        float y = ps.Particles[0].position.y;
        host.StepSeconds(0.5f);
        Assert.Equal(y, ps.Particles[0].position.y);
        Assert.True(ps.isPaused);

        // Written back with no life left, this entry is dropped and the next moves up to index 0,
        // so the count goes from 3 to 2.
        buf[0].remainingLifetime = 0f;
        buf[1].position = new Vector3(1, 2, 3);
        ps.SetParticles(buf, n);
        Assert.Equal(2, ps.particleCount);
        Assert.Equal(new Vector3(1, 2, 3), ps.Particles[0].position);
        // Clearing takes effect at once, without a step; the count is read straight afterwards.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void ACopiedSystemHasItsOwnSettingsAndParticles()
    {
        using var host = new TestHost();
        Templates.Register("Smoke", () =>
        {
            var go = new GameObject("Smoke");
            var p = go.AddComponent<ParticleSystem>();
            p.main.startSize = 2f;
            p.emission.rateOverTime = 0f;
            return go;
        });
        // Two objects from one template: changing or emitting on the first must leave the second
        // with size 2 and no particles.
        var a = Templates.Instantiate("Smoke")!.GetComponent<ParticleSystem>()!;
        var b = Templates.Instantiate("Smoke")!.GetComponent<ParticleSystem>()!;
        a.main.startSize = 5f;
        a.Emit(3);
        Assert.Equal(2f, b.main.startSize.constant);
        Assert.Equal(0, b.particleCount);
        // A settings module refers back to its system. If the copy kept a module belonging to
        // another system, edits made through it would land there.
        Assert.Same(a, a.main.system);
    }

    [Fact]
    public void ATrailKeepsRecentPointsAndAutodestructsAfterFading()
    {
        using var host = new TestHost();
        var go = new GameObject("rocket");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.05f;
        trail.autodestruct = true;
        // Each step moves 0.5, ten times the minimum vertex distance, so every step can add a
        // point.
        for (int i = 0; i < 30; i++) { go.transform.position += new Vector3(0, 0, 0.5f); host.Step(); }
        Assert.InRange(trail.positionCount, 25, 31);
        Assert.True(trail.GetPointAge(0) <= 0.5f);
        trail.emitting = false;
        // Longer than the 0.5 s trail time, so with emitting off the last point expires and
        // autodestruct removes the whole object.
        host.StepSeconds(0.6f);
        Assert.True(go == null);
    }

    [Fact]
    public void LinesGiveWorldPointsWidthsAndColours()
    {
        using var host = new TestHost();
        var go = new GameObject("laser");
        go.transform.position = new Vector3(0, 1, 0);
        var line = go.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.positionCount = 3;
        line.SetPosition(1, new Vector3(0, 0, 5));
        line.SetPosition(2, new Vector3(0, 0, 10));
        line.startWidth = 0.2f; line.endWidth = 0f;
        line.startColor = Color.red; line.endColor = Color.clear;
        // The points are local, so the object's height of 1 is added to (0, 0, 10).
        Assert.Equal(new Vector3(0, 1, 10), line.WorldPositions()[2]);
        // Halfway between widths 0.2 and 0 is 0.1; likewise alpha goes from 1 to 0 and is 0.5
        // there.
        Assert.Equal(0.1f, line.WidthAt(0.5f), 4);
        Assert.Equal(0.5f, line.ColorAt(0.5f).a, 4);
        // Only indexes 0 to 2 exist; a bad index is logged rather than thrown.
        line.SetPosition(7, Vector3.zero);
        Assert.True(host.Logged("outside"));
    }

    [Fact]
    public void CameraFadesRunOnRealTimeAndReportTheirEnd()
    {
        using var host = new TestHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        var fx = CameraEffects.For(cam);
        int finished = 0;
        fx.fadeFinished += _ => finished++;
        // Game time stands still from here, so the fade can only advance on unscaled time.
        Time.timeScale = 0f;
        fx.FadeIn(1f, Color.black);
        host.StepSeconds(0.5f);
        Assert.InRange(fx.fade.a, 0.4f, 0.6f);
        host.StepSeconds(0.6f);
        // After 1.1 s the one second fade is over; alpha must be exactly 0 and the event raised
        // once, not on each later frame.
        Assert.Equal(0f, fx.fade.a);
        Assert.Equal(1, finished);
        // Values above 1 are clamped to 1.
        fx.greyscale = 2f;
        Assert.Equal(1f, fx.greyscale);
        fx.SetBlood(0.7f);
        Assert.True(fx.anyActive);
        Assert.Same(fx, CameraEffects.Of(cam));
    }

    [Theory]
    [InlineData("Night", 100f, true)]
    [InlineData("Day", 10f, false)]
    public void NamedLooksSetFogAndSky(string look, float distance, bool mostlyFog)
    {
        using var host = new TestHost();
        Assert.True(Atmosphere.Apply(look));
        Assert.True(RenderSettings.fog);
        // The same 0.3 threshold serves both rows: Night must exceed it at 100, Day must not at
        // 10.
        Assert.Equal(mostlyFog, Atmosphere.FogAmount(distance) > 0.3f);
        // An unknown name answers false.
        Assert.False(Atmosphere.Apply("Venus"));
    }
}
