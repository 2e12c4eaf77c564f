/*
 * Keeps pending calls in one list, each holding an owner, a method name and a due time on the play
 * clock. Schedule adds entries, Cancel drops them, and RunDue picks those whose time has come and
 * passes each name to Messaging.Call. While the clock stands still, a future entry doesn't come
 * due.
 */
namespace Vanguard.Engine;

/// <summary>Calls scheduled by method name on play time (Invoke, InvokeRepeating).</summary>
internal static class Scheduler
{
    private sealed class Call
    {
        public Behaviour owner = null!;
        public string method = "";
        public double due;
        public float rate;          // < 0: once
        public long order;
        /// <summary>
        /// RunDue walks its own list of due calls, so removal from Calls alone would not stop one;
        /// this flag lets a callback cancel a later call in the same pass.
        /// </summary>
        public bool cancelled;
    }

    private static readonly List<Call> Calls = new();
    private static long _order;

    public static int Count => Calls.Count;

    public static void Schedule(Behaviour owner, string method, float delay, float rate)
    {
        if (owner.destroyed) return;
        Calls.Add(new Call { owner = owner, method = method, due = Time.playTime + (double)MathF.Max(0f, delay), rate = rate, order = _order++ });
    }

    public static void Cancel(Behaviour owner, string? method)
    {
        foreach (var c in Calls)
            if (ReferenceEquals(c.owner, owner) && (method is null || c.method == method)) c.cancelled = true;
        Calls.RemoveAll(c => c.cancelled);
    }

    public static bool IsInvoking(Behaviour owner, string? method)
    {
        foreach (var c in Calls)
            if (!c.cancelled && ReferenceEquals(c.owner, owner) && (method is null || c.method == method)) return true;
        return false;
    }

    /// <summary>Runs the calls that are due, earliest first.</summary>
    public static void RunDue()
    {
        if (Calls.Count == 0) return;
        double now = Time.playTime;
        List<Call>? due = null;
        foreach (var c in Calls)
            if (!c.cancelled && c.due <= now) (due ??= new()).Add(c);
        if (due is null) return;
        // Equal due times fall back to scheduling order, because List.Sort is not stable.
        due.Sort((a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.order.CompareTo(b.order));
        foreach (var c in due)
        {
            if (c.cancelled) continue;
            if (c.owner.destroyed) { c.cancelled = true; continue; }
            // Settled before the callback, so a one-shot call already reads as not invoking and
            // may schedule itself again. Repeats step from the old due time: due 1.0, rate 0.5,
            // now 2.2 gives 1.5, which runs on the next pass.
            if (c.rate < 0f) c.cancelled = true;
            else c.due = c.rate > 0f ? c.due + c.rate : now + 1E-6;
            Messaging.Call(c.owner, c.method, null, false);
        }
        Calls.RemoveAll(c => c.cancelled || c.owner.destroyed);
    }

    internal static void Reset() { Calls.Clear(); _order = 0; }
}
