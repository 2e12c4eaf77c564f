using Vanguard.Engine;
using Vanguard.Game.StrafeKit;

namespace Vanguard.Game;

/// <summary>
/// The third air mission just past its briefing, for the screenshot check
/// (<c>--scene AirCombatPreview --frames 200</c>): the chase view with an enemy fighter ahead and
/// locked, the indicator, the radar and a homing missile on its way.
/// </summary>
public static class AirCombatPreviewScene
{
    public const string Name = "AirCombatPreview";

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build()
    {
        if (GameStatisticsManager.Instance == null) ManagersDontDestroyOnLoad.MakeManagers();
        GameScenes.PrepareMission(13);
        ModernScenes.Build(ModernScenes.Modern2);
        new GameObject("AirCombatStage").AddComponent<Stage>();
    }

    private sealed class Stage : Behaviour
    {
        private PlayerController? pc;
        private bool fired;

        protected override void Start()
        {
            var selector = FindObjectOfType<JetSelector>();
            selector?.HideDescription();
            var jet = selector?.PlayerJets[selector.selectedJet];
            if (jet is null) return;
            pc = jet.GetComponent<PlayerController>();
            pc?.SwitchMissile();
            // One fighter of the group ahead of the jet and a little above, crossing its nose.
            var group = FindObjectOfType<EnemyCollector>();
            if (group is not null && group.transform.childCount > 0)
            {
                var enemy = group.transform.GetChild(0);
                enemy.position = jet.transform.position + new Vector3(40f, 25f, 520f);
                enemy.rotation = Quaternion.LookRotation(new Vector3(-0.3f, 0f, -1f));
            }
        }

        protected override void Update()
        {
            if (pc == null || fired) return;
            var homing = pc.GetComponent<QLVWeaponSystem.WeaponController>()?.Launcher(1);
            if (homing?.target is null) return;
            fired = true;
            pc.LaunchMissile();
        }
    }
}
