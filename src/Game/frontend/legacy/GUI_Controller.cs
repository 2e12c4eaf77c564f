using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The older HUD. Its class-wide flags are still written by gameplay everywhere.</summary>
public sealed class GUI_Controller : Behaviour
{
    public static bool resume;
    public static bool missionfailed;
    public static float health;
    public static int KilledAnimals;
    public static int magzenebullets;
    public static int totalbullets;

    static GUI_Controller() => StaticReset.Register(() =>
    {
        resume = false; missionfailed = false; health = 0f; KilledAnimals = 0; magzenebullets = 0; totalbullets = 0;
    });
}

/// <summary>The older first-person HUD; the touch look is off while <see cref="gameover"/> is set.</summary>
public sealed class GUI_Controllerr : Behaviour
{
    public static bool gameover;
    static GUI_Controllerr() => StaticReset.Register(() => gameover = false);
}
