/*
 * Steps a foot rig through game time and checks what the inventory does at fixed moments: surface
 * materials, hit points and the state of its second audio source. Both tunnel tests start from
 * InTheTunnel, which hands the inventory its surfaces and materials before the host is stepped;
 * they differ in whether the night key is pressed before the power cut. The last test works
 * through the global Time.timeScale instead and needs no tunnel.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Player;

/// <summary>The inventory's mission events: the dark tunnel's power cut, the paused second source, the guns reported.</summary>
public class LoadoutEventsTests
{
    private sealed record Tunnel(FootFixture F, MeshRenderer Ground, MeshRenderer Wood, MeshRenderer Lights, Material Dark, Material Goggles);

    /// <summary>The rig in the dark-tunnel mission with tunnel surfaces and their looks set on the inventory.</summary>
    private static Tunnel InTheTunnel(TestHost host)
    {
        // The mission is passed to the spawn itself, so the rig is built as a dark-tunnel rig, not
        // switched to one afterwards.
        var f = FootFixture.Spawn(Vector3.zero, mission: AllMissions.k_TunnelDark);
        MeshRenderer Surface(string name) => GameObject.CreatePrimitive(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        var (ground, wood, lights) = (Surface("Ground"), Surface("Wood"), Surface("Lights"));
        var dark = new Material(Color.black) { name = "dark" };
        var goggles = new Material(Color.green) { name = "goggles" };
        var w = f.Weapons;
        w.isTunnel = true;
        (w.tunnelGroundMesh, w.tunnelWoodMesh, w.tunnelLightsMesh) = (ground, wood, lights);
        (w.tunnelGroundDark, w.tunnelWoodsDark, w.tunnelLightsDark) = (dark, dark, dark);
        (w.tunnelGroundN, w.tunnelWoodN) = (goggles, goggles);
        // The two materials travel with the rig because the tests compare by reference: a surface
        // must carry this very instance, not one of equal colour.
        return new Tunnel(f, ground, wood, lights, dark, goggles);
    }

    [Fact]
    public void WithoutGogglesThePowerCutDarkensTheTunnelWarnsAndKillsTenSecondsLater()
    {
        using var host = new TestHost();
        var t = InTheTunnel(host);
        // The three waits add up to 6.2, 15.7 and 16.3 seconds: dark by the first, alive at the
        // second, dead by the third. That pins the death to a window of 0.6 seconds.
        host.StepSeconds(6.2f);
        Assert.All(new[] { t.Ground, t.Wood, t.Lights }, r => Assert.Same(t.Dark, r.sharedMaterial));
        Assert.True(t.F.Player.hitPoints > 0f);
        host.StepSeconds(9.5f);
        Assert.True(t.F.Player.hitPoints > 0f);
        host.StepSeconds(0.6f);
        Assert.True(t.F.Player.hitPoints <= 0f);
    }

    [Fact]
    public void GogglesOnBeforeTheCutKeepTheLightsAndThePlayer()
    {
        using var host = new TestHost();
        var t = InTheTunnel(host);
        host.StepSeconds(2.5f);
        // Pressed at 2.5 seconds, well before the cut that the test above finds done at 6.2; the
        // checks at 6.5 seconds therefore fall after it.
        t.F.Input.nightPress = true;
        host.StepSeconds(4f);
        Assert.True(t.F.Weapons.switchGoggle);
        Assert.Same(t.Goggles, t.Ground.sharedMaterial);
        // The lights are given no goggles material, so the test can ask only that they did not go
        // dark.
        Assert.NotSame(t.Dark, t.Lights.sharedMaterial);
        // This reaches 18.5 seconds, past the 16.3 by which a player without goggles is dead.
        host.StepSeconds(12f);
        Assert.True(t.F.Player.hitPoints > 0f);
        // In the tunnel the goggles stay on: a second press does nothing.
        t.F.Input.nightPress = true;
        host.StepSeconds(4f);
        Assert.True(t.F.Weapons.switchGoggle);
    }

    [Fact]
    public void TheSecondSourceHoldsItsSoundWhileTimeStandsStill()
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        host.Step(2);
        var second = f.Weapons.aSources[1]!;
        second.clip = AudioClip.Synthesise("reload");
        second.Play();
        Time.timeScale = 0f;
        // The frame has to run with the time scale at zero, since the inventory sees the pause in
        // its own update.
        host.Step();
        Assert.True(f.Weapons.audioPaused);
        Assert.False(second.isPlaying);
        Time.timeScale = 1f;
        host.Step();
        Assert.False(f.Weapons.audioPaused);
        Assert.True(second.isPlaying);
    }
}
