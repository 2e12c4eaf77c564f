using System.Collections.Concurrent;

namespace Vanguard.Engine;

/// <summary>
/// Work finished elsewhere (web replies, file reads) is posted here and completes on the main
/// thread at the start of the next frame, so game code never sees another thread.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Pending = new();
    private static int _mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public static void Post(Action action) => Pending.Enqueue(action);

    /// <summary>Runs everything posted so far. The frame loop calls this once a frame.</summary>
    public static void RunPending()
    {
        int n = Pending.Count;
        while (n-- > 0 && Pending.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { Runtime.ReportException(e, "Main-thread completion"); }
        }
    }

    internal static void Reset()
    {
        while (Pending.TryDequeue(out _)) { }
        _mainThreadId = Environment.CurrentManagedThreadId;
    }
}
