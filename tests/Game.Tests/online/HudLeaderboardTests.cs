/*
 * Opens the in-game leaderboard panel in two situations: over a result screen, and from a mission
 * when no player name is saved. Both drive the real HUD through a headless host and read which
 * panels are active.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Online;

public class HudLeaderboardTests
{
    [Fact]
    public void TheBoardOpensOverTheResultScreenItIsOpenedFromAndClosesWithBack()
    {
        using var host = new TestHost();
        MissionScenes.RegisterAll();
        host.LoadScene(HudLeaderboardPreview.Name);
        host.StepSeconds(3f);
        var hud = GUIManagerInGame.Instance!;
        Assert.True(hud.successFailedPanelObj!.activeSelf);
        var panel = hud.leaderBoardMenu!;
        Assert.True(panel.activeSelf);
        // A later sibling is drawn over an earlier one, so the higher index is what puts the board
        // in front of the result panel.
        Assert.True(panel.transform.GetSiblingIndex() > hud.successFailedPanelObj.transform.GetSiblingIndex());
        var board = panel.GetComponentInChildren<GetLeaderboardWebService>(true)!;
        Assert.Equal("Accuracy", board.title!.text);
        Assert.Equal(7, board.ScrollContent!.childCount);

        host.PressButton(MissionHud.CanvasName + "/LeaderBoardMenu/Box/Back");
        Assert.False(panel.activeSelf);
        Assert.True(hud.successFailedPanelObj.activeSelf);
    }

    [Fact]
    public void WithoutANameTheFirstPressSignsInAndTheNextOpensTheBoard()
    {
        using var host = new TestHost();
        // Nothing listens at this address, so the board has to open without a reply.
        GameSettings.Set("leaderboardServiceURL", LoopbackService.DeadUrl());
        Vanguard.Game.Tests.Mission.MissionFlowTests.LoadMission(host, GameState.AllMissions.k_Peochar_M2);
        var hud = GUIManagerInGame.Instance!;
        hud.LeaderBoardButton();
        host.Step(2);
        Assert.True(host.Logged("AUTHENTICATED!"));
        // The fallback "missing" tells an empty name that was stored from a key that was never
        // written.
        Assert.Equal("", Prefs.GetString(PlayerIdentity.UserNameKey, "missing"));
        Assert.False(hud.leaderBoardMenu!.activeSelf);
        hud.LeaderBoardButton();
        Assert.True(hud.leaderBoardMenu.activeSelf);
    }
}
