using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The in-mission HUD and owner of the mission's play state.</summary>
public sealed class GUIManagerInGame : Behaviour
{
    public enum GamePlayState { GAME = 0, PAUSE = 1, FAILED = 2, SUCCESS = 3, SETTINGS = 4, EMPTY = 5 }

    public static GUIManagerInGame? Instance { get; private set; }

    public static bool missionfailed;
    public static int KilledAnimals;
    public static float health;
    public static bool resume, gameover, gamestart, missionSuccess;

    static GUIManagerInGame() => StaticReset.Register(() =>
    {
        Instance = null; missionfailed = false; KilledAnimals = 0; health = 0f;
        resume = false; gameover = false; gamestart = false; missionSuccess = false;
    });

    public GamePlayState stateGame = GamePlayState.GAME;
    public GameObject? miniMap;

    protected override void Awake() => Instance = this;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }
}
