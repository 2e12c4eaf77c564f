namespace Vanguard.Engine;

/// <summary>
/// One frame of the engine: input; as many fixed steps as play time asks (none at time scale 0),
/// each with FixedUpdate, the physics step and its contact callbacks; Start for new behaviours;
/// Update; due routines and scheduled calls; animation; LateUpdate; a scene load asked for this
/// frame; the GUI pass; end-of-frame routines and destruction. The host draws after it returns.
/// </summary>
public static class EngineLoop
{
    /// <summary>Fixed steps allowed in one frame, so a long stall cannot snowball.</summary>
    public const int MaxFixedStepsPerFrame = 16;

    public static bool QuitRequested { get; private set; }

    public static void Frame(float realDeltaSeconds)
    {
        Time.BeginFrame(realDeltaSeconds);
        Input.BeginFrame(Time.unscaledDeltaTime);
        MainThread.RunPending();
        EngineSystems.Each(s => s.EarlyUpdate(), "EarlyUpdate");

        int steps = 0;
        float fixedDt = Time.fixedDeltaTime;
        while (Time.fixedAccumulator >= fixedDt - 1E-6f && fixedDt > 0f)
        {
            Time.fixedAccumulator -= fixedDt;
            if (++steps > MaxFixedStepsPerFrame) { Time.fixedAccumulator = 0f; break; }
            Runtime.RunStarts();
            Time.fixedTime += fixedDt;
            Time.inFixedStep = true;
            try
            {
                Runtime.FixedList.Walk(static b => b.CallFixedUpdate(), "FixedUpdate");
                EngineSystems.Each(static s => s.FixedStep(), "FixedStep");
                Routines.ResumeFixed();
            }
            finally { Time.inFixedStep = false; }
        }

        Runtime.RunStarts();
        Runtime.UpdateList.Walk(static b => b.CallUpdate(), "Update");
        Routines.ResumeFrame();
        Scheduler.RunDue();
        EngineSystems.Each(static s => s.AfterUpdate(), "AfterUpdate");
        Runtime.LateList.Walk(static b => b.CallLateUpdate(), "LateUpdate");
        EngineSystems.Each(static s => s.AfterLateUpdate(), "AfterLateUpdate");
        Runtime.ProcessDestroyQueue();
        SceneManager.ApplyPending();

        GuiDrawList.Clear();
        EngineSystems.Each(static s => s.BeforeGui(), "BeforeGui");
        Runtime.GuiList.Walk(static b => b.CallOnGUI(), "OnGUI");
        Routines.ResumeEndOfFrame();
        Runtime.ProcessDestroyQueue();
    }

    /// <summary>Asks the host to close; behaviours hear OnApplicationQuit.</summary>
    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        TellBehaviours(static b => b.awoken, static b => b.CallOnApplicationQuit(), "OnApplicationQuit");
    }

    /// <summary>Tells behaviours the application was paused or resumed (a window losing focus).</summary>
    public static void ApplicationPause(bool paused)
        => TellBehaviours(static b => b.live, b => b.CallOnApplicationPause(paused), "OnApplicationPause");

    private static void TellBehaviours(Func<Behaviour, bool> include, Action<Behaviour> call, string callbackName)
    {
        foreach (var go in Runtime.LiveObjects().ToArray())
            foreach (var c in go.components.ToArray())
                if (c is Behaviour b && include(b))
                {
                    try { call(b); }
                    catch (Exception e) { Runtime.ReportException(e, $"{b.GetType().Name}.{callbackName}"); }
                }
    }

    /// <summary>Drops every object, routine, scene, template and class-wide state: a fresh start for tests.</summary>
    public static void ResetEngine(int? randomSeed = null)
    {
        Runtime.DestroyEverything();
        EngineSystems.ResetAll();
        Runtime.Reset();
        Routines.Reset();
        Scheduler.Reset();
        SceneManager.Reset();
        Templates.Reset();
        Time.Reset();
        Input.Reset();
        MainThread.Reset();
        Camera.ResetAll();
        Light.ResetAll();
        RenderSettings.Reset();
        Screen.Reset();
        GuiDrawList.Clear();
        GUI.Reset();
        Resources.Reset();
        GameRandom.Reset(randomSeed);
        QuitRequested = false;
        StaticReset.RunAll();
    }

    /// <summary>Counts for diagnostics and benchmarks.</summary>
    public static (int objects, int routines, int scheduledCalls) Counts
        => (Runtime.LiveObjectCount, Routines.Count, Scheduler.Count);
}
