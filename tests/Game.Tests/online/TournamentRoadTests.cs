/*
 * Takes one player from the menu to the rankings by pressing the scene's buttons. Menu prepares
 * settings and canned replies, loads the scene and hands back the host; the test then alternates
 * button presses with checks on the panels TournamentManager shows. The saved keys and the paths
 * the service received show that signing in registered the user and pushed scores.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Online;

/// <summary>The tournament from "Menu 1" as a player meets it, against the loopback service.</summary>
public class TournamentRoadTests : IClassFixture<LoopbackService>
{
    private readonly LoopbackService _service;

    public TournamentRoadTests(LoopbackService service)
    {
        _service = service;
        _service.Reset();
    }

    private TestHost Menu()
    {
        var host = new TestHost();
        GameSettings.Set("tournamentServiceURL", _service.BaseUrl);
        // The service is told whatever account the settings hold, so the signatures agree without
        // the values appearing here.
        _service.TournamentAccount = (GameSettings.TournamentAccountName, GameSettings.TournamentAccountPassword);
        _service.Replies["/trvskws/ws/getEndlessModeTournaments"] = TournamentManagerTests.ListReply();
        _service.Replies["/trvskws/ws/getResults"] = TournamentManagerTests.Results(("Ann", 1, 40), ("Sam", 2, 30));
        GameScenes.RegisterAll();
        // Address, account and replies must be in place first, because the test waits for the
        // tournament button without requesting anything itself.
        host.LoadScene(FrontendScenes.Menu);
        host.Step(3);
        return host;
    }

    [Fact]
    public void FromTheMenuThePlayerSignsInJoinsAndSeesTheRankings()
    {
        using var host = Menu();
        var tm = TournamentManager.Instance!;
        LoopbackService.Await(host, () => tm.tournamentButtonMain!.activeSelf, "the tournament button");
        host.PressButton("MenuCanvas/MainMenu/TournamentButton");
        host.Step();
        Assert.True(tm.tournamentPanel!.activeSelf);
        host.PressButton("MenuCanvas/TournamentPopup/Box/TournamentPanel/Join");
        host.Step();
        Assert.True(tm.loginPanel!.activeSelf);
        // Join alone saves no tournament id; it is stored once the player signs in.
        Assert.False(Prefs.HasKey(TournamentManager.tournamentID));

        host.PressButton("MenuCanvas/TournamentPopup/Box/LoginPanel/SignIn");
        // Waits for the loading screen to go as well, so the checks below meet the finished
        // rankings.
        LoopbackService.Await(host, () => tm.tournamentLeaderBoard!.activeSelf && !tm.loadingScreen!.activeSelf, "the rankings");
        Assert.Equal("13", Prefs.GetString(TournamentManager.tournamentID));
        Assert.True(Prefs.GetString(TournamentManager.userID).Length > 1);
        var paths = _service.Requests.Select(r => r.Path).ToList();
        Assert.Contains("/trvskws/ws/regUser", paths);
        Assert.Contains("/trvskws/ws/pushStats", paths);
        Assert.Empty(_service.Refused);
        Assert.Equal(1, tm.ScrollContent!.childCount);

        // Escape closes the rankings, then the menu is back.
        host.Tap(KeyCode.Escape);
        Assert.False(tm.tournamentLeaderBoard!.activeSelf);
    }
}
