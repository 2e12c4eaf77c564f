using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Story mission 2 a few seconds into its first fight: the wave is told where the player is and
/// the view is turned onto the nearest soldier, for the screenshot check
/// (<c>--scene FirefightPreview --frames 300</c>).
/// </summary>
public static class FirefightPreviewScene
{
    public const string Name = "FirefightPreview";

    public static void Build()
    {
        if (GameStatisticsManager.Instance == null) ManagersDontDestroyOnLoad.MakeManagers();
        var scene = GameScenes.PrepareMission(2);
        MissionScenes.Build(scene);
        new GameObject("FirefightStage").AddComponent<Stage>();
    }

    private sealed class Stage : Behaviour
    {
        /// <summary>How far from the nearest soldier the player is put, with his ally beside him.</summary>
        private const float FightDistance = 16f;

        private static void MoveUpToTheFight(GameController gc)
        {
            if (gc.player is not { } body) return;
            var from = body.transform.position;
            var nearest = FindObjectsOfType<EnemyAINew>().Select(e => e.transform)
                .Concat(FindObjectsOfType<EnemyAI>().Select(e => e.transform))
                .OrderBy(t => (t.position - from).sqrMagnitude).FirstOrDefault();
            if (nearest is null) return;
            var away = from - nearest.position;
            away.y = 0f;
            if (away.magnitude <= FightDistance) return;
            var shift = nearest.position + away.normalized * FightDistance - from;
            shift.y = 0f;
            body.transform.position += shift;
            if (gc.playerupper is { } upper) upper.transform.position += shift;
            foreach (var ally in FindObjectsOfType<CoopAI>())
                if (ally.GetComponent<NavMeshAgent>() is { } agent) agent.Warp(ally.transform.position + shift);
        }

        private float played;
        private bool alerted;

        protected override void Update()
        {
            if (GameController.Instance is not { missionBegun: true } gc) return;
            played += Time.deltaTime;
            if (!alerted && played > 0.5f)
            {
                alerted = true;
                MoveUpToTheFight(gc);
                foreach (var s in FindObjectsOfType<EnemyAI>()) s.GoToAttack();
                foreach (var s in FindObjectsOfType<EnemyAINew>()) s.GoToAttack();
            }
            // The player stands through the picture and looks at the nearest soldier.
            if (gc.player?.GetComponent<FPSPlayer>() is { } p) p.hitPoints = p.maximumHitPoints;
            if (gc.cam11?.GetComponent<FPSController>() is not { } look) return;
            var eye = gc.cam11.transform;
            var nearest = FindObjectsOfType<CharacterDamage>().Where(c => c.hitPoints > 0f)
                .OrderBy(c => (c.transform.position - eye.position).sqrMagnitude).FirstOrDefault();
            if (nearest is null) return;
            var (yaw, pitch) = look.AnglesFor(nearest.transform.position + Vector3.up * 1.2f - eye.position);
            look.rotationX = look.rotationXtemp = yaw;
            look.rotationY = look.rotationYtemp = pitch;
        }
    }
}
