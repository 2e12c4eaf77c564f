using Vanguard.Engine;

namespace Vanguard.Game.StrafeKit
{
    /// <summary>A death handler of an aircraft, run by the message "OnDead" its hit-point holder sends.</summary>
    public class FlightOnDead : Behaviour
    {
        public FlightSystem? flight;

        protected override void Awake() => flight = GetComponent<FlightSystem>();

        public virtual void OnDead() { }
    }

    /// <summary>An enemy jet's death: the player's kill scores; in the third air mission the group counts it.</summary>
    public sealed class EnemyDead : FlightOnDead
    {
        public int ScoreAdd = 250;

        public override void OnDead()
        {
            var hitter = flight != null ? flight.LatestHit : null;
            if (hitter != null && hitter.GetComponent<PlayerManager>() != null) StrafeGame.gameManager?.AddScore(ScoreAdd);
            if (GameState.GetInstance().currentMission == GameState.AllMissions.k_AirMission_M3)
                transform.parent?.GetComponent<EnemyCollector>()?.EnemyController();
        }
    }

    /// <summary>The player's jet's death: the game is over.</summary>
    public sealed class PlayerDead : FlightOnDead
    {
        public override void OnDead()
        {
            if (StrafeGame.gameManager is { } gm) gm.GameOver();
            else GameManager.EndGame();
        }
    }

    /// <summary>The air missions' score keeper; game over fails the mission 2 s later.</summary>
    public sealed class GameManager : Behaviour
    {
        public int Score;
        public int Killed;

        protected override void Awake() => StrafeGame.gameManager = this;
        protected override void OnDestroy() { if (StrafeGame.gameManager == this) StrafeGame.gameManager = null; }

        protected override void Start() { Score = 0; Killed = 0; }

        public void AddScore(int score)
        {
            Score += score;
            Killed += 1;
        }

        public void GameOver() => EndGame();

        /// <summary>The kit panel shows its game-over mode and the HUD fails the mission 2 s later.</summary>
        public static void EndGame()
        {
            if (StrafeGame.gameUI != null) StrafeGame.gameUI.Mode = 1;
            GUIManagerInGame.Instance?.FailMissionWithWait(2f);
        }
    }

    /// <summary>Marks the player's jet: its controller and its indicator.</summary>
    public sealed class PlayerManager : Behaviour
    {
        public PlayerController? PlayerControl;
        public Indicator? Indicate;

        protected override void Awake()
        {
            PlayerControl ??= GetComponent<PlayerController>();
            Indicate ??= GetComponent<Indicator>();
        }
    }
}
