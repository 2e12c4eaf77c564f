using Vanguard.Engine;
using Vanguard.Game;
using Vanguard.TestSupport;

namespace Vanguard.Bench;

/// <summary>A frame of the menu with the achievements screen open while its 59-row list scrolls, with the list the host draws.</summary>
public sealed class MenuAchievementsBenchmark : IBenchmark
{
    public string Name => "menu-achievements";

    public void Run()
    {
        using var host = new TestHost();
        Log.ToConsole = false;
        GameScenes.RegisterAll();
        SceneManager.LoadNow(FrontendScenes.Menu);
        for (int i = 0; i < 3; i++) EngineLoop.Frame(1f / 60f);
        GUIManager.Instance!.ShowAchievements();
        for (int i = 0; i < 3; i++) EngineLoop.Frame(1f / 60f);
        var ui = GUIManager.Instance.achievementsObj!.GetComponent<AchievementsUI>()!;
        var scroll = ui.GetComponentInChildren<ScrollRect>()!;
        int step = 0;
        double ms = Report.MedianMs(() =>
        {
            // Down the list and back up again, a little each frame.
            step = (step + 1) % 240;
            scroll.verticalNormalizedPosition = 1f - Math.Abs(step - 120) / 120f;
            EngineLoop.Frame(1f / 60f);
            CanvasRenderList.Build();
        }, runs: 600, warmup: 120);
        Report.Line($"menu-achievements frame ({ui.allUIAchievements.Count} rows scrolling)", ms);
    }
}
