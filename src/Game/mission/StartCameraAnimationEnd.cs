using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Runs when the intro camera's animation state exits: fades the level in and begins the mission.</summary>
public sealed class StartCameraAnimationEnd : StateMachineBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => EndIntro(animator);

    /// <summary>
    /// The intro's end for the running mission; also taken, with no animator, by a mission whose
    /// scene lacks its intro camera, so that it still begins.
    /// </summary>
    public static void EndIntro(Animator? animator)
    {
        var gc = GameController.Instance;
        if (gc is null) return;
        var objectives = ObjectivesManager.Instance;
        string Label(int k) => objectives is not null && k < objectives.missionObjectives.Count ? objectives.missionObjectives[k].MapLabel : "";
        string Objective(int k) => objectives is not null && k < objectives.missionObjectives.Count ? objectives.missionObjectives[k].objective : "";
        switch ((int)GameState.GetInstance().currentMission)
        {
            case 24:
                gc.BeginMission(1f);
                Fade(gc);
                break;
            case 20:
                if (GameObject.FindWithTag("Checkpoint") is { } checkpoint) checkpoint.SendMessage("Enable");
                Fade(gc);
                gc.BeginMission(1f);
                LevelSoundManager.Instance?.PlayBackGroundMusic();
                objectives?.ShowNotificiationAlert(Objective(0), 1f);
                if (animator is not null)
                {
                    animator.enabled = false;
                    animator.gameObject.SetActive(false);
                }
                break;
            case 18:
                Fade(gc);
                objectives?.ShowNotificiationAlert(Label(0), 2f);
                if (animator is not null) animator.enabled = false;
                gc.BeginMission(1f);
                break;
            case 15:
                Fade(gc);
                objectives?.ShowNotificiationAlert(Label(0), 2f);
                objectives?.ShowNotificiationAlert(Label(1), 9f);
                if (animator is not null) animator.enabled = false;
                gc.BeginMission(1f);
                break;
            case 1 or 23 or 31 or 38 or 41 or 42 or 44:
                Fade(gc);
                if (animator is not null) animator.enabled = false;
                gc.BeginMission(1f);
                break;
        }
    }

    /// <summary>Does nothing; kept for the scene's button hook.</summary>
    public void SwitchCamAndFadeIn() { }

    private static void Fade(GameController gc)
    {
        if (gc.levelLoadFadeObject is null) return;
        var fade = EngineObject.Instantiate(gc.levelLoadFadeObject);
        fade.tag = "fadein";
    }
}

/// <summary>A HUD button of the spotter; its animation shows when the button first appears.</summary>
public sealed class SpotterButton : Behaviour
{
    protected override void Start() => GetComponent<Animator>()?.SetTrigger("spotterAnim");

    public void SpotterAnim() { }
    public void EnableSpotter() { }
}
