using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>One row of the tournament rankings; the player's own row also carries the claim button.</summary>
public sealed class LeaderBoardEntryTournament : Behaviour
{
    /// <summary>Names longer than this are cut to <see cref="CutLength"/> characters and "...".</summary>
    public const int MaxNameLength = 17;
    public const int CutLength = 14;

    public Text? rankText, nameText, scoreText;
    /// <summary>Badges for places 1, 2, 3 and so on, in place order.</summary>
    public List<GameObject?> topPositions = new();
    public GameObject? claimButton;

    public void PopulateTextItems(string rank, string name, string score)
    {
        foreach (var badge in topPositions) if (badge != null) badge.SetActive(false);
        if (name.Length > MaxNameLength) name = name[..CutLength] + "...";
        if (rankText != null) rankText.text = rank;
        if (nameText != null) nameText.text = name;
        if (scoreText != null) scoreText.text = score;
        if (Invariant.TryParseInt(rank, out int r) && r >= 1 && r <= topPositions.Count && topPositions[r - 1] != null) topPositions[r - 1]!.SetActive(true);
        HideClaimButton();
    }

    public void EnableClaimButton()
    {
        if (claimButton != null) claimButton.SetActive(true);
    }

    public void HideClaimButton()
    {
        if (claimButton != null) claimButton.SetActive(false);
    }

    /// <summary>The claim button of the player's row.</summary>
    public void Claim()
    {
        HideClaimButton();
        TournamentManager.Instance?.Claim();
    }
}
