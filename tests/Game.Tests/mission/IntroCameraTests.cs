/*
 * Builds a scene in code with four intro cameras, each driven by a small Idle, IntroMove, Done
 * animator, and steps the host through the whole intro. BuildIntroScene registers and loads that
 * scene and hands back its GameController; the mission test then checks cameras, fade and
 * missionBegun at chosen times. The zoom test needs none of this and drives a lone StartCamScript
 * directly.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

/// <summary>
/// The intro camera in small scenes set up like the missions that use it: the intro animation
/// plays, its state's exit fades the level in, and the mission begins a second later.
/// </summary>
public class IntroCameraTests
{
    private const float IntroSeconds = 2f;

    private static GameController BuildIntroScene(TestHost host, AllMissions mission, string camName)
    {
        GetInstance().currentMission = mission;
        // Filled in by the scene callback, which runs only once the scene is loaded, so it is null
        // until then.
        GameController? gc = null;
        SceneManager.Register("IntroTest", () =>
        {
            new GameObject("Objectives").AddComponent<ObjectivesManager>().missionObjectives.Add(
                new ObjectivesManager.MissionObjective { objective = "Reach the bridge", inMapObjective = "Bridge" });
            var player = new GameObject("Player") { tag = "Player" };
            var eye = new GameObject("MainCamera") { tag = "MainCamera" };
            eye.AddComponent<Camera>();
            eye.transform.SetParent(player.transform, false);

            // All four cameras exist for either mission, so the test can tell that the unused
            // three are switched off.
            foreach (var name in new[] { "StartCam", "StartCam2", "StartCam3", "StartCam4" })
            {
                var go = new GameObject(name);
                go.AddComponent<Camera>().enabled = false;
                var script = go.AddComponent<StartCamScript>();
                var controller = new AnimatorController(name).Int("animState");
                var idle = controller.AddState("Idle");
                // The behaviour sits on IntroMove itself, so leaving that state is what brings the
                // fade and the start of play; the state must not loop or it would not run out.
                var intro = controller.AddState("IntroMove", IntroSeconds, loop: false).AddStateMachineBehaviour<StartCameraAnimationEnd>();
                var done = controller.AddState("Done");
                // Nothing here sets animState to 1, so Idle is left only if the game's own code
                // starts the intro.
                idle.AddTransition(intro).conditions.Add(new AnimatorCondition(AnimatorConditionMode.Equals, "animState", 1));
                // Exit time 1 with no blend ends IntroMove after its full 2 s.
                intro.AddExitTimeTransition(done, 1f, 0f);
                var animator = go.AddComponent<Animator>();
                animator.runtimeAnimatorController = controller;
                script.animator = animator;
            }

            var ctl = new GameObject("GameController");
            // Kept inactive while the fields are set, so the controller wakes with its player,
            // start position and fade template already in place.
            ctl.SetActive(false);
            gc = ctl.AddComponent<GameController>();
            gc.player = player;
            gc.playerStartPos = player.transform;
            gc.levelLoadFadeObject = LevelLoadFade.MakeTemplate();
            ctl.SetActive(true);
        });
        host.LoadScene("IntroTest");
        host.Step();
        return gc!;
    }

    [Theory]
    [InlineData(AllMissions.k_CompoundDay_Gunners, "StartCam")]     // mission 24: the animation starts at once
    [InlineData(AllMissions.k_JungleNight_First, "StartCam2")]       // mission 20: it starts by a call scheduled by name
    public void IntroAnimationEndBeginsTheMission(AllMissions mission, string camName)
    {
        using var host = new TestHost();
        var gc = BuildIntroScene(host, mission, camName);
        var main = GameObject.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
        var intro = GameObject.Find(camName)!;
        // Find passes over inactive objects, so null here means switched off and not necessarily
        // destroyed.
        foreach (var other in new[] { "StartCam", "StartCam2", "StartCam3", "StartCam4" }.Where(n => n != camName))
            Assert.Null(GameObject.Find(other));                    // every other intro camera is switched off
        Assert.Same(intro.GetComponent<Camera>(), gc.startCam);

        host.StepSeconds(0.5f);                                     // after 0.25 s the intro camera takes over
        Assert.False(main.enabled);
        Assert.True(gc.startCam!.enabled);
        Assert.False(gc.missionBegun);
        Assert.True(intro.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("IntroMove"));

        // IntroMove was running at 0.5 s, so its 2 s are over by 2.5 s, while the one-second wait
        // after it cannot be: even an intro begun at zero leads to play at 3 s. The next 1.1 s
        // bring the total to 3.6 s, past that wait in both missions.
        host.StepSeconds(IntroSeconds);                             // the intro state exits: fade, then begin 1 s later
        Assert.NotNull(GameObject.FindWithTag("fadein"));
        Assert.False(gc.missionBegun);
        host.StepSeconds(1.1f);
        Assert.True(gc.missionBegun);
        Assert.True(main.enabled);
        Assert.False(gc.startCam.enabled);
        if (mission == AllMissions.k_JungleNight_First)
        {
            Assert.False(intro.activeSelf);                         // mission 20 puts the intro camera away
            // Mission 20 words its first objective itself.
            Assert.Contains(ObjectivesManager.Instance!.notices, n => n.text == "Kill the guard with knife and collect Ammo.");
        }
    }

    [Fact]
    public void NarrowerZoomStopsFollowingAndNeverBegins()
    {
        using var host = new TestHost();
        var cam = new GameObject("StartCam").AddComponent<Camera>();
        cam.fieldOfView = 60f;
        var script = cam.gameObject.AddComponent<StartCamScript>();
        host.Step();
        script.AssignStartCameraTarget(new GameObject("target").transform);
        // 40 is narrower than the camera's 60, the case that turns follow off and zoomin on. The
        // field of view is still 60 two seconds later, so the flag alone changes nothing on
        // screen.
        script.AssignStartCamZoom(40f);
        Assert.False(script.follow);
        Assert.True(script.zoomin);
        host.StepSeconds(2f);
        Assert.Equal(60f, cam.fieldOfView);
    }
}
