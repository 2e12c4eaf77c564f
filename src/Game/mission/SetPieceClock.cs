using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// One frame of a hostage's or a bomb's countdown: the HUD's low-time warning below its cut-off,
/// the rewarded-advert button's low-time hint below 15 s, and the frame's time off the clock.
/// </summary>
public static class SetPieceClock
{
    /// <summary>Runs the frame; false (nothing taken off) once the clock is below 0, where the piece's own end takes over.</summary>
    public static bool Tick(ref float timerValue)
    {
        var hud = GUIManagerInGame.Instance;
        if (timerValue > 0f && hud is not null && timerValue < hud.lowTimeCutoff) hud.TriggerLowTime();
        else hud?.UnTriggerLowTime();
        if (timerValue < 0f) return false;
        if (AdButtonScheduling.Instance is { } ads)
        {
            if (timerValue > 0f && timerValue < 15f) ads.TriggerLowTime();
            else ads.UnTriggerLowTime();
        }
        timerValue -= Time.deltaTime;
        return true;
    }
}
