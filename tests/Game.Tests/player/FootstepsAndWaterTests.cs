/*
 * Tests the sounds of footsteps and the rules of the water zone on the rig that FootFixture
 * builds. The table-driven tests switch the walker off, set its state or position by hand and call
 * FootstepSfx or EnterWater directly, so one rule is seen at a time. The others leave the walker
 * running, hold keys and step the host until he has walked, sunk, drowned or surfaced. The water
 * flags live on the walker, where the zone's effect is read back. The final test probes the
 * basin's shape with rays alone.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Player;

public class FootstepsTests
{
    /// <summary>
    /// The expected clip and the played flag are separate because they can differ: with soundfx at
    /// 0 the clip is still chosen but not played. A step 0.1 s after landing is silent on land but
    /// not in water, being prone wins over water, and the k_Peochar_M1 mission has no step sound.
    /// </summary>
    public static IEnumerable<object?[]> Cases() => new[]
    {
        // mission, posture, in water, tag, seconds since landing, soundfx -> clip family (null: none), played
        new object?[] { AllMissions.k_Peochar_M2, "", false, "Wood", 5f, 1, "step_wood", true },
        new object?[] { AllMissions.k_Peochar_M2, "", false, "Metal", 5f, 1, "step_metal", true },
        new object?[] { AllMissions.k_Peochar_M2, "", false, "Dirt", 5f, 1, "step_dirt", true },
        new object?[] { AllMissions.k_Peochar_M2, "", false, "Stone", 5f, 1, "step_stone", true },
        new object?[] { AllMissions.k_Peochar_M2, "", false, "Untagged", 5f, 1, "step_default", true },
        new object?[] { AllMissions.k_Peochar_M2, "", false, "Wood", 0.1f, 1, null, false },
        new object?[] { AllMissions.k_Peochar_M2, "", true, "Wood", 0.1f, 1, "step_water", true },
        new object?[] { AllMissions.k_Peochar_M2, "prone", true, "Wood", 5f, 1, "step_prone", true },
        new object?[] { AllMissions.k_Peochar_M2, "climbing", false, "Wood", 5f, 1, "step_climb", true },
        new object?[] { AllMissions.k_Peochar_M1, "", false, "Wood", 5f, 1, null, false },
        new object?[] { AllMissions.k_Peochar_M2, "", false, "Wood", 5f, 0, "step_wood", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AStepSoundsByPostureWaterAndGround(AllMissions mission, string posture, bool water, string tag, float sinceLanding, int soundfx,
        string? family, bool played)
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero, mission: mission);
        host.Step(3);
        Prefs.SetInt("soundfx", soundfx);
        var steps = f.Body.GetComponent<Footsteps>()!;
        var w = f.Walker;
        // A running walker would work out these flags again for itself and overwrite the values
        // set below.
        w.enabled = false;
        w.grounded = true;
        w.prone = posture == "prone";
        w.climbing = posture == "climbing";
        w.inWater = water;
        // Landing is stored as a moment, so the wanted age is subtracted from now: 0.1 means he
        // landed a tenth of a second ago.
        w.landStartTime = Time.time - sinceLanding;
        steps.materialType = tag;
        int before = steps.stepsPlayed;
        steps.FootstepSfx();
        if (family is null) Assert.Null(steps.footStepClip);
        else Assert.StartsWith(family, steps.footStepClip!.name);
        Assert.Equal(played ? before + 1 : before, steps.stepsPlayed);
    }

    [Fact]
    public void WalkingOnTaggedGroundStepsOnItsSurfaceOnceAStride()
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        host.StepSeconds(2.5f);
        Prefs.SetInt("soundfx", 1);
        // The plank's top is at y = 0.1 and it runs from z = -5 to 25, so the player set down at y
        // = 0.2 drops onto it and has room to walk ahead.
        var plank = FootFixture.Block(new Vector3(0f, 0.05f, 10f), new Vector3(6f, 0.1f, 30f));
        plank.tag = "Wood";
        var steps = f.Body.GetComponent<Footsteps>()!;
        f.Body.transform.position = new Vector3(0f, 0.2f, 0f);
        host.StepSeconds(1f);
        Assert.Equal("Wood", steps.materialType);
        // Standing on the surface also changes the walker's landing sound, not only the step clip.
        Assert.Same(steps.woodLand, f.Walker.landfx);
        int before = steps.stepsPlayed;
        f.Input.moveY = 0.8f;
        host.Hold(KeyCode.W);
        host.StepSeconds(3f);
        host.Release(KeyCode.W);
        int taken = steps.stepsPlayed - before;
        // The range leaves the exact pace free but fails both when no steps sound and when one
        // sounds on every frame.
        Assert.InRange(taken, 3, 12);
        Assert.StartsWith("step_wood", steps.footStepClip!.name);
    }
}

public class WaterZoneTests
{
    private static (FootFixture f, WaterZone zone, Transform eye) InBasin(TestHost host)
    {
        var f = FootFixture.Spawn(Vector3.zero);
        var basin = WaterBasin.Build(new Vector3(0f, 0f, 20f), new Vector3(10f, 3.5f, 10f), Color.blue);
        host.Step(3);
        var zone = basin.GetComponentInChildren<WaterZone>()!;
        var eye = new GameObject("TestEye").transform;
        // A free transform stands in for the camera, so the eye can be placed apart from the head;
        // with the walker off nothing moves the body either.
        zone.mainCamTransform = eye;
        f.Walker.enabled = false;
        return (f, zone, eye);
    }

    // Head above the surface and eye against it -> swimming, below water, holding breath.
    [Theory]
    [InlineData(0.7f, 0.5f, false, false, false)]
    [InlineData(0.55f, 0.3f, true, false, false)]
    [InlineData(0.4f, 0.2f, true, true, false)]
    [InlineData(0.1f, -0.01f, true, true, false)]
    [InlineData(0.1f, -0.03f, true, true, true)]
    [InlineData(-1f, -1.2f, true, true, true)]
    public void TheWaterStateFollowsTheHeadAndTheEye(float head, float eye, bool swimming, bool below, bool breath)
    {
        using var host = new TestHost();
        var (f, zone, e) = InBasin(host);
        float top = zone.SurfaceY;
        var body = f.Body.GetComponent<Collider>()!;
        // Distance from the body's origin to the top of its collider. Subtracting it below puts
        // the top of the collider, not the origin, at the wanted height over the surface.
        float height = body.bounds.max.y - f.Body.transform.position.y;
        f.Body.transform.position = new Vector3(0f, top + head - height, 20f);
        e.position = new Vector3(0f, top + eye, 20f);
        // One step lets the collider's bounds follow the moved body before the zone is asked about
        // it.
        host.Step();
        zone.EnterWater(body);
        var w = f.Walker;
        Assert.True(w.inWater);
        Assert.Equal(swimming, w.swimming);
        Assert.Equal(below, w.belowWater);
        Assert.Equal(breath, w.holdingBreath);
    }

    [Fact]
    public void DivingMurksTheViewAndSurfacingGivesTheSceneItsOwnLookBack()
    {
        using var host = new TestHost();
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        // Each value is unlike the others, so a setting that is not restored, or is restored from
        // the wrong one, shows up below.
        RenderSettings.fogColor = new Color(0.3f, 0.31f, 0.32f);
        RenderSettings.fogStartDistance = 15f;
        RenderSettings.fogEndDistance = 150f;
        RenderSettings.fogDensity = 0.02f;
        RenderSettings.ambientLight = new Color(0.4f, 0.41f, 0.42f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(0.9f, 0.8f, 0.7f);
        // Built only after the scene's look is set, so that look is what the zone has to give
        // back.
        var (f, zone, e) = InBasin(host);
        var body = f.Body.GetComponent<Collider>()!;
        float top = zone.SurfaceY;
        f.Body.transform.position = new Vector3(0f, top - 1.5f, 20f);
        e.position = new Vector3(0f, top - 0.5f, 20f);
        zone.EnterWater(body);
        Assert.True(f.Walker.holdingBreath);
        Assert.Equal(zone.underwaterFogColor, RenderSettings.fogColor);
        Assert.Equal(zone.underwaterLightColor, RenderSettings.ambientLight);
        Assert.Equal(zone.underwaterSunightColor, sun.color);
        // Only the eye rises; the body stays 1.5 under. The view therefore depends on the eye and
        // not on how deep the body is.
        e.position = new Vector3(0f, top + 0.2f, 20f);
        zone.EnterWater(body);
        Assert.False(f.Walker.holdingBreath);
        Assert.True(RenderSettings.fog);
        Assert.Equal(FogMode.Linear, RenderSettings.fogMode);
        Assert.Equal(new Color(0.3f, 0.31f, 0.32f), RenderSettings.fogColor);
        Assert.Equal(15f, RenderSettings.fogStartDistance);
        Assert.Equal(150f, RenderSettings.fogEndDistance);
        Assert.Equal(0.02f, RenderSettings.fogDensity);
        Assert.Equal(new Color(0.4f, 0.41f, 0.42f), RenderSettings.ambientLight);
        Assert.Equal(new Color(0.9f, 0.8f, 0.7f), sun.color);
    }

    [Fact]
    public void APlayerWhoStaysUnderDrownsAndSwimsUpWithTheJumpKey()
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        var basin = WaterBasin.Build(new Vector3(0f, 0f, 20f), new Vector3(10f, 3.5f, 10f), Color.blue);
        host.StepSeconds(2.5f);
        var w = f.Walker;
        f.Body.transform.position = new Vector3(2f, 1f, 20f);   // over the deep end
        host.StepSeconds(3f);
        Assert.True(w.inWater && w.swimming && w.belowWater, $"in {w.inWater} swim {w.swimming} below {w.belowWater} at {f.Body.transform.position}");
        Assert.True(w.holdingBreath, "a swimmer sinks slowly until his eye is under");
        float hp = f.Player.hitPoints;
        // The extra second goes past the breath limit so that damage has time to land.
        host.StepSeconds(w.holdBreathDuration + 1f);
        Assert.True(f.Player.hitPoints < hp, "holding his breath too long drowns him");
        host.Hold(KeyCode.Space);
        Assert.True(host.StepUntil(() => !w.holdingBreath, 6f), "the jump key swims him up");
        host.Release(KeyCode.Space);
        // Reaching air ends the held breath but not the swim, because he is still over the deep
        // end.
        Assert.True(w.swimming);
        // Out of the volume every flag clears.
        f.Body.transform.position = new Vector3(0f, 0.2f, 0f);
        host.StepSeconds(0.5f);
        Assert.False(w.inWater || w.swimming || w.belowWater || w.holdingBreath);
        Assert.NotNull(basin);
    }

    [Fact]
    public void TheSwimRisesAtItsOwnRateAndADrownedSwimmerGaspsAtTheSurface()
    {
        using var host = new TestHost();
        Prefs.SetInt("soundfx", 1);
        var f = FootFixture.Spawn(Vector3.zero);
        WaterBasin.Build(new Vector3(0f, 0f, 20f), new Vector3(10f, 3.5f, 10f), Color.blue);
        host.StepSeconds(2.5f);
        var w = f.Walker;
        f.Body.transform.position = new Vector3(2f, 1f, 20f);
        host.StepSeconds(3f);
        Assert.True(w.swimming && w.belowWater);
        Assert.True(w.swimmingVerticalSpeed < 0f, "under water with no key he sinks slowly");
        // Drowning has to begin by about two thirds of the breath time: a duration of 15 would
        // give a wait of 10.5 s. The 3 s of sinking before this only add to the margin.
        host.StepSeconds(w.holdBreathDuration / 1.5f + 0.5f);
        Assert.True(w.drowning);
        // The jump key swims him up, the vertical speed growing at 4 a second toward 3.
        host.Hold(KeyCode.Space);
        host.StepSeconds(0.25f);
        // A quarter of a second at 4 a second adds 1. He starts from a small sinking speed, so the
        // result lies a little below 1; a jump straight to 3 would fail.
        Assert.InRange(w.swimmingVerticalSpeed, 0.5f, 1f);
        Assert.True(host.StepUntil(() => !w.holdingBreath, 6f));
        host.Release(KeyCode.Space);
        // The flag and the gasp may follow one step after the breath is released.
        host.Step(1);
        Assert.False(w.drowning);
        // The count must be exactly one, so neither silence nor a repeated gasp passes. Sources
        // without a clip give null, which the comparison with true turns into false.
        Assert.Equal(1, GameObject.FindObjectsOfType<AudioSource>().Count(a => a.clip?.name.Contains("gasp", StringComparison.Ordinal) == true));
    }

    [Fact]
    public void TheBasinOpensTheGroundAndStepsLeadOut()
    {
        using var host = new TestHost();
        FootFixture.Spawn(Vector3.zero);
        WaterBasin.Build(new Vector3(0f, 0f, 20f), new Vector3(10f, 3.5f, 10f), Color.blue);
        host.Step(2);
        // The ray reaches from y = 5 down to y = -0.6, so no hit means the ground at 0 is open
        // here. The mask leaves out layer 2, and ignoring triggers keeps trigger volumes from
        // stopping the ray.
        Assert.False(Physics.Raycast(new Vector3(3.5f, 5f, 20f), Vector3.down, 5.6f, ~(1 << 2), QueryTriggerInteraction.Ignore), "open over the water");
        Assert.True(Physics.Raycast(new Vector3(3.5f, 5f, 20f), Vector3.down, out var floor, 20f, ~(1 << 2), QueryTriggerInteraction.Ignore));
        // The basin is 3.5 deep, so its floor lies near y = -3.5.
        Assert.InRange(floor.point.y, -3.6f, -3.4f);
        // The basin spans z from 15 to 25, so z = 40 is ordinary ground and must still be closed
        // at height 0.
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 40f), Vector3.down, out var ground, 20f, ~(1 << 2), QueryTriggerInteraction.Ignore));
        Assert.InRange(ground.point.y, -0.01f, 0.01f);
        // The top step at the west end is within a stride of the ground.
        Assert.True(Physics.Raycast(new Vector3(-4.8f, 5f, 20f), Vector3.down, out var step, 20f, ~(1 << 2), QueryTriggerInteraction.Ignore));
        // The probe at x = -4.8 is 0.2 inside the west edge at -5. A step lower than 0.35 would be
        // too high to climb out over, and one above the ground would stick out.
        Assert.True(step.point.y is > -0.35f and < 0.01f, step.collider!.name + " " + step.collider.bounds.min + " " + step.collider.bounds.max + " at " + step.point);
    }
}
