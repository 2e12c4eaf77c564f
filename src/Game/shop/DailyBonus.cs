using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>One day's tile of the daily bonus: dimmed and ticked once taken, glowing when due.</summary>
public sealed class DailyBonus : Behaviour
{
    public enum ClaimState { claimed = 0, readyToclaim = 1, notReadyToClaim = 2 }

    public int day;
    public CanvasGroup? content;
    public GameObject? glow, popUp, claimedTick;
    public ClaimState _claimState = ClaimState.notReadyToClaim;

    public void StateUpdate()
    {
        glow?.SetActive(_claimState == ClaimState.readyToclaim);
        claimedTick?.SetActive(_claimState == ClaimState.claimed);
        if (content is not null) content.alpha = _claimState == ClaimState.readyToclaim ? 1f : 0.35f;
    }

    public void ShowPopUpView(bool show) => popUp?.SetActive(show);
}
