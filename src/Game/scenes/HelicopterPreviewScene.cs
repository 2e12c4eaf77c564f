/*
 * Registers two preview scenes that share one builder, differing in the cockpit flag passed to it.
 * Build sets up mission 1 as a normal mission and adds a Stage behaviour, whose Update then plays
 * the part of the player. Stage waits for the frozen control choice, picks the stick, moves the
 * helicopter once, and from then on either steers the nose at a stronghold or fires rockets at
 * intervals. Its flying flag divides the waiting from the flight.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The helicopter mission staged for the screenshot checks: the stick picked and the gunship in
/// the air facing the gun posts. <c>--scene HelicopterPreview</c> shows the chase view with rockets
/// in flight and the transport alongside; <c>--scene HelicopterCockpitPreview</c> the cockpit with
/// its instruments and a stronghold locked in the crosshair.
/// </summary>
public static class HelicopterPreviewScene
{
    public const string ChaseName = "HelicopterPreview", CockpitName = "HelicopterCockpitPreview";

    public static void Register()
    {
        SceneManager.Register(ChaseName, () => Build(cockpit: false));
        SceneManager.Register(CockpitName, () => Build(cockpit: true));
    }

    private static void Build(bool cockpit)
    {
        // The managers must exist before the mission is prepared; they are made here when no
        // earlier scene has left a set behind.
        if (GameStatisticsManager.Instance == null) ManagersDontDestroyOnLoad.MakeManagers();
        var scene = GameScenes.PrepareMission(1);
        MissionScenes.Build(scene);
        new GameObject("HelicopterStage").AddComponent<Stage>().cockpit = cockpit;
    }

    private sealed class Stage : Behaviour
    {
        public bool cockpit;
        private bool flying, placed;
        private float since, nextRocket;

        protected override void Update()
        {
            var hud = GUIManagerInGame.Instance;
            var heli = hud?.heliController;
            // The HUD and helicopter may not be there in the first frames, so the stage simply
            // tries again on the next one.
            if (hud is null || heli == null) return;
            // The control choice stops time; the stick is picked at once.
            if (!flying && Time.timeScale == 0f && hud.ControlSelectionPanel is { activeSelf: true })
            {
                flying = true;
                hud.JoyStickSelected();
                hud.LetsFly();
                Place(heli);
                if (cockpit) heli.SwitchCameras();
            }
            if (!flying) return;
            since += Time.deltaTime;
            // Health is refilled each frame, so hits from the gun posts can't add up and end the
            // mission before the picture is taken.
            if (heli.GetComponent<HeliDamage>() is { } d) d.health = d.maxHealth;
            if (cockpit) AimAtStronghold(heli);
            else if (since > nextRocket && since < 6f)
            {
                // The next shot is timed from this one, so rockets leave at least 0.45 seconds
                // apart, and none after six seconds of flight.
                nextRocket = since + 0.45f;
                heli.FireMissile();
            }
        }

        // In the air, facing the target, with the transport just ahead on the left.
        private void Place(HelicopterController heli)
        {
            if (placed) return;
            placed = true;
            Transform? target = cockpit
                ? FindObjectsOfType<DestroyableHouse>().OrderBy(h => (h.transform.position - heli.transform.position).sqrMagnitude).FirstOrDefault()?.transform
                : FindObjectsOfType<EnemyGunnerAI>().OrderBy(g => (g.transform.position - heli.transform.position).sqrMagnitude).FirstOrDefault()?.transform;
            // With no target left in the mission the helicopter stays where the mission put it.
            if (target is null) return;
            var away = heli.transform.position - target.position;
            away.y = 0f;
            // The helicopter keeps its bearing from the target but not its distance: 110 units out
            // for the cockpit or 80 for the chase view, and 24 above the target.
            var at = target.position + away.normalized * (cockpit ? 110f : 80f) + Vector3.up * 24f;
            var facing = Quaternion.LookRotation(new Vector3(-away.x, 0f, -away.z));
            heli.transform.SetPositionAndRotation(at, facing);
            // Speed left from before the move would carry the body off its new place.
            if (heli.HelicopterModel is { } body) { body.velocity = Vector3.zero; body.angularVelocity = Vector3.zero; }
            heli.IsOnGround = false;
            if (heli.AngleControllerSlider is { } s) s.value = MathF.Atan2(24f, away.magnitude) * Mathf.Rad2Deg - (cockpit ? 4f : 0f);
            if (GameObject.Find(HelicopterMissionScene.ChaseRigName) is { } rig)
            {
                // The rig is put straight on the chase point, so the picture doesn't catch it
                // travelling from the old position.
                var chase = heli.transform.Find("ChasePoint")!;
                rig.transform.SetPositionAndRotation(chase.position, facing);
            }
            if (GameController.Instance?.mi17 is { } transport)
            {
                // The offset is turned with the helicopter: 16 left, 6 up and 30 ahead.
                transport.transform.SetPositionAndRotation(at + facing * new Vector3(-16f, 6f, 30f), facing);
                transport.GetComponent<CargoHelliControl>()!.stopHeli = true;
            }
        }

        // The nose follows the stronghold so the crosshair's ray stays on it.
        private static void AimAtStronghold(HelicopterController heli)
        {
            var house = FindObjectsOfType<DestroyableHouse>().OrderBy(h => (h.transform.position - heli.transform.position).sqrMagnitude).FirstOrDefault();
            if (house is null || heli.activeCamera is not { } cam || heli.AngleControllerSlider is not { } slider) return;
            var look = house.transform.position + Vector3.up * 2f - cam.transform.position;
            // Both angles are positive when looking down. With the aim point 22 below the camera
            // and 110 away, want is about 11.3 degrees.
            float want = MathF.Atan2(-look.y, new Vector2(look.x, look.z).magnitude) * Mathf.Rad2Deg;
            var f = cam.transform.forward;
            float now = MathF.Atan2(-f.y, new Vector2(f.x, f.z).magnitude) * Mathf.Rad2Deg;
            // Half of the remaining error is applied per frame, so an error of 6 degrees moves the
            // slider by 3; the range stops at 25 either way.
            slider.value = Mathf.Clamp(slider.value + (want - now) * 0.5f, -25f, 25f);
            var flat = new Vector3(look.x, 0f, look.z);
            var e = heli.transform.eulerAngles;
            // Yaw alone is replaced; pitch and roll stay as the flight model left them.
            heli.transform.rotation = Quaternion.Euler(e.x, Quaternion.LookRotation(flat).eulerAngles.y, e.z);
        }
    }
}
