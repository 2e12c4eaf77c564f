/*
 * Builds a small cloud layer whose noise is one constant, so a test decides whether the cells lie
 * above or below the cloud threshold. Clouds turns its noise grid into particles in Createps and
 * renews them in UpdateOldps, while the child Shadows object paints the same grid into a texture
 * for its projector. Tests either read what start-up made, or change the grid, the drift or a
 * particle and call the next stage by hand. The last test uses the layer that SceneryKit builds,
 * with varied noise from a fixed seed.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Vehicles;

/// <summary>The cloud layer on a stub noise and a seeded random: which cells make clouds, the drift's renewals and wrap, the shadow texture and its projector.</summary>
public class CloudsTests
{
    private static (Clouds clouds, Shadows shadow, ParticleSystem ps) Layer(TestHost host, float noiseValue, int size = 16, float density = 0.3f, bool panel = false)
    {
        var go = new GameObject("Clouds");
        go.transform.position = new Vector3(0f, 300f, 0f);
        // The object stays inactive until its fields, noise and shadow child are in place, because
        // start-up runs on activation and builds the layer from them.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        // With the system's own emission off, the particle count reflects what Clouds itself
        // makes.
        ps.emission.enabled = false;
        var clouds = go.AddComponent<Clouds>();
        clouds.width = clouds.height = size;
        clouds.density = density;
        clouds.show_gui = panel;
        // A fixed seed gives the same draws on each run, so tests on counts do not vary.
        clouds.random = new RandomSource(7);
        // Four octaves of a constant n sum to 1.875 n; less 0.3 it gives the wanted cell value.
        float p = (noiseValue + 0.3f) / 1.875f;
        // For a wanted 0.9, p is 1.2 / 1.875 = 0.64; the octaves sum to 1.2 again, and less 0.3
        // that is 0.9. The coordinates are ignored, so the cells come out alike.
        clouds.perlin = (_, _) => p;
        var shadowGo = new GameObject(Clouds.ShadowChild);
        shadowGo.transform.SetParent(go.transform, false);
        shadowGo.AddComponent<Projector>();
        var shadow = shadowGo.AddComponent<Shadows>();
        go.SetActive(true);
        host.Step();
        return (clouds, shadow, ps);
    }

    /// <summary>
    /// Overwrites the grid after start-up. Particles and shadow stay as they were until Createps or
    /// SetNoise runs again.
    /// </summary>
    private static void Fill(Clouds c, float value)
    {
        for (int x = 0; x < c.width; x++)
            for (int y = 0; y < c.height; y++) c.noise[x, y] = value;
    }

    // cell value, density, whether every cell makes its two particles
    [Theory]
    [InlineData(0.7f, 0.3f, true)]
    [InlineData(0.69f, 0.3f, false)]
    [InlineData(0.9f, 0.3f, true)]
    public void ACellFromTheThresholdUpMakesCloud(float value, float density, bool clouds)
    {
        using var host = new TestHost();
        // A layer built on noise 0 lies below the threshold and starts without cloud, so the count
        // checked later comes from the Createps call below.
        var (layer, _, ps) = Layer(host, 0f, density: density);
        Assert.Equal(0.7f, layer.treshold, 5);
        Fill(layer, value);
        layer.Createps();
        Assert.Equal(clouds ? layer.width * layer.height * layer.depth : 0, ps.particleCount);
    }

    [Fact]
    public void AtFullDensityAboutAThirdOfTheCellsMakeParticles()
    {
        using var host = new TestHost();
        // 64 × 64 cells make the share steady: chance moves it by well under 0.01, against the
        // 0.03 allowed either side of 0.316.
        var (layer, _, ps) = Layer(host, 0.9f, size: 64, density: 1f);
        // The draw runs to 10 × 10 / √10 ≈ 31.6 and must come below 10.
        float share = ps.particleCount / (float)(64 * 64 * layer.depth);
        Assert.InRange(share, 10f / 31.62f - 0.03f, 10f / 31.62f + 0.03f);
    }

    [Fact]
    public void ARenewedParticlePastTheFarEdgeComesBackALayerNearerKeepingXAndY()
    {
        using var host = new TestHost();
        var (layer, _, ps) = Layer(host, 0.9f);
        var particles = new ParticleSystem.Particle[ps.particleCount];
        int n = ps.GetParticles(particles);
        float far = layer.transform.position.z + layer.Span / 2f;
        var before = particles[0];
        before.position.z = far + 5f;
        // Leaves just over a hundredth of the lifetime, so the particle is due for renewal when
        // UpdateOldps runs.
        before.remainingLifetime = 0.01f * before.startLifetime + 0.01f;
        particles[0] = before;
        // The edited particle must go back into the array and then into the system, or UpdateOldps
        // would work on the old position.
        ps.SetParticles(particles, n);
        layer.UpdateOldps();
        ps.GetParticles(particles);
        var after = particles[0];
        Assert.Equal(before.position.x, after.position.x, 3);
        Assert.Equal(before.position.y, after.position.y, 3);
        // The particle moves back by one Span and not to a fixed edge, so its 5 units of overshoot
        // are kept. The upper bound adds 0.2 seconds of drift.
        Assert.InRange(after.position.z, far + 5f - layer.Span - 0.1f, far + 5f - layer.Span + layer.speed_k * 0.2f);
        Assert.Equal(after.startLifetime, after.remainingLifetime);
    }

    // panel speed, the frame length in seconds
    [Theory]
    [InlineData(10f, 1f / 60f)]
    [InlineData(1f, 0.3f)]
    [InlineData(10f, 0.3f)]
    public void NoParticleIsLostAtHighSpeedOrAfterASlowFrame(float daySpeed, float frame)
    {
        using var host = new TestHost();
        var (layer, _, ps) = Layer(host, 0.9f, panel: true);
        layer.SetDaySpeed(daySpeed);
        int count = ps.particleCount;
        // Guards the comparison at the end: with no particles to begin with, 0 would equal 0 and
        // prove nothing.
        Assert.True(count > 0);
        host.StepSeconds(1f);
        // A particle has to be renewed before its lifetime runs out within one frame. The long
        // frame is tried at two points of the drift, since how much life is left depends on when
        // it falls.
        host.Step(1, frame);
        host.StepSeconds(2f);
        host.Step(1, frame);
        Assert.Equal(count, ps.particleCount);
    }

    [Fact]
    public void ARebuildAfterDriftMakesNoParticlePastTheFarEdge()
    {
        using var host = new TestHost();
        var (layer, _, ps) = Layer(host, 0.9f);
        // Pretends the layer has drifted 0.7 of its width. If the rebuild added that without
        // wrapping, cells in the far part would land beyond the far edge.
        layer.distance_covered = 0.7f * layer.Span;
        layer.Createps();
        var particles = new ParticleSystem.Particle[ps.particleCount];
        int n = ps.GetParticles(particles);
        float far = layer.transform.position.z + layer.Span / 2f, near = layer.transform.position.z - layer.Span / 2f;
        Assert.All(particles.Take(n), p => Assert.InRange(p.position.z, near - 1f, far + 1f));
    }

    // shadow density, whether the corner texel stays white
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.74f, true)]
    [InlineData(0.75f, false)]
    public void BelowDensityThreeQuartersTheShadowKeepsAWhiteBorder(float density, bool white)
    {
        using var host = new TestHost();
        var (layer, shadow, _) = Layer(host, 0.9f, density: density);
        // Dense cloud everywhere: every blob is dark.
        Fill(layer, 1f);
        // Repaints the texture from the filled grid; the one drawn at start-up came from noise
        // 0.9.
        shadow.SetNoise();
        var tex = shadow.noiseTex!;
        Assert.Equal(white, tex.GetPixel(0, 0).r == 1f);
        Assert.True(tex.GetPixel(tex.width / 2, tex.height / 2).r < 1f);
        // The "__" log entry goes with the borderless case, so it must appear from 0.75 up and
        // stay absent below.
        Assert.Equal(density >= 0.75f, host.Logged("__"));
    }

    [Fact]
    public void OverlappingBlobsDarkenFurther()
    {
        using var host = new TestHost();
        var (_, shadow, _) = Layer(host, 0.9f);
        var tex = shadow.noiseTex!;
        // Wipes what start-up painted, so that the shades read below come from the two Circle
        // calls alone.
        Array.Fill(shadow.pix, Color.white);
        shadow.Circle(tex, 10, 10, 4, 0.6f);
        // Texels are stored row by row, so this is one to the right of the centre at 10, 10.
        float once = shadow.pix[10 * tex.width + 11].r;
        // The centre takes the blob's own shade, the rim none of it.
        Assert.Equal(0.6f, shadow.pix[10 * tex.width + 10].r, 4);
        Assert.Equal(1f, shadow.pix[10 * tex.width + 14].r);
        shadow.Circle(tex, 10, 10, 4, 0.6f);
        float twice = shadow.pix[10 * tex.width + 11].r;
        Assert.True(once < 1f);
        // Shades multiply where blobs overlap: a texel at 0.7 after one blob would be at 0.49
        // after two.
        Assert.Equal(once * once, twice, 4);
    }

    [Fact]
    public void TheProjectorCoversTheLayerAndTakesThePanelsTransparency()
    {
        // 128 cells of 20 make a layer 2560 across; 1250 is 30 less than half of that.
        Assert.Equal(1250f, Shadows.ProjectorSize(20f, 128));
        using var host = new TestHost();
        var (layer, shadow, _) = Layer(host, 0.9f);
        var projector = shadow.GetComponent<Projector>()!;
        Assert.Same(shadow.noiseTex, projector.material!.GetTexture(Projector.ShadowTexture));
        Assert.Equal(0.5f, projector.material.GetFloat(Projector.Transparency));
        // Two texels a cell along each side: the 16 × 16 layer has a 32 × 32 texture.
        Assert.Equal((shadow.noiseTex!.width, shadow.noiseTex.height), (layer.width * 2, layer.height * 2));
        layer.transparency_extra = 0.2f;
        // The method is found by its name in a string, so renaming it would not be caught by the
        // compiler.
        shadow.SendMessage("ChangeShadow_transparency");
        Assert.Equal(0.7f, projector.material.GetFloat(Projector.Transparency), 4);
    }

    [Fact]
    public void TheScenesLayerMakesOneLargerMoreOpaqueParticleACloudCellOnTheSameGrid()
    {
        using var host = new TestHost();
        var layer = SceneryKit.CloudLayer(new Vector3(0f, 300f, 0f), panel: false, seed: 3);
        host.Step();
        var ps = layer.system!;
        // The grid and so the wrap distance and the shadow stay the clouds' own.
        Assert.Equal((128, 128, 2560f), (layer.width, layer.height, layer.Span));
        Assert.Equal(1250f, layer.transform.Find(Clouds.ShadowChild)!.GetComponent<Projector>()!.orthographicSize);
        int cells = 0;
        for (int x = 0; x < layer.width; x++)
            for (int y = 0; y < layer.height; y++)
                if (layer.noise[x, y] >= layer.treshold) cells++;
        // That is about 31 to 43 per cent of the 16384 cells. The range also keeps the next
        // assertion from passing on an empty or a full sky.
        Assert.InRange(cells, 5000, 7000);
        Assert.Equal(cells, ps.particleCount);
        var particles = new ParticleSystem.Particle[ps.particleCount];
        int n = ps.GetParticles(particles);
        for (int k = 0; k < n; k++)
        {
            // Colors and cls_size run parallel to the particles, so entry k must describe particle
            // k; creating particles in another order than the lists would break this.
            var c = layer.Colors[k];
            Assert.Equal(c.a + 0.1f, particles[k].startColor.a, 4);
            Assert.Equal(c.r - layer.darkness_extra, particles[k].startColor.r, 4);
            Assert.Equal(layer.cls_size[k] * 1.1f, particles[k].startSize, 3);
        }
    }
}
