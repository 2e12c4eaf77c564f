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
        Assert.True(panel.transform.GetSiblingIndex() > hud.successFailedPanelObj.transform.GetSiblingIndex());
        var board = panel.GetComponentInChildren<GetLeaderboardWebService>(true)!;
        Assert.Equal("Accuracy", board.title!.text);
        Assert.Equal(7, board.ScrollContent!.childCount);

        host.PressButton(MissionHud.CanvasName + "/LeaderBoardMenu/Box/Back");
        Assert.False(panel.activeSelf);
        Assert.True(hud.successFailedPanelObj.activeSelf);
    }
}
