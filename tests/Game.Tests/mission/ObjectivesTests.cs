/*
 * Runs a small scene built in code and reads back the objective list, its notices, the direction
 * arrow and the countdown strip. One helper builds that scene for each test and sets the current
 * mission before the load, because the list's wording and the start alerts differ by mission. The
 * tests then act on the managers directly and step the host to move time on, asserting a state on
 * both sides of the moment it should change.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

/// <summary>Objective lists trimmed and worded per mission, the notifiers, the objective arrow and the warning strip.</summary>
public class ObjectivesTests
{
    /// <summary>
    /// The manager is created inside the scene callback, so the returned reference is filled only
    /// once the registered scene has loaded. That scene also supplies GPSIndicator.Instance and
    /// WarningNotify.Instance, so tests that drop the return value still have to call this first.
    /// </summary>
    private static ObjectivesManager Build(TestHost host, AllMissions mission, int entries = 3)
    {
        GetInstance().currentMission = mission;
        ObjectivesManager? o = null;
        SceneManager.Register("ObjTest", () =>
        {
            o = new GameObject("Objectives").AddComponent<ObjectivesManager>();
            for (int i = 0; i < entries; i++) o.missionObjectives.Add(new ObjectivesManager.MissionObjective { objective = "Scene " + i, inMapObjective = "Map " + i });
            MissionHud.Build(o);
        });
        host.LoadScene("ObjTest");
        host.Step();
        return o!;
    }

    private static string Texts(ObjectivesManager o) => string.Join("|", o.missionObjectives.Select(m => m.objective));

    /// <summary>
    /// From three entries, the escape mission keeps one, the boss mission loses its last, and the
    /// easy jungle mission rewords its first and still ends with "Scene 2". k_Peochar_M2 is the
    /// control row whose list stays untouched.
    /// </summary>
    [Theory]
    [InlineData(AllMissions.k_SeaPortNight_Escape, 3, "Eliminate all threats.")]
    [InlineData(AllMissions.k_CompoundNight_Boss, 3, "Scene 0|Scene 1")]
    [InlineData(AllMissions.k_JungleDay_Easy, 3, "Eliminate all threats and clear the area.|Scene 2")]
    [InlineData(AllMissions.k_TunnelDark, 3, "Equip night vision goggles.|Eliminate all hostile threats.|Go to extraction point outside tunnel entrance.")]
    [InlineData(AllMissions.k_Peochar_M2, 3, "Scene 0|Scene 1|Scene 2")]
    [InlineData(AllMissions.k_TunnelDark, 1, "Equip night vision goggles.")]       // short list: wording stops at its end
    [InlineData(AllMissions.k_SeaPortNight_Escape, 1, "Eliminate all threats.")] // short list: the missing removals are skipped
    public void ListIsTrimmedAndWordedPerMission(AllMissions mission, int entries, string expected)
    {
        using var host = new TestHost();
        var o = Build(host, mission, entries);
        Assert.Equal(expected, Texts(o));
        // The in-map label follows the final objective text, not inMapObjective: for k_Peochar_M2
        // it reads "Scene 0" although Build gave that entry "Map 0".
        Assert.Equal(o.missionObjectives[0].objective, o.missionObjectives[0].inMapText!.text);
        if (entries < 3) Assert.True(host.Logged("has no entry"));
    }

    [Fact]
    public void CompletionTicksShowsTheNoticeAndOutOfRangeOnlyLogs()
    {
        using var host = new TestHost();
        var o = Build(host, AllMissions.k_Stormcrest_M1);
        o.ObjectiveCompleted(1);
        Assert.True(o.missionObjectives[1].isComplete);
        Assert.True(o.missionObjectives[1].inMapComplete!.isOn);
        Assert.Equal("Scene 1", o.notifier!.CurrentText);
        // Indexes start at 0 and the list holds three entries, so 7 must only log and leave the
        // three flags as the first call set them.
        o.ObjectiveCompleted(7);
        Assert.True(host.Logged("INDEX OUT OF RANGE FOR OBJECTIVE = 7"));
        Assert.Equal(new[] { false, true, false }, o.missionObjectives.Select(m => m.isComplete));
    }

    [Fact]
    public void StartAlertComesAfterItsDelay()
    {
        using var host = new TestHost();
        var o = Build(host, AllMissions.k_Peochar_M2);
        Assert.Equal("", o.notificiationAlert!.CurrentText);
        // Build has already stepped one frame with the alert still empty, so the text has to
        // appear between that frame and this wait's end.
        host.StepSeconds(2.05f);
        Assert.Equal("Scene 0", o.notificiationAlert.CurrentText);
    }

    [Fact]
    public void NewerNoticeCutsTheCurrentShortAndOnlyTheNewestPendingShows()
    {
        using var host = new TestHost();
        var o = Build(host, AllMissions.k_TunnelBombs);     // no start alerts
        var n = o.notificiationAlert!;
        n.Picked("first");
        host.StepSeconds(1f);
        n.Picked("second");
        n.Picked("third");
        host.Step();
        Assert.Equal("", n.CurrentText);                 // the first ended at once
        // The pending notice is due about 0.4 s after the cut. It has then been up for under 0.1
        // s, so 1.8 s more stays inside its 2 s and the next 0.3 s passes the end.
        host.StepSeconds(0.45f);
        Assert.Equal("third", n.CurrentText);
        host.StepSeconds(1.8f);
        Assert.Equal("third", n.CurrentText);            // the full 2 s
        host.StepSeconds(0.3f);
        Assert.Equal("", n.CurrentText);
        Assert.False(n.isPicked);

        n.Picked("fourth");
        host.StepSeconds(1f);
        n.Picked("fifth");                               // pre-empts; would show 0.4 s later
        host.StepSeconds(0.1f);
        n.Picked("sixth");                               // the pop-up is free again: shown at once
        Assert.Equal("sixth", n.CurrentText);
        // This ends 0.6 s after "fifth" was picked, past the 0.4 s at which it was due, so a
        // leftover pending notice would have replaced "sixth" by now.
        host.StepSeconds(0.5f);
        Assert.Equal("sixth", n.CurrentText);            // the older pending one does not come back
    }

    [Fact]
    public void ArrowPointsAndHidesOnArrival()
    {
        using var host = new TestHost();
        Build(host, AllMissions.k_Stormcrest_M1);
        var gps = GPSIndicator.Instance!;
        var player = new GameObject("P").transform;
        gps.player = player;
        gps.disableDistance = 5f;
        var target = new GameObject("T").transform;
        target.position = new Vector3(20f, 0f, 0f);      // to the right
        gps.EnableGPSIndicator(target);
        host.Step();
        Assert.True(gps.arrow!.activeSelf);
        // The unturned player at the origin has the target on his right, which is a clockwise
        // quarter turn of the arrow: -90, read back as 270 degrees.
        Assert.Equal(270f, gps.arrow.transform.localEulerAngles.z, 1);
        // Leaves 20 - 17 = 3 units to the target, inside the disableDistance of 5.
        player.position = new Vector3(17f, 0f, 0f);
        host.Step();
        Assert.False(gps.arrow.activeSelf);
        gps.EnableGPSIndicator(null);
        Assert.True(host.Logged("Missing Object Reference"));
    }

    [Fact]
    public void WarningCountsDownWholeSecondsAndHides()
    {
        using var host = new TestHost();
        Build(host, AllMissions.k_Stormcrest_M1);
        var w = WarningNotify.Instance!;
        w.Notify("Equip Night Vision", 10, 0f);
        var seen = new List<string>();
        // && binds before ||, so the first frame runs whether or not the warning is up yet. The
        // cap of 660 frames keeps a strip that never hides from looping forever.
        for (int i = 0; i < 11 * 60 && w.showWarning || i == 0; i++)
        {
            host.Step();
            var t = w.WarningTime!.text;
            // Records a text only when it differs from the last one and the strip is still up, so
            // many frames of "10" count once. Ten seconds give eleven entries because "0" is shown
            // too.
            if (w.showWarning && (seen.Count == 0 || seen[^1] != t)) seen.Add(t);
        }
        Assert.False(w.stripImage!.activeSelf);
        Assert.Equal("Equip Night Vision", w.WarningText!.text);
        Assert.Equal(new[] { "10", "9", "8", "7", "6", "5", "4", "3", "2", "1", "0" }, seen);
    }
}
