using System.Globalization;
using Vanguard.Engine;
using Vanguard.Game;

// A fresh launch of the game on the data folder named on the command line: the statistics manager
// is created as at start-up and every figure it read is printed as "name=value". With
// "tournament-claim" the player then claims the kills prize of the saved, finished tournament
// (with the figures printed after the claim).
if (args.Length is < 1 or > 2 || (args.Length == 2 && args[1] != "tournament-claim"))
{
    Console.Error.WriteLine("usage: GameRestartProbe <data folder> [tournament-claim]");
    return 2;
}

Log.ToConsole = false;
Application.SetDataFolder(args[0]);
var stats = new GameObject("GameStatisticsManager").AddComponent<GameStatisticsManager>();
if (args.Length == 2)
{
    new GameObject("adRewardPopup").AddComponent<AdRewardPopup>();
    var tournament = new GameObject("TournamentManager").AddComponent<TournamentManager>();
    tournament.tID = Prefs.GetString(TournamentManager.tournamentID, "");
    tournament.flag = "ttlKills";
    tournament.rewardValue = 300;
    tournament.Claim();
}
var figures = new (string name, object value)[]
{
    ("totalKills", stats.totalKills), ("totalheadKills", stats.totalheadKills), ("totalShotsFired", stats.totalShotsFired),
    ("totalShotsHitEnemy", stats.totalShotsHitEnemy), ("accuracy", stats.accuracy), ("longestShotDistance", stats.longestShotDistance),
    ("totalTimePlayed", stats.totalTimePlayed), ("totalKillsLegendary", stats.totalKillsLegendary),
    ("totalMedals", stats.totalMedals), ("totalCash", stats.totalCash),
};
foreach (var (name, value) in figures)
    Console.Out.WriteLine(name + "=" + Convert.ToString(value, CultureInfo.InvariantCulture));
Prefs.Save();
return 0;
