/*
 * Exercises clip playback through Engine.Animation and posed figures through Animator and PoseRig.
 * Every test opens its own TestHost, builds objects, starts a clip or state and then moves time
 * forward with Step or StepSeconds, since playback advances as the host steps. Results are read
 * from three places: the play state, the transforms the clips drive, and the calls a Listener
 * records. Step lengths are chosen to land clearly before or after an event, a clip's end or a
 * fade's end, so changing a clip length means reworking them.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.Animation;

public class ClipPlayerAndPoseTests
{
    /// <summary>
    /// Clip events reach this component by method name, so Footstep and Done must keep the spelling
    /// used in AddEvent. The string given with the event arrives as the argument.
    /// </summary>
    public sealed class Listener : Behaviour
    {
        public readonly List<string> heard = new();
        public void Footstep(string side) => heard.Add(side);
        public void Done() => heard.Add("done");
    }

    /// <summary>
    /// Builds a player that starts nothing by itself. Walk loops over 1 s with events at 0.25 and
    /// 0.75; Reload runs once for 0.5 s, lowers local y from 0 to -1 and has its event exactly on
    /// the last moment, where an early stop would lose it.
    /// </summary>
    private static (Engine.Animation anim, Listener listener) MakePlayer()
    {
        var go = new GameObject("gun");
        var listener = go.AddComponent<Listener>();
        var anim = go.AddComponent<Engine.Animation>();
        anim.playAutomatically = false;
        var walk = new AnimationClip("Walk", 1f, WrapMode.Loop).AddEvent(0.25f, "Footstep", "left").AddEvent(0.75f, "Footstep", "right");
        var reload = new AnimationClip("Reload", 0.5f, WrapMode.Once)
            .Curve<Transform>("", "localPosition.y", AnimationCurve.Linear(0f, 0f, 0.5f, -1f))
            .AddEvent(0.5f, "Done");
        anim.AddClip(walk, "Walk");
        anim.AddClip(reload, "Reload");
        return (anim, listener);
    }

    [Fact]
    public void LoopingEventsFireOncePerPassAndAOnceClipStopsAtItsEndCallingItsLastEvent()
    {
        using var host = new TestHost();
        var (anim, listener) = MakePlayer();
        anim.Play("Walk");
        // 2.1 s covers two full passes, with events at 0.25, 0.75, 1.25 and 1.75 s. The next would
        // come at 2.25 s, so four calls are expected.
        host.StepSeconds(2.1f);
        Assert.Equal(new[] { "left", "right", "left", "right" }, listener.heard);
        Assert.True(anim.IsPlaying("Walk"));

        listener.heard.Clear();
        anim.Play("Reload");
        Assert.False(anim.IsPlaying("Walk"));
        host.StepSeconds(0.3f);
        Assert.True(anim.isPlaying);
        // 0.3 s into a 0.5 s clip is a normalized time of about 0.6.
        Assert.True(anim["Reload"]!.normalizedTime > 0.5f);
        // Now 0.6 s have passed, beyond the clip's end at 0.5 s. The end event must still fire
        // once, and y must keep the curve's last value after the clip stops.
        host.StepSeconds(0.3f);
        Assert.False(anim.isPlaying);
        Assert.Equal(new[] { "done" }, listener.heard);
        Assert.Equal(-1f, anim.transform.localPosition.y, 3);
    }

    [Fact]
    public void QueuedClipsStartWhenTheOthersEndAndRewindRestarts()
    {
        using var host = new TestHost();
        var (anim, listener) = MakePlayer();
        anim.Play("Reload");
        // The queued clip must wait for Reload to end at 0.5 s: it is not yet playing at 0.3 s and
        // has taken over by 0.8 s.
        var queued = anim.PlayQueued("Walk");
        Assert.NotNull(queued);
        host.StepSeconds(0.3f);
        Assert.False(anim.IsPlaying("Walk"));
        host.StepSeconds(0.5f);
        Assert.True(anim.IsPlaying("Walk"));
        Assert.False(anim.IsPlaying("Reload"));

        anim.Stop();
        anim.Play("Reload");
        host.StepSeconds(0.3f);
        // Rewind sets the time back to zero but leaves the state playing, unlike Stop.
        anim.Rewind("Reload");
        Assert.Equal(0f, anim["Reload"]!.time);
        Assert.True(anim.IsPlaying("Reload"));
        // This call comes from the first Reload, since the second was rewound at 0.3 s, before its
        // event.
        Assert.Contains("done", listener.heard);
    }

    [Fact]
    public void CrossFadeBlendsWeightsAndStopsTheStateFadedOut()
    {
        using var host = new TestHost();
        var go = new GameObject("cam");
        var anim = go.AddComponent<Engine.Animation>();
        // The two constant curves make y show the blend weights directly: 1 is all Up, -1 is all
        // Down, and equal weights give 0.
        anim.AddClip(new AnimationClip("Up", 1f, WrapMode.Loop).Curve<Transform>("", "localPosition.y", AnimationCurve.Constant(0f, 1f, 1f)), "Up");
        anim.AddClip(new AnimationClip("Down", 1f, WrapMode.Loop).Curve<Transform>("", "localPosition.y", AnimationCurve.Constant(0f, 1f, -1f)), "Down");
        anim.Play("Up");
        host.Step();
        anim.CrossFade("Down", 0.5f);
        // Halfway through the 0.5 s fade, y should be near 0.5 * 1 + 0.5 * -1 = 0. The wide range
        // leaves room for the frame the fade starts on.
        host.StepSeconds(0.25f);
        float y = go.transform.localPosition.y;
        Assert.InRange(y, -0.3f, 0.3f);
        host.StepSeconds(0.4f);
        Assert.False(anim.IsPlaying("Up"));
        Assert.Equal(-1f, go.transform.localPosition.y, 3);
    }

    [Fact]
    public void TheDefaultClipPlaysAutomaticallyAndAnUnknownNameOnlyWarns()
    {
        using var host = new TestHost();
        var go = new GameObject("sign");
        var anim = go.AddComponent<Engine.Animation>();
        anim.clip = new AnimationClip("Spin", 2f, WrapMode.Loop);
        // The clip was assigned after AddComponent, so the object is switched off and on to be
        // enabled again with a clip in place.
        go.SetActive(false);
        go.SetActive(true);
        host.Step();
        Assert.True(anim.IsPlaying("Spin"));
        Assert.False(anim.Play("Nothing"));
        Assert.True(host.Logged("Nothing"));
    }

    [Fact]
    public void ASoldierIsPosedByItsStateAndBlendsAcrossACrossFade()
    {
        using var host = new TestHost();
        var soldier = Figures.BuildSoldier("Soldier", new Color(0.3f, 0.35f, 0.2f), Figures.DefaultSkin, Color.black);
        var animator = soldier.GetComponent<Animator>()!;
        var leftLeg = soldier.transform.FindDeep("LeftLeg")!;
        var hips = soldier.transform.FindDeep("Hips")!;
        Assert.NotNull(soldier.transform.FindDeep("Rifle"));
        Assert.NotNull(soldier.transform.FindDeep("Muzzle"));
        host.Step();
        Assert.Equal("stand", soldier.GetComponent<PoseRig>()!.currentPose);

        animator.Play("walk");
        var seen = new List<float>();
        // localEulerAngles may report a small backward turn as, say, 350 degrees. DeltaAngle turns
        // that into -10; without it a tiny swing across zero would look like almost a full turn
        // and pass the check below.
        for (int i = 0; i < 60; i++) { host.Step(); seen.Add(Mathf.DeltaAngle(0f, leftLeg.localEulerAngles.x)); }
        Assert.True(seen.Max() - seen.Min() > 30f, "the walking leg swings");

        float standingHips = 1.0f;
        animator.CrossFadeInFixedTime("dead", 0.5f);
        host.StepSeconds(0.25f);
        // The hips sink from 1.0 to 0.14, so the midpoint is near 0.57. The range excludes both
        // ends, which rules out a jump straight to either pose.
        Assert.InRange(hips.localPosition.y, 0.2f, 0.9f);
        host.StepSeconds(0.5f);
        Assert.Equal(standingHips - 0.86f, hips.localPosition.y, 2);
        Assert.Equal("dead", soldier.GetComponent<PoseRig>()!.currentPose);
    }

    [Fact]
    public void FiguresCopyWithTheirOwnRigs()
    {
        using var host = new TestHost();
        Templates.Register("Hostage", () => Figures.BuildHostage("Hostage", Color.blue, Figures.DefaultSkin));
        var a = Templates.Instantiate("Hostage")!;
        var b = Templates.Instantiate("Hostage")!;
        host.Step();
        Assert.Equal("tied", a.GetComponent<Animator>()!.CurrentStateName());
        // Only the first copy changes state. If the copies shared a rig or bones, the second would
        // leave "tied" or its hips would move as well.
        a.GetComponent<Animator>()!.Play("stand");
        host.StepSeconds(0.5f);
        Assert.Equal("stand", a.GetComponent<PoseRig>()!.currentPose);
        Assert.Equal("tied", b.GetComponent<PoseRig>()!.currentPose);
        Assert.NotEqual(a.transform.FindDeep("Hips")!.localPosition.y, b.transform.FindDeep("Hips")!.localPosition.y);
    }
}
