using Vanguard.Engine;
using Vanguard.Game.Tests.Vehicles;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Mission;

/// <summary>
/// The missions fought from a vehicle, played by the harness through the vehicles' own scripted
/// crews: the helicopter mission from its control choice by the pilot, the tank mission from its help
/// screen by the driver, the three air missions from their opening panels by the jet pilot. The
/// on-foot player, where there is one, rides inside and is never steered.
/// </summary>
internal static class VehicleMissionRuns
{
    public static bool Plays(int mission) =>
        mission is (int)GameState.AllMissions.k_Peochar_M1 or (int)GameState.AllMissions.k_Stormcrest_M2 || IsAir(mission);

    private static bool IsAir(int mission) => mission is >= 11 and <= 13;

    /// <summary>Plays the mission until it leaves play or the limit passes; the crew lets go of every key.</summary>
    public static void Play(TestHost host, int mission, GameController gc, float seconds)
    {
        if (mission == (int)GameState.AllMissions.k_Peochar_M1) Fly(host, gc, seconds);
        else if (IsAir(mission)) new JetPilot(host) { jet = JetPilot.TakeOff(host, mission) }.FlyMission(mission, seconds);
        else Drive(host, seconds);
    }

    private static bool Playing => GUIManagerInGame.Instance!.stateGame == GUIManagerInGame.GamePlayState.GAME;

    private static void Fly(TestHost host, GameController gc, float seconds)
    {
        var hud = GUIManagerInGame.Instance!;
        // The control choice stops time: the stick is picked and the gunship lifts off, seen from the cockpit.
        Assert.True(host.StepUntil(() => Time.timeScale == 0f, 5f), "the control choice never came");
        hud.JoyStickSelected();
        hud.LetsFly();
        var heli = gc.cobra!.GetComponent<HelicopterController>()!;
        heli.SwitchCameras();
        var damage = heli.GetComponent<HeliDamage>()!;
        var pilot = new ScriptedPilot(host, heli);
        float limit = Time.time + seconds;
        while (Playing && Time.time < limit && heli != null)
        {
            // Topped up like the on-foot player: the run tests the mission's flow.
            if (damage.health < 400f) damage.health = damage.maxHealth;
            pilot.Step();
        }
        pilot.ReleaseAll();
    }

    private static void Drive(TestHost host, float seconds)
    {
        var hud = GUIManagerInGame.Instance!;
        Assert.True(hud.tankHelpScreen!.activeSelf, "the tank's help screen is not shown");
        hud.tankHelpScreen.transform.FindDeep("Ok")!.GetComponent<Button>()!.onClick.Invoke();
        host.StepSeconds(2.2f);
        // Kept stocked as the on-foot player is kept alive: the harness tests the mission's flow.
        new TankDriver(host, keepStocked: true).Play(seconds);
    }
}
