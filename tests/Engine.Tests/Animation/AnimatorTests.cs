/*
 * Drives Animator state machines through simulated time and checks states, transitions,
 * parameters, callbacks and clip curves. A test describes its states on an AnimatorController,
 * attaches it through Make or directly, and then advances the TestHost. Most calls on the
 * animator, such as SetTrigger or Play, are judged after at least one further step. Counter
 * records the callbacks a state sends, and Receiver those that a clip's event makes by name.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The counts belong to one instance, and each animator has its own, so tests must fetch the
    /// counter from the animator and not from the controller.
    /// </summary>
    private sealed class Counter : StateMachineBehaviour
    {
        public int enters, exits, updates;
        public override void OnStateEnter(Animator a, AnimatorStateInfo s, int l) => enters++;
        public override void OnStateUpdate(Animator a, AnimatorStateInfo s, int l) => updates++;
        public override void OnStateExit(Animator a, AnimatorStateInfo s, int l) => exits++;
    }

    // Like the cover soldier's aim-down hook: leaving the state moves "state" 15 to 115.
    private sealed class ShootDownHook : StateMachineBehaviour
    {
        public override void OnStateExit(Animator a, AnimatorStateInfo s, int l) => a.SetInteger("state", 115);
    }

    /// <summary>
    /// Assigning the controller already creates the state behaviours: a test can fetch its Counter
    /// before the first step, while entering the first state is counted once time runs.
    /// </summary>
    private static Animator Make(AnimatorController c)
    {
        var a = new GameObject("anim").AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        return a;
    }

    [Theory]
    [InlineData(0f)]    // cut over: exit at once
    [InlineData(0.25f)] // cross-fade: exit when the fade ends
    public void ExitHandlerFiresOnceWhenTheStateIsLeftByItsExitTime(float fade)
    {
        using var host = new TestHost();
        var c = new AnimatorController("intro");
        var intro = c.AddState("Intro", 1f, loop: false);
        var done = c.AddState("Done", 1f);
        // The exit time is a fraction of the state's length, so 1 means the end of this one-second
        // state. The fade starts there and ends at 1 + fade seconds.
        intro.AddExitTimeTransition(done, 1f, fade);
        intro.AddStateMachineBehaviour<Counter>();
        var a = Make(c);
        var counter = a.GetBehaviour<Counter>()!;

        // At 0.9 seconds the exit point is not reached yet, so the state has been entered but not
        // left.
        host.StepSeconds(0.9f);
        Assert.Equal(1, counter.enters);
        Assert.Equal(0, counter.exits);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Intro"));

        // Time now stands at 1.1 + fade, a tenth of a second after the fade has ended. With a fade
        // of 0.25 that is 1.35 against an end at 1.25.
        host.StepSeconds(0.2f + fade);
        Assert.Equal(1, counter.exits);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Done"));
        host.StepSeconds(2f);
        Assert.Equal(1, counter.exits);
        Assert.Equal(1, counter.enters);
    }

    [Fact]
    public void EachAnimatorGetsItsOwnBehaviourInstances()
    {
        using var host = new TestHost();
        var c = new AnimatorController();
        // The behaviour is added to a controller that both animators share. If they also shared
        // the instance, the counts below would be doubled.
        c.AddState("A").AddStateMachineBehaviour<Counter>();
        var a = Make(c);
        var b = Make(c);
        host.Step(3);
        Assert.NotSame(a.GetBehaviour<Counter>(), b.GetBehaviour<Counter>());
        Assert.Equal(1, a.GetBehaviour<Counter>()!.enters);
        // Three steps give one enter and three updates, so the step that enters a state also
        // updates it.
        Assert.Equal(3, a.GetBehaviour<Counter>()!.updates);
    }

    [Fact]
    public void ATriggerIsUsedUpByTheTransitionThatReadsItAndWaitsUntilThen()
    {
        using var host = new TestHost();
        var c = new AnimatorController().Trigger("go");
        var idle = c.AddState("Idle");
        var fire = c.AddState("Fire");
        var other = c.AddState("Other");
        idle.AddTransition(fire).If("go").Duration(0f);
        // Both directions read the same trigger on purpose. If the first transition left it set,
        // the machine would fall back to Idle on a following step, which the five further steps
        // would reveal.
        fire.AddTransition(idle).If("go").Duration(0f);
        var a = Make(c);
        host.Step();

        a.SetTrigger("go");
        host.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Fire"));
        Assert.False(a.IsTriggerSet("go"));
        host.Step(5);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Fire"));

        // In a state that does not read it, a trigger stays set until a state that does.
        a.Play("Other");
        host.Step();
        a.SetTrigger("go");
        host.Step(5);
        Assert.True(a.IsTriggerSet("go"));
        a.Play("Idle");
        // The waiting trigger is used in the same step in which Idle starts, so one step is enough
        // to arrive in Fire.
        host.Step();
        Assert.False(a.IsTriggerSet("go"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Fire"));
        Assert.NotNull(other);
    }

    [Fact]
    public void IntegerConditionsAnyStateTransitionsAndExitHooksDriveASoldierMachine()
    {
        using var host = new TestHost();
        // The start value of -1 matches neither of the conditions below, so the machine rests in
        // its first state.
        var c = new AnimatorController().Int("state", -1);
        var stand = c.AddState("stand");
        var run = c.AddState("run", 0.6f);
        var aimDown = c.AddState("aimDown", 0.5f);
        var fireDown = c.AddState("fireDown", 0.3f);
        // The parameter stays at 4 after arrival, so the condition goes on holding. NoSelf keeps
        // it from starting run again from within run.
        c.AddAnyStateTransition(run).WhenEquals("state", 4).NoSelf().Duration(0.1f);
        c.AddAnyStateTransition(aimDown).WhenEquals("state", 15).NoSelf().Duration(0f);
        // The hook matters for the way out. While "state" is 15, the any-state transition would
        // pull the machine from fireDown back into aimDown. Setting 115 on exit ends that
        // condition.
        aimDown.AddStateMachineBehaviour<ShootDownHook>();
        aimDown.AddTransition(fireDown).ExitTime(1f).Duration(0f);
        var a = Make(c);
        host.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("stand"));

        a.SetInteger("state", 4);
        host.Step();
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("run"));
        // This is longer than the fade of 0.1 seconds, so run has become the current state and no
        // next one is left.
        host.StepSeconds(0.2f);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("run"));
        // One second is more than a whole round of run at 0.6 seconds, so a restart or an exit at
        // its end would have had time to show.
        host.StepSeconds(1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("run"));

        a.SetInteger("state", 15);
        host.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("aimDown"));
        // The exit time of 1 falls at 0.5 seconds in this state, so 0.6 is just past it.
        host.StepSeconds(0.6f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("fireDown"));
        Assert.Equal(115, a.GetInteger("state"));
        Assert.NotNull(stand);
    }

    [Fact]
    public void NormalisedTimeLengthSpeedAndALoopingExitTimeWaitingForItsCondition()
    {
        using var host = new TestHost();
        var c = new AnimatorController().Bool("ready");
        var loop = c.AddState("Loop", 2f);
        var next = c.AddState("Next");
        // Half of a two-second loop puts the exit points at 1, 3 and 5 seconds. Both the point and
        // the condition are needed to leave.
        loop.AddTransition(next).ExitTime(0.5f).If("ready").Duration(0f);
        var a = Make(c);
        host.StepSeconds(0.5f);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(2f, info.length);
        Assert.Equal(0.25f, info.normalizedTime, 2);

        // The condition holds only after this loop's exit point: the next loop's point is taken.
        host.StepSeconds(1f);
        a.SetBool("ready", true);
        // The condition was set at 1.5 seconds, after the first exit point. At 2.5 the machine
        // must still wait, and at 3.5 it has passed the point at 3 and moved on.
        host.StepSeconds(1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Loop"));
        host.StepSeconds(1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Next"));

        // The condition is cleared first because the run below reaches the exit point again and
        // must stay in Loop to be measured.
        a.SetBool("ready", false);
        a.Play("Loop", 0, 0f);
        a.speed = 2f;
        host.StepSeconds(0.5f);
        // Half a second at double speed covers 1 of the state's 2 seconds, which is 0.5.
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 1);
    }

    [Fact]
    public void CrossFadeDoesNotRestartAStateAlreadyPlayingAndPlayCutsOver()
    {
        using var host = new TestHost();
        var c = new AnimatorController();
        c.AddState("walk");
        c.AddState("run").AddStateMachineBehaviour<Counter>();
        var a = Make(c);
        host.Step();
        a.CrossFade("run", 0.5f);
        host.Step();
        Assert.True(a.IsInTransition(0));
        var counter = a.GetBehaviour<Counter>()!;
        // Game code may ask for the same fade on each frame. The fade must still come to its end
        // and run must be entered just once, so a repeated request may neither restart the state
        // nor the fade.
        for (int i = 0; i < 60; i++) { a.CrossFade("run", 0.5f); host.Step(); }
        Assert.Equal(1, counter.enters);
        Assert.False(a.IsInTransition(0));
        a.Play("walk");
        host.Step();
        // Play has no fade, so the state is left within a single step.
        Assert.Equal(1, counter.exits);
        Assert.Equal("walk", a.CurrentStateName());
    }

    [Fact]
    public void SwappingTheControllerAndSwitchingTheObjectOffStartAfresh()
    {
        using var host = new TestHost();
        var first = new AnimatorController().Int("state");
        first.AddState("A");
        first.AddState("B");
        var second = new AnimatorController().Bool("crouch");
        second.AddState("Sit");
        var a = Make(first);
        a.SetInteger("state", 3);
        a.Play("B");
        host.Step();
        Assert.Equal("B", a.CurrentStateName());

        // Switching the object off drops both the current state and the parameter values. After
        // the step the machine is back in its first state, and "state" has gone from 3 to its
        // start value of 0.
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        host.Step();
        Assert.Equal("A", a.CurrentStateName());
        Assert.Equal(0, a.GetInteger("state"));

        // A new controller brings its own states and parameters, and none of the old names may
        // remain.
        a.runtimeAnimatorController = second;
        host.Step();
        Assert.Equal("Sit", a.CurrentStateName());
        Assert.False(a.HasParameter("state"));
        Assert.True(a.HasParameter("crouch"));
    }

    [Fact]
    public void ADisabledAnimatorStandsStillAndAMissingParameterOnlyWarns()
    {
        using var host = new TestHost();
        var c = new AnimatorController();
        c.AddState("A", 1f);
        var a = Make(c);
        host.StepSeconds(0.5f);
        a.enabled = false;
        // The time is read after disabling and compared exactly, without a tolerance, because a
        // disabled animator may not advance at all.
        float t = a.GetCurrentAnimatorStateInfo(0).normalizedTime;
        host.StepSeconds(0.5f);
        Assert.Equal(t, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        a.SetFloat("nope", 1f);
        // The second call repeats the mistake so that the log can be checked for a single line. A
        // warning on each frame would flood it.
        a.SetFloat("nope", 2f);
        Assert.Single(host.LogLines, l => l.text.Contains("'nope' does not exist"));
    }

    [Fact]
    public void UnscaledAnimatorsRunWhileTimeStandsStill()
    {
        using var host = new TestHost();
        var c = new AnimatorController();
        c.AddState("Pulse", 1f);
        var a = Make(c);
        // The mode belongs to the animator and not to the shared controller, so b keeps the
        // default and serves as the comparison.
        a.updateMode = AnimatorUpdateMode.UnscaledTime;
        var b = Make(c);
        Time.timeScale = 0f;
        // With the time scale at 0 only unscaled time advances: a reaches 0.5 of its one-second
        // state and b stays exactly at 0.
        host.StepSeconds(0.5f);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 1);
        Assert.Equal(0f, b.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Fact]
    public void AStateClipDrivesItsCurvesAndCallsItsEventsByName()
    {
        using var host = new TestHost();
        // Two of the curves drive components on the animator's own panel, and two those of its
        // child, found by the name Glow. The names of properties and of the event are plain
        // strings, so renaming a member or the child breaks them without a compile error.
        var clip = new AnimationClip("Show", 1f)
            .Curve<CanvasGroup>("", "alpha", AnimationCurve.Linear(0f, 0f, 1f, 1f))
            .Curve<RectTransform>("", "anchoredPosition.y", AnimationCurve.Linear(0f, -200f, 1f, 0f))
            .Curve<Image>("Glow", "color.a", AnimationCurve.Linear(0f, 1f, 1f, 0f))
            .Curve<Transform>("Glow", "localScale.x", AnimationCurve.Linear(0f, 1f, 1f, 2f))
            .AddEvent(1f, "Shown");
        var c = new AnimatorController();
        // Without looping the clip holds its last values after one second. With it, the checks at
        // 1.5 seconds would find the curves halfway through a second round.
        c.AddState("Show", clip).loop = false;
        var canvas = UIFactory.CreateCanvas("Canvas");
        var panel = UIFactory.CreatePanel(canvas.transform, "Panel");
        var go = panel.gameObject;
        var glow = UIFactory.CreateImage(panel.transform, "Glow", Color.white, new Vector2(10, 10));
        var group = go.AddComponent<CanvasGroup>();
        var receiver = go.AddComponent<Receiver>();
        go.AddComponent<Animator>().runtimeAnimatorController = c;
        host.StepSeconds(0.5f);
        // Halfway through, each linear curve stands midway between its ends: -200 to 0 gives -100,
        // and 1 to 2 gives 1.5.
        Assert.Equal(0.5f, group.alpha, 1);
        Assert.Equal(-100f, panel.rectTransform.anchoredPosition.y, 0);
        Assert.Equal(0.5f, glow.color.a, 1);
        Assert.Equal(1.5f, glow.transform.localScale.x, 1);
        host.StepSeconds(1f);
        Assert.Equal(1f, group.alpha, 2);
        Assert.Equal(0f, panel.rectTransform.anchoredPosition.y, 1);
        // The event sits at the very end of the clip, at 1 second. It must fire although it lies
        // on the last moment, and only once while the clip holds there.
        Assert.Equal(1, receiver.calls);
    }

    public sealed class Receiver : Behaviour
    {
        public int calls;
        public string last = "";
        /// <summary>
        /// Called through the event's name "Shown" in the clip above, so the two must be renamed
        /// together.
        /// </summary>
        public void Shown() => calls++;
        public void Step(string s) { calls++; last = s; }
    }
}
