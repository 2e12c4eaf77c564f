/*
 * Fills one row's rank, name and score texts, shortening a long name by the limits the tournament
 * rows use, so 18 characters become 14 plus "...".
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>One row of the all-time leaderboard.</summary>
public sealed class LeaderBoardEntry : Behaviour
{
    public Text? rankText, nameText, scoreText;

    public void PopulateTextItems(string rank, string name, string score)
    {
        if (name.Length > LeaderBoardEntryTournament.MaxNameLength) name = name[..LeaderBoardEntryTournament.CutLength] + "...";
        if (rankText != null) rankText.text = rank;
        if (nameText != null) nameText.text = name;
        if (scoreText != null) scoreText.text = score;
    }
}
