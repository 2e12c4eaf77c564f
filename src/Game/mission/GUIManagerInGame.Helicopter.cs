using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

// The helicopter mission's delayed failure, kept on the HUD manager so it outlives what caused it.
public sealed partial class GUIManagerInGame
{
    /// <summary>After <paramref name="secs"/> the legacy flags and FAILED, without the HUD's own failure flag.</summary>
    public void FailVehicleMissionIn(float secs) => StartCoroutine(FailVehicleMission(secs));

    private static IEnumerator FailVehicleMission(float secs)
    {
        yield return new WaitForSeconds(secs);
        FailAtOnce(setMissionFailed: false);
    }

    // The settings close with the helicopter's steering and forward push taken from the sensitivities.
    private void ApplyHelicopterSensitivities()
    {
        if (heliController is null || SensitivityManager.Instance is not { } s) return;
        heliController.HellicopterSpeedMultiplyerForJoyStick = s.gyrosensitivity;
        heliController.ForwardForce = s.enginePowersensitivity;
    }
}
