/*
 * Runs a LevelSoundManager for a chosen mission and reads its music and effect sources after set
 * times, then checks that LevelPickupsManager turns on only the running mission's group. Level
 * stores the mission and both sound settings before building the manager, because the mission
 * decides what is played.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

public class LevelAudioTests
{
    private static LevelSoundManager Level(AllMissions mission)
    {
        GetInstance().currentMission = mission;
        // Both settings are on, so a silent source in a test comes from the mission's choice and
        // not from a muted setting.
        Prefs.SetInt("soundfx", 1);
        Prefs.SetInt("music", 1);
        return LevelSoundManager.Build("Test");
    }

    [Fact]
    public void ALoopingEffectIsStoppedByAOneShotAndVoiceOversCutEachOther()
    {
        using var host = new TestHost();
        var m = Level(AllMissions.k_Peochar_M2);
        host.Step();
        m.PlayLevelASoundEffect(0, true, 0f);
        host.Step(2);
        Assert.True(m.soundEffectSource!.isPlaying);
        Assert.True(m.soundEffectSource.loop);
        m.PlayLevelASoundEffect(1, false, 0f);
        host.Step(2);
        Assert.False(m.soundEffectSource.loop);
        // The one-shot clears the loop flag and the clip as well, so the old effect cannot carry
        // on under it.
        Assert.Null(m.soundEffectSource.clip);

        m.PlayLevelAVoiceOver(3, 0f);
        host.Step(2);
        // Taken just before the second voice-over, so the check is for an increase and does not
        // depend on what earlier sounds added.
        int before = AudioSystem.Instance.pendingOneShotCount;
        m.PlayLevelAVoiceOver(4, 0f);
        host.Step(2);
        Assert.True(AudioSystem.Instance.pendingOneShotCount > before);
        m.PlayLevelAVoiceOver(40, 0f);                       // a clip the scene lacks is logged, not thrown
        host.Step(2);
        Assert.True(host.Logged("no voice-over clip 40"));
    }

    [Theory]
    [InlineData(AllMissions.k_SeaPortSniper, false, false)]
    [InlineData(AllMissions.k_Peochar_M2, true, false)]
    [InlineData(AllMissions.k_JungleNight_Getaway, false, true)]   // its music comes 3 s in, a looping effect 1 s in
    public void MissionsChooseTheirMusic(AllMissions mission, bool musicAfterTwoSeconds, bool loopAfterTwoSeconds)
    {
        using var host = new TestHost();
        var m = Level(mission);
        host.StepSeconds(2f);
        Assert.Equal(musicAfterTwoSeconds, m.backGroundSource!.isPlaying);
        Assert.Equal(loopAfterTwoSeconds, m.soundEffectSource!.isPlaying && m.soundEffectSource.loop);
        // Brings the total to 3.5 s, past the 3 s at which the getaway's music comes in.
        host.StepSeconds(1.5f);
        if (mission == AllMissions.k_JungleNight_Getaway) Assert.True(m.backGroundSource.isPlaying);
    }

    [Theory]
    [InlineData(AllMissions.k_TunnelDestruction, "pickupTunnelBombs")]
    [InlineData(AllMissions.k_PathwayBlockage, null)]
    public void PickupGroupOfTheRunningMissionIsSwitchedOn(AllMissions mission, string? group)
    {
        using var host = new TestHost();
        GetInstance().currentMission = mission;
        var m = new GameObject("Pickups").AddComponent<LevelPickupsManager>();
        // Both groups are assigned before the first step, when the manager makes its choice. With
        // a null group in the test data, neither may come on.
        m.pickupTunnelBombs = Inactive("pickupTunnelBombs");
        m.pickupJungleDay_Easy = Inactive("pickupJungleDay_Easy");
        host.Step();
        Assert.Equal(group == "pickupTunnelBombs", m.pickupTunnelBombs.activeSelf);
        Assert.False(m.pickupJungleDay_Easy.activeSelf);
    }

    /// <summary>
    /// Groups start switched off, so one found active can only have been turned on by the manager.
    /// </summary>
    private static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }
}
