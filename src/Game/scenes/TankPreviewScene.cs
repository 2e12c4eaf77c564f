using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Story mission 6 for the screenshot checks: the tank is brought up to the first stronghold with
/// the ally beside it, the turret camera turned onto the stronghold and a shell fired at it
/// (<c>--scene TankPreview --frames 200</c>); <c>TankInsidePreview</c> shows the same from inside,
/// with its screens (<c>--frames 200</c>).
/// </summary>
public static class TankPreviewScene
{
    public const string Name = "TankPreview", InsideName = "TankInsidePreview";

    public static void Register()
    {
        SceneManager.Register(Name, () => Build(inside: false));
        SceneManager.Register(InsideName, () => Build(inside: true));
    }

    private static void Build(bool inside)
    {
        if (GameStatisticsManager.Instance == null) ManagersDontDestroyOnLoad.MakeManagers();
        MissionScenes.Build(GameScenes.PrepareMission((int)GameState.AllMissions.k_Stormcrest_M2));
        new GameObject("TankStage").AddComponent<Stage>().inside = inside;
    }

    private sealed class Stage : Behaviour
    {
        /// <summary>How far from the first stronghold the tank is put, facing it.</summary>
        private const float Distance = 30f;
        public bool inside;
        private bool placed, fired, gotIn;
        private float played;

        protected override void Update()
        {
            if (GUIManagerInGame.Instance is { tankHelpScreen.activeSelf: true } hud) hud.SwitchOffHelpScreen();
            var targets = TankTargetManager.Instance;
            var tank = FindObjectOfType<VGMTankController>();
            if (targets is null || tank is null || targets.destroyableHouses.Count == 0) return;
            var house = targets.destroyableHouses[0].transform.position;
            if (!placed)
            {
                placed = true;
                Place(tank, house);
            }
            played += Time.deltaTime;
            var manager = tank.GetComponent<TankManager>()!;
            if (inside && !gotIn && played > 2.2f)
            {
                gotIn = true;
                manager.GetInTank();
            }
            if (manager.TankMissileCamera?.GetComponentInChildren<VGMCamera>() is { } orbit && orbit.tank is { } pivot)
            {
                VGMCamera.firstInput = true;
                var look = house + Vector3.up * 2f - (pivot.position + Vector3.up * orbit.heightOffset);
                var e = Quaternion.LookRotation(look).eulerAngles;
                orbit.x = e.y;
                orbit.y = Mathf.DeltaAngle(0f, e.x) + 6f;
            }
            if (!fired && played > 2.4f && manager.TankMissileControl is { } gun)
            {
                fired = true;
                gun.loadingTime = gun.reloadTime;
                gun.ShootMissilePressed();
            }
            else if (fired) manager.TankMissileControl?.ShootMissileReleased();
        }

        /// <summary>The tank, facing the stronghold from the road side, with the ally at its side and the first wave told where it is.</summary>
        private static void Place(VGMTankController tank, Vector3 house)
        {
            var from = tank.transform.position;
            var away = from - house;
            away.y = 0f;
            var at = house + away.normalized * Distance;
            var facing = Quaternion.LookRotation(-away.normalized);
            var rb = tank.GetComponent<Rigidbody>()!;
            rb.position = at;
            rb.rotation = facing;
            tank.transform.SetPositionAndRotation(at, facing);
            foreach (var ally in FindObjectsOfType<CoopAI>())
                if (ally.GetComponent<NavMeshAgent>() is { } agent) agent.Warp(at + facing * new Vector3(4f, 0f, 6f));
            foreach (var s in FindObjectsOfType<EnemyAINew>()) s.GoToAttack();
        }
    }
}
