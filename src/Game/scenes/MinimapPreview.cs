using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The corner minimap for the screenshot check (<c>--scene MinimapPreview</c>): story mission 3
/// from the player's eyes once play has begun, with every ammunition store standing, so the map
/// shows the arrow, enemy and store icons, the far stores on its border.
/// </summary>
public static class MinimapPreview
{
    public const string Name = "MinimapPreview";

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build()
    {
        var scene = GameScenes.PrepareMission(3);
        MissionScenes.Build(scene);
        new GameObject("StoresShown").AddComponent<ShowStoresWhenPlaying>();
    }

    private sealed class ShowStoresWhenPlaying : Behaviour
    {
        protected override void Update()
        {
            if (GameController.Instance?.missionBegun != true) return;
            if (WeaponRepositoryManager.Instance is { } stores)
                foreach (var s in stores.weaponObjects) if (s != null) s.gameObject.SetActive(true);
            enabled = false;
        }
    }
}
