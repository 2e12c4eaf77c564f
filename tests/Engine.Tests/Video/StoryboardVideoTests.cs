using System.Collections;
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.Video;

public class StoryboardVideoTests
{
    private sealed class Cutscene : Behaviour
    {
        public FullScreenMovieControlMode mode;
        public VideoPlayback? playback;
        public bool returned;
        public float returnedAt;

        public IEnumerator PlayVideoFromStorage()
        {
            playback = Handheld.PlayFullScreenMovie("file://" + Application.persistentDataPath + "/ParachuteCutScene.mp4", Color.black, mode);
            yield return playback;
            returned = true;
            returnedAt = Time.realtimeSinceStartup;
        }
    }

    private static Cutscene Start(FullScreenMovieControlMode mode)
    {
        var c = new GameObject("cut").AddComponent<Cutscene>();
        c.mode = mode;
        c.StartCoroutine("PlayVideoFromStorage");
        return c;
    }

    [Fact]
    public void AnUnskippableStoryboardPlaysItsLengthShowingTitleAndCaptionsThenReportsItsEnd()
    {
        using var host = new TestHost();
        var c = Start(FullScreenMovieControlMode.Hidden);
        host.Step();
        var shown = VideoScreen.Current;
        Assert.NotNull(shown);
        Assert.Equal("ParachuteCutScene.mp4", shown!.fileName);
        Assert.Equal("The Drop", shown.title);
        Assert.False(shown.canSkip);
        string first = shown.caption;

        host.StepSeconds(12f);
        host.TapAt(new Vector2(400, 300));
        host.Tap(KeyCode.Escape);
        Assert.False(c.returned);
        Assert.InRange(shown.progress, 0.45f, 0.6f);
        Assert.NotEqual(first, shown.caption);

        Assert.True(host.StepUntil(() => c.returned, 13f));
        Assert.True(c.playback!.finished);
        Assert.False(c.playback.cancelled);
        Assert.InRange(c.returnedAt, 23.9f, 24.5f);
        Assert.Null(VideoScreen.Current);
    }

    [Fact]
    public void ASkippableStoryboardIsCancelledByATap()
    {
        using var host = new TestHost();
        var c = Start(FullScreenMovieControlMode.CancelOnInput);
        int completions = 0;
        host.Step();
        c.playback!.completed += _ => completions++;
        host.StepSeconds(1f);
        Assert.False(c.returned);
        host.TapAt(new Vector2(100, 100));
        Assert.True(c.returned);
        Assert.True(c.playback.cancelled);
        Assert.InRange(c.returnedAt, 1f, 1.2f);
        Assert.Equal(1, completions);
        Assert.Null(VideoScreen.Current);
    }

    [Fact]
    public void TheTimeScaleDoesNotHoldAVideoAndUnknownClipsGetATitleFromTheirName()
    {
        using var host = new TestHost();
        Time.timeScale = 0f;
        var p = Handheld.PlayFullScreenMovie("Videos/SomeBriefing_Clip.mp4");
        Assert.Equal("Some Briefing Clip", p.title);
        Assert.Equal(VideoLibrary.DefaultLength, p.length);
        host.StepSeconds(VideoLibrary.DefaultLength + 0.1f);
        Assert.True(p.finished);
    }

    [Fact]
    public void AVideoPlayerComponentReportsEachLoopAndItsCancel()
    {
        using var host = new TestHost();
        VideoLibrary.Register("Loop.mp4", 2f, "Loop");
        var go = new GameObject("tv");
        go.SetActive(false);
        var vp = go.AddComponent<VideoPlayer>();
        vp.url = "Loop.mp4";
        vp.isLooping = true;
        vp.skipOnInput = true;
        int loops = 0, cancels = 0;
        vp.loopPointReached += _ => loops++;
        vp.cancelled += _ => cancels++;
        go.SetActive(true);
        Assert.True(vp.isPlaying);
        host.StepSeconds(5f);
        Assert.Equal(2, loops);
        Assert.Same(vp.playback, VideoScreen.Current);
        host.Click(new Vector2(10, 10));
        Assert.Equal(1, cancels);
        Assert.False(vp.isPlaying);
    }
}
