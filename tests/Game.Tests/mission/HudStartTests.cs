/*
 * Loads a mission through MissionFlowTests.LoadMission and checks what the HUD leaves behind: an
 * economy reader object, a screen that stays awake, and banner calls read back from the host's
 * log. The economy table has to be in Prefs before the load, because the first banner check comes
 * straight after it.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

/// <summary>What the mission HUD sets up when its scene starts and asks of the ads as it pauses and resumes.</summary>
public class HudStartTests
{
    [Fact]
    public void AMissionWithoutTheEconomyReaderMakesOneAndKeepsTheScreenAwake()
    {
        using var host = new TestHost();
        Assert.Null(BRWGameDataReader.Instance);
        MissionFlowTests.LoadMission(host, AllMissions.k_Peochar_M2);
        Assert.NotNull(GameObject.Find("BRWGameDataReader")?.GetComponent<BRWGameDataReader>());
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    public void TheBannerFollowsTheEconomyTableAtPlayAndPause(string allowed, bool shown)
    {
        using var host = new TestHost();
        Prefs.SetString(BRWGameDataReader.CacheKey, "{\"BannerAdLocations_KDQ\":{\"GamePlay\":\"" + allowed + "\",\"GamePause\":\"" + allowed + "\"}}");
        var gc = MissionFlowTests.LoadMission(host, AllMissions.k_Peochar_M2);
        Assert.Equal(shown, host.Logged("ShowBannerDouble Called"));
        Assert.True(host.StepUntil(() => gc.missionBegun, 30f));
        // Dropped so the next checks see only what the pause logs; with banners allowed, the load
        // has already written the same line.
        host.LogLines.Clear();
        GUIManagerInGame.Instance!.PauseBtn();
        Assert.Equal(shown, host.Logged("ShowBannerDouble Called"));
        Assert.Equal(!shown, host.Logged("Hide BannerSSS"));
        // Cleared again, since the pause logs the hide line too when banners are off.
        host.LogLines.Clear();
        GUIManagerInGame.Instance.Resume();
        Assert.Equal(!shown, host.Logged("Hide BannerSSS"));
    }
}
