namespace Vanguard.Engine;

/// <summary>
/// An engine service stepped by the frame loop (physics, animation, interface events, audio...).
/// A system registers itself the first time something needs it; the loop calls its phases in
/// <see cref="Order"/> and drops it on reset.
/// </summary>
public abstract class EngineSystem
{
    public virtual int Order => 0;
    /// <summary>After input is read, before the fixed steps (pointer events, touch kits).</summary>
    public virtual void EarlyUpdate() { }
    /// <summary>Once per fixed step, after FixedUpdate (physics and contact callbacks).</summary>
    public virtual void FixedStep() { }
    /// <summary>After Update and the routines (animation).</summary>
    public virtual void AfterUpdate() { }
    /// <summary>After LateUpdate (particles, audio, camera effects).</summary>
    public virtual void AfterLateUpdate() { }
    /// <summary>Just before the GUI pass.</summary>
    public virtual void BeforeGui() { }
    /// <summary>The active scene's objects are about to go.</summary>
    public virtual void SceneUnloading(Scene scene) { }
    /// <summary>A new scene has been built and woken.</summary>
    public virtual void SceneLoaded(Scene scene) { }
    /// <summary>The engine is being reset: drop every reference.</summary>
    public virtual void Reset() { }
}

public static class EngineSystems
{
    private static readonly List<EngineSystem> Systems = new();

    public static T Get<T>() where T : EngineSystem, new()
    {
        foreach (var s in Systems)
            if (s is T t) return t;
        var created = new T();
        Systems.Add(created);
        Systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        return created;
    }

    public static T? Find<T>() where T : EngineSystem
    {
        foreach (var s in Systems)
            if (s is T t) return t;
        return null;
    }

    internal static void Each(Action<EngineSystem> phase, string phaseName)
    {
        for (int i = 0; i < Systems.Count; i++)
        {
            try { phase(Systems[i]); }
            catch (Exception e) { Runtime.ReportException(e, $"{Systems[i].GetType().Name}.{phaseName}"); }
        }
    }

    internal static void ResetAll()
    {
        foreach (var s in Systems.ToArray())
        {
            try { s.Reset(); }
            catch (Exception e) { Log.Exception(e, "System reset"); }
        }
        Systems.Clear();
    }
}
