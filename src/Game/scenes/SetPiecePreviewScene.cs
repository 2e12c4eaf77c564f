using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// A fixed picture of the set pieces for the screenshot check (<c>--scene SetPiecePreview</c>): the
/// bomb mission's first bomb with its countdown and red light, its defusing bar part filled, a
/// blindfolded hostage beside it with its untying bar, and the HUD timer over them.
/// </summary>
public static class SetPiecePreviewScene
{
    public const string Name = "SetPiecePreview";

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build()
    {
        var scene = GameScenes.PrepareMission(18);
        MissionScenes.Build(scene);
        new GameObject("SetPiecePreview").AddComponent<StandAtTheBomb>();
    }

    private sealed class StandAtTheBomb : Behaviour
    {
        private HostageScript? hostage;
        private bool placed;

        protected override void Update()
        {
            if (GameController.Instance is not { missionBegun: true } gc || BombManager.Instance is not { } bm) return;
            if (bm.bombs.Length == 0 || bm.bombs[0].Length == 0 || gc.player is not { } player) return;
            var bomb = bm.bombs[0][0];
            if (!placed)
            {
                placed = true;
                var away = Quaternion.Euler(0f, 200f, 0f) * Vector3.forward;
                player.transform.position = bomb.transform.position + away * 3.2f;
                var hostages = new GameObject("HostageManager").transform;
                hostage = SetPieceObjects.Hostage(hostages, "PreviewHostage", bomb.transform.position + Quaternion.Euler(0f, 290f, 0f) * Vector3.forward * 1.6f, null, rescuable: false);
                hostage.transform.rotation = Quaternion.LookRotation(-away);
                hostage.activated = true;
                if (gc.cam11?.GetComponent<FPSController>() is { } look)
                {
                    var (yaw, pitch) = look.AnglesFor(bomb.transform.position + Vector3.up * 0.5f - gc.cam11.transform.position);
                    look.rotationX = look.rotationXtemp = yaw;
                    look.rotationY = look.rotationYtemp = pitch;
                }
            }
            // Both bars part way, as while the player works at them.
            if (bomb.slider is { } bar) { bar.gameObject.SetActive(true); bar.value = 2f; }
            if (hostage?.slider is { } untie) { untie.gameObject.SetActive(true); untie.transform.parent?.gameObject.SetActive(true); untie.value = 3f; }
        }
    }
}
