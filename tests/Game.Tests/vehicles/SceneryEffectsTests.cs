/*
 * Tests scenery helpers, most of them built by SceneryKit: rain and its switch, a reflection
 * probe, water that mirrors, random wind, a background figure and objects that follow others. Each
 * test makes its own TestHost, places bare objects, steps simulated time and reads the components'
 * state. Several of the behaviours run on delays, so the waits are chosen to end just after a
 * delay or to cover several. The order of toggles and waits therefore matters, most of all in the
 * rain and probe tests.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Vehicles;

/// <summary>Rain under roofs and its switch, the reflection probe's refresh and buttons, random wind, the delayed figure and the followers.</summary>
public class SceneryEffectsTests
{
    /// <summary>
    /// A slab 6 wide and 0.3 thick on the world layer. A player at x = 20 is well clear of its edge
    /// at 3.
    /// </summary>
    private static GameObject Roof(Vector3 at)
    {
        var roof = GameObject.CreatePrimitive(PrimitiveType.Cube);
        roof.layer = LocationKit.WorldLayer;
        roof.transform.position = at;
        roof.transform.localScale = new Vector3(6f, 0.3f, 6f);
        return roof;
    }

    [Fact]
    public void RainStopsUnderARoofComesBackOutsideAndTwoTogglesLeaveItShownWithoutTheTest()
    {
        using var host = new TestHost();
        Roof(new Vector3(0f, 3f, 0f));
        var player = new GameObject("Player");
        player.transform.position = new Vector3(20f, 0f, 0f);
        var toggle = SceneryKit.Rain(player.transform);
        var rain = toggle.rainFX[0];
        var detector = GameObject.FindObjectOfType<ChattDetector>()!;
        host.Step(2);
        Assert.True(rain.activeSelf);

        player.transform.position = Vector3.zero;
        // The extra 0.1 makes sure that at least one roof test falls after the move.
        host.StepSeconds(detector.detectDelay + 0.1f);
        Assert.False(rain.activeSelf, "rain under the roof");
        Assert.True(host.Logged("Chatt"));
        player.transform.position = new Vector3(20f, 0f, 0f);
        host.StepSeconds(detector.detectDelay + 0.1f);
        Assert.True(rain.activeSelf);

        toggle.Toggle();
        Assert.False(rain.activeSelf);
        Assert.False(detector.doDetect);
        // Two delays with the rain off give the running roof test time to notice the cleared
        // doDetect and end.
        host.StepSeconds(detector.detectDelay * 2f);
        toggle.Toggle();
        Assert.True(rain.activeSelf);
        Assert.True(detector.doDetect);
        // The test ended while the rain was off and is not started again: under the roof it keeps raining.
        player.transform.position = Vector3.zero;
        host.StepSeconds(detector.detectDelay * 3f);
        Assert.True(rain.activeSelf);
    }

    [Fact]
    public void TheRainSwitchSitsOnThePausePanel()
    {
        using var host = new TestHost();
        var objectives = new GameObject("Objectives").AddComponent<ObjectivesManager>();
        var hud = MissionHud.Build(objectives);
        var toggle = SceneryKit.Rain(new GameObject("Player").transform);
        var button = SceneryKit.RainButton(hud, toggle)!;
        Assert.True(button.transform.IsChildOf(hud.pausePanelObj!.transform));
        // A real click is raised, so the button's wiring to the switch is tested along with its
        // place.
        button.onClick.Invoke();
        Assert.False(toggle.show);
    }

    // presses from a starting mode, the mode and button text after them
    [Theory]
    [InlineData(0, 1, ReflectionUpdate.TimeSlicingMode.AllFaces, "All Faces at once")]
    [InlineData(1, 1, ReflectionUpdate.TimeSlicingMode.IndivFaces, "Individual Faces")]
    [InlineData(1, 2, ReflectionUpdate.TimeSlicingMode.NoSlicing, "No Time Slicing")]
    [InlineData(1, 3, ReflectionUpdate.TimeSlicingMode.AllFaces, "All Faces at once")]
    [InlineData(7, 1, ReflectionUpdate.TimeSlicingMode.AllFaces, "All Faces at once")]
    public void TheSlicingButtonGoesRound(int from, int presses, ReflectionUpdate.TimeSlicingMode mode, string text)
    {
        using var host = new TestHost();
        var update = SceneryKit.ReflectionProbe(Vector3.zero, Vector3.one * 10f);
        update.buttonText = UIFactory.CreateText(UIFactory.CreateCanvas("C").transform, "Label", "", 18, new Vector2(100f, 30f));
        // The cast also lets in numbers that name no mode, such as 7, from which one press must
        // lead to AllFaces. From 1, three presses pass IndivFaces and NoSlicing and come back to
        // AllFaces.
        update._timeSlicingMode = (ReflectionUpdate.TimeSlicingMode)from;
        for (int i = 0; i < presses; i++) update.ChangeTimeSlicingButton();
        Assert.Equal(mode, update._timeSlicingMode);
        Assert.Equal(text, update.buttonText.text);
        // The script's own mode is translated to the engine's, to show that the probe was changed
        // and not only the label.
        var expected = mode switch
        {
            ReflectionUpdate.TimeSlicingMode.AllFaces => ReflectionProbeTimeSlicingMode.AllFacesAtOnce,
            ReflectionUpdate.TimeSlicingMode.IndivFaces => ReflectionProbeTimeSlicingMode.IndividualFaces,
            _ => ReflectionProbeTimeSlicingMode.NoTimeSlicing,
        };
        Assert.Equal(expected, update.reflection!.timeSlicingMode);
    }

    [Fact]
    public void TheProbeIsRenderedOnItsTimerAndItsRefreshModeFollowsTheButtons()
    {
        using var host = new TestHost();
        var update = SceneryKit.ReflectionProbe(Vector3.zero, Vector3.one * 10f);
        var probe = update.reflection!;
        host.StepSeconds(4.1f);
        Assert.Equal(2, probe.renderRequests);
        // One face a frame while slicing face by face.
        Assert.Equal(1, probe.FacesThisFrame());
        update.ChangeRefreshMode(1);
        Assert.Equal(ReflectionProbeRefreshMode.EveryFrame, probe.refreshMode);
        update.ChangeRefreshMode(2);
        Assert.Equal(ReflectionProbeRefreshMode.OnAwake, probe.refreshMode);
        // 9 matches no mode, so the probe must keep the OnAwake it had.
        update.ChangeRefreshMode(9);
        Assert.Equal(ReflectionProbeRefreshMode.OnAwake, probe.refreshMode);
        update.ChangeRefreshMode(3);
        Assert.Equal(ReflectionProbeRefreshMode.ViaScripting, probe.refreshMode);
        // Cleared during a wait: that wait's render still comes, then the routine ends.
        update.drawReflection = false;
        host.StepSeconds(4.1f);
        Assert.Equal(3, probe.renderRequests);
        // A second wait of the same length shows that the count stays at 3 because the routine has
        // ended.
        host.StepSeconds(4.1f);
        Assert.Equal(3, probe.renderRequests);
    }

    [Fact]
    public void OnlyWaterReachingTheProbesBoxMirrorsIt()
    {
        using var host = new TestHost();
        // The three pieces share one material, so a value written straight into it would show on
        // all of them.
        var shared = new Material(new Color(0.1f, 0.2f, 0.3f)) { name = "Sea" };
        MeshRenderer Piece(string name, Vector3 at)
        {
            var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
            go.name = name;
            go.transform.position = at;
            go.transform.localScale = new Vector3(40f, 0.04f, 40f);
            var r = go.GetComponent<MeshRenderer>()!;
            r.sharedMaterial = shared;
            return r;
        }
        // The sea's middle lies outside the box, its near edge inside it.
        var sea = Piece("Water", new Vector3(0f, 0f, 30f));
        var far = Piece("Water", new Vector3(0f, 0f, 200f));
        var quay = Piece("Quay", new Vector3(0f, 0f, 0f));
        // The box runs from -20 to 20 in z. The sea covers 10 to 50 and reaches in, the far water
        // covers 180 to 220 and does not, and the quay lies inside but is not water.
        var update = SceneryKit.ReflectionProbe(new Vector3(0f, 5f, 0f), new Vector3(40f, 20f, 40f));

        SceneryKit.ReflectiveWater(update.reflection!, 0.45f);

        Assert.Equal(0.45f, sea.sharedMaterial!.GetFloat(ReflectionProbe.Reflectivity));
        Assert.Equal(shared.color, sea.sharedMaterial.color);
        Assert.Same(shared, far.sharedMaterial);
        Assert.Same(shared, quay.sharedMaterial);
        // The shared material is untouched, so the sea must have been given one of its own with
        // the same colour.
        Assert.Equal(0f, shared.GetFloat(ReflectionProbe.Reflectivity));
    }

    [Fact]
    public void WindIsANewForceWithinItsRangesEveryDelay()
    {
        using var host = new TestHost();
        var go = new GameObject("Smoke");
        var ps = go.AddComponent<ParticleSystem>();
        var wind = go.AddComponent<ParticleSystemRandomForce>();
        wind.delay = 0.5f;
        host.Step();
        // No force is set before the first delay has passed.
        Assert.False(ps.forceOverLifetime.enabled);
        var seen = new HashSet<float>();
        for (int i = 0; i < 10; i++)
        {
            host.StepSeconds(0.5f);
            var f = ps.forceOverLifetime;
            Assert.True(f.enabled);
            Assert.InRange(f.x.constant, -3f, 3f);
            Assert.Equal(1f, f.y.constant);
            Assert.Equal(0f, f.z.constant);
            seen.Add(f.x.constant);
        }
        // More than 5 distinct values in 10 draws proves change while tolerating some repeats.
        Assert.True(seen.Count > 5, "the wind does not change");
    }

    [Fact]
    public void AForceOverLifetimeAcceleratesTheParticles()
    {
        using var host = new TestHost();
        var go = new GameObject("Smoke");
        var ps = go.AddComponent<ParticleSystem>();
        // No start speed, shape or emission leaves one particle at rest at the origin, so all its
        // motion comes from the force. The lifetime of 10 keeps it alive for the reading.
        ps.main.startSpeed = 0f;
        ps.shape.enabled = false;
        ps.main.startLifetime = 10f;
        ps.emission.rateOverTime = 0f;
        ps.forceOverLifetime.enabled = true;
        ps.forceOverLifetime.x = 2f;
        ps.Emit(1);
        host.StepSeconds(1f);
        var p = ps.Particles[0];
        // A constant 2 for one second gives a speed of 2 and a distance of 0.5 * 2 * 1 = 1; the
        // ranges allow for stepping in frames.
        Assert.InRange(p.velocity.x, 1.9f, 2.1f);
        Assert.InRange(p.position.x, 0.9f, 1.1f);
    }

    [Fact]
    public void ABackgroundFigureStartsWithinASecondAtHalfToFullPace()
    {
        using var host = new TestHost();
        var figure = SceneryKit.Figure(Vector3.zero, 0f, Color.gray);
        var animator = figure.GetComponent<Animator>()!;
        // The start comes after 0 or 1 whole seconds.
        host.StepSeconds(1.05f);
        Assert.InRange(animator.speed, 0.5f, 1f);
        // 1 is an animator's normal speed, so a different value shows that a pace was drawn.
        Assert.NotEqual(1f, animator.speed);
        Assert.True(host.StepUntil(() => animator.CurrentStateName() == "Sway", 3f), "the figure never started");
    }

    [Fact]
    public void FollowersKeepToTheirTargets()
    {
        using var host = new TestHost();
        var parent = new GameObject("Car");
        var target = new GameObject("Target").transform;
        target.SetPositionAndRotation(new Vector3(3f, 2f, 5f), Quaternion.Euler(20f, 70f, 0f));

        var fx = new GameObject("Sparks");
        fx.transform.SetParent(parent.transform, false);
        fx.transform.localPosition = new Vector3(1f, 0f, 0f);
        fx.AddComponent<nullParent>();
        // The parent is dropped as the component is added, without a frame in between. The world
        // position stays (1, 0, 0) because the parent stood at the origin.
        Assert.Null(fx.transform.parent);
        Assert.Equal(new Vector3(1f, 0f, 0f), fx.transform.position);

        var xyz = new GameObject("Rain");
        xyz.transform.SetParent(parent.transform, false);
        xyz.transform.rotation = Quaternion.Euler(10f, 0f, 0f);
        var follow = xyz.AddComponent<XYZFollow>();
        follow.target = target;
        follow.detachParent = true;
        follow.allowYRotation = true;

        var a = new GameObject("JetA").transform;
        var b = new GameObject("JetB").transform;
        a.position = new Vector3(10f, 300f, 10f);
        b.position = new Vector3(-10f, 300f, -10f);
        var shadow = SceneryKit.JetShadow(a, b);

        var smooth = new GameObject("Camera").AddComponent<SmoothFollow1>();
        smooth.followTarget = target;
        smooth.looktarget = target;

        host.Step();
        Assert.Null(xyz.transform.parent);
        // The follower sits 0.75 above the target's height of 2. It takes over only the target's
        // turn of 70 degrees and keeps its own tilt of 10.
        Assert.Equal(new Vector3(3f, 2.75f, 5f), xyz.transform.position);
        Assert.Equal(70f, xyz.transform.eulerAngles.y, 2);
        Assert.Equal(10f, xyz.transform.eulerAngles.x, 2);
        // The shadow takes x and z from the first jet and stays at height 0.08, however high the
        // jet flies.
        Assert.Equal(new Vector3(10f, 0.08f, 10f), shadow.transform.position);
        a.gameObject.SetActive(false);
        b.gameObject.SetActive(false);
        host.Step();
        // With both jets inactive the shadow goes under the second.
        Assert.Equal(new Vector3(-10f, 0.08f, -10f), shadow.transform.position);

        // A tenth of the gap each physics step: close after a second, never quite there.
        host.StepSeconds(1f);
        float gap = Vector3.Distance(smooth.transform.position, target.position);
        // At 50 physics steps a second the starting gap of about 6.2 shrinks by 0.9 to the 50th,
        // roughly 0.005, to about 0.03. The lower bound rules out a snap onto the target.
        Assert.InRange(gap, 1E-6f, 0.05f);

        // Losing its target makes the shadow destroy itself in the next frame, which the engine's
        // null comparison reports.
        shadow.target = null;
        host.Step();
        Assert.True(shadow == null, "a follower without its target stays");
    }
}
