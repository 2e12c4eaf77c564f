using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Frontend;

/// <summary>The small menu components: card scaling, font sizing, timed hiding and removal, the awards panel.</summary>
public class MenuWidgetTests
{
    [Theory]
    [InlineData(640f, 1.5f)]
    [InlineData(640f + 844.8f, 1f)]
    [InlineData(640f + 2000f, 1f)]
    [InlineData(640f + 600f, 1f)]
    [InlineData(640f + 200f, 1.5f * (844.8f - 200f) / 844.8f)]
    public void ACardGrowsTowardsTheScreenCentre(float x, float scale)
    {
        using var host = new TestHost();
        var card = new GameObject("Card").AddComponent<Scrollitems>();
        card.transform.localScale = new Vector3(2f, 2f, 1f);
        host.Step();
        Assert.Equal(0.66f * 1280f, card.area, 3);
        var s = card.ScaleAt(x, 1280f);
        Assert.Equal(2f * Math.Clamp(scale, 1f, 1.5f), s.x, 3);
        Assert.Equal(1f * Math.Clamp(scale, 1f, 1.5f), s.z, 3);
    }

    [Theory]
    [InlineData(1280, 35)]
    [InlineData(2560, 70)]
    [InlineData(1000, 27)]
    public void FontSizeFollowsTheScreenWidth(int width, int size)
    {
        using var host = new TestHost();
        Screen.SetSize(width, 720);
        var canvas = UIFactory.CreateCanvas("Canvas");
        var text = UIFactory.CreateText(canvas.transform, "Label", "x");
        text.gameObject.SetActive(false);
        text.gameObject.AddComponent<FontSizeAdjuster>();
        text.gameObject.SetActive(true);
        Assert.Equal(size, text.fontSize);
    }

    [Fact]
    public void AHiddenAndShownObjectStartsItsSevenSecondsOver()
    {
        using var host = new TestHost();
        var go = new GameObject("Notice");
        go.AddComponent<DeActivate>();
        host.StepSeconds(5f);
        go.SetActive(false);
        go.SetActive(true);
        host.StepSeconds(5f);
        Assert.True(go.activeSelf);
        host.StepSeconds(2.2f);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void ATimedObjectGoesTenSecondsAfterItsFirstFrame()
    {
        using var host = new TestHost();
        var go = new GameObject("Smoke");
        go.AddComponent<DestroyTimed>();
        host.StepSeconds(9.9f);
        Assert.False(go == null);
        host.StepSeconds(0.2f);
        Assert.True(go == null);
    }

    [Theory]
    [InlineData(0L, true, false)]
    [InlineData(1L, false, false)]
    [InlineData(2L, false, true)]
    public void AnAwardEarnedOnceUncoversItAndTwiceAddsItsSecondRibbon(long count, bool covered, bool twice)
    {
        using var host = new TestHost();
        GameState.GetInstance().SaveRewards(GameState.RewardNames.ToDictionary(n => n, n => (object?)(n == "GoldenStripe" ? count : 0L)));
        var panel = new GameObject("Awards");
        panel.SetActive(false);
        var awards = panel.AddComponent<RewardAllocationSystem>();
        var canvas = UIFactory.CreateCanvas("Canvas");
        awards.username = UIFactory.CreateText(canvas.transform, "Name", "");
        awards.goldenStrip = new GameObject("Cover");
        awards.goldenStripTwice = new GameObject("Twice");
        awards.goldenStripTwice.SetActive(false);
        panel.SetActive(true);
        Assert.Equal(covered, awards.goldenStrip.activeSelf);
        Assert.Equal(twice, awards.goldenStripTwice.activeSelf);
        Assert.Equal("Guest", awards.username.text);
        // A name stored by the tournament sign-in as "id*name" shows its name part.
        Prefs.SetString(PlayerIdentity.UserNameKey, "dev-7*Sam");
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal("Sam", awards.username.text);
    }

    [Fact]
    public void TheTopBarShowsTheWalletAfterEveryFrame()
    {
        using var host = new TestHost();
        var stats = new GameObject("Stats").AddComponent<GameStatisticsManager>();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var bar = canvas.gameObject.AddComponent<UpperBarContentFiller>();
        bar.cashText = UIFactory.CreateText(canvas.transform, "Cash", "");
        bar.medalText = UIFactory.CreateText(canvas.transform, "Medals", "");
        stats.totalCash = 1234;
        stats.totalMedals = 56;
        host.Step();
        Assert.Equal("1234", bar.cashText.text);
        Assert.Equal("56", bar.medalText.text);
    }

    [Fact]
    public void TheSpinnersTurnAsTheyShould()
    {
        using var host = new TestHost();
        var spin = new GameObject("Spin").AddComponent<RotateAccelerate>();
        spin.yRot = 1f;
        host.Step(3);
        Assert.Equal(0.3f, spin.currentSpeed, 3);
        Assert.Equal(0.6f, spin.transform.eulerAngles.y, 2);
        var turn = new GameObject("Turn").AddComponent<rotateMe>();
        host.Step();
        var y = turn.transform.eulerAngles.y;
        Assert.InRange(y, 340f - 0.01f, 341f);
        turn.enabled = false;
        Assert.Equal(0f, turn.transform.eulerAngles.y, 2);
        var once = new GameObject("Helper");
        once.AddComponent<TurnOffMesh>();
        host.Step();
        Assert.False(once.activeSelf);
    }
}
