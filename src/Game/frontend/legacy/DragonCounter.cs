using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The older kill tally: once every target is down it stops the timer and, two seconds on, wins the mission.</summary>
public sealed class DragonCounter : Behaviour
{
    public static int killedanimals, totalanimals, headshoots, bodyshoots;
    static DragonCounter() => StaticReset.Register(() => killedanimals = totalanimals = headshoots = bodyshoots = 0);

    public int totalkilled;

    protected override void Start()
    {
        totalkilled = 10;
        headshoots = bodyshoots = killedanimals = 0;
    }

    protected override void Update()
    {
        totalkilled = headshoots + bodyshoots;
        if (totalkilled == totalanimals) Won();
        if (killedanimals == totalanimals) Won();
    }

    private void Won()
    {
        GUI_Controllerr.timerstop = true;
        StartCoroutine(WinLater());
    }

    private static IEnumerator WinLater()
    {
        yield return new WaitForSeconds(2f);
        GUI_Controllerr.missionsuccess = true;
        GUI_Controllerr.missionfailed = false;
    }
}
