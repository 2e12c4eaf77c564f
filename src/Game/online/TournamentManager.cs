using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The main menu's tournament screen. So far only the names of the tournament keys, through which
/// every reader and writer goes.
/// </summary>
public sealed class TournamentManager : Behaviour
{
    /// <summary>The tournament user id: display name followed by the device id.</summary>
    public static readonly string userID = "userID_tournament";
    public static readonly string userName = "userName_tournament";
    public static readonly string userEmail = "userEmail_tournament";
    /// <summary>The id of the tournament joined last; empty or absent when none.</summary>
    public static readonly string tournamentID = "TournamentID";
    public static readonly string rewardClaimedFor = "rewardClaimedForTournament:";
    public static readonly string rewardTextString = "rewardText_tournament";
    public static readonly string titleTextString = "titleText_tournament";
    public static readonly string rulesTextString = "rulesText_tournament";
    public static readonly string numberOfPeopleToShowInLeaderboard = "numberOfPeopleToShowInLeaderboard_tournament";
    public static readonly string numberOfPeopleToReward = "numberOfPeopleToReward_tournament";
}
