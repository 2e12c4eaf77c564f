/*
 * Runs enumerator bodies as cooperative routines, each owned by a behaviour. Start registers a
 * Routine and steps it at once; Step advances the innermost enumerator, and SetWait turns the
 * yielded value into a wait condition stored on the routine. The three Resume methods each pass a
 * readiness test to ResumeWhere, which steps the routines that meet it. Stopping by handle, name,
 * body, owner or object ends in Finish, which marks the routine so that a pass already under way
 * skips it.
 */
using System.Collections;

namespace Vanguard.Engine;

internal enum WaitKind { None, Frame, PlayTime, RealTime, FixedStep, EndOfFrame, Custom, Other }

/// <summary>
/// The wait fields are valid only for the current wait kind and are written by SetWait on each
/// yield that suspends.
/// </summary>
internal sealed class Routine
{
    public Behaviour owner = null!;
    /// <summary>
    /// Nested bodies, innermost on top; only the top one is advanced.
    /// </summary>
    public readonly Stack<IEnumerator> stack = new();
    /// <summary>
    /// Kept apart from the stack so that a routine can be matched by the body it was started with.
    /// </summary>
    public IEnumerator root = null!;
    public string? methodName;
    public Coroutine handle = null!;
    public bool finished;
    public WaitKind wait;
    public int waitFrame;
    public bool yieldedAtEndOfFrame;
    public long waitFixedStep;
    /// <summary>
    /// A play time or a real time, depending on the wait kind.
    /// </summary>
    public double until;
    public CustomYieldInstruction? custom;
    public Coroutine? other;
}

/// <summary>
/// Timed routines. A routine runs at once up to its first wait and is resumed by the frame loop:
/// frame and play-time waits after Update, fixed-step waits after the physics step, end-of-frame
/// waits after the GUI pass. Routines stop with their object and when it is switched off.
/// </summary>
internal static class Routines
{
    private static readonly List<Routine> All = new();
    internal static long fixedStepCount;
    private static bool _inEndOfFrame;

    public static int Count => All.Count;

    /// <summary>
    /// The routine joins the list before its first step, so the body can already be stopped by name
    /// or owner while that step runs. The handle is returned even when the body ends within that
    /// step; null means that nothing was started.
    /// </summary>
    public static Coroutine? Start(Behaviour owner, IEnumerator body, string? methodName)
    {
        if (owner.destroyed) return null;
        if (!owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"Routine {methodName ?? body.GetType().Name} could not start: {owner.gameObject.name} is inactive");
            return null;
        }
        var r = new Routine { owner = owner, root = body, methodName = methodName, handle = new Coroutine() };
        r.handle.routine = r;
        r.stack.Push(body);
        All.Add(r);
        Step(r);
        return r.handle;
    }

    public static void Stop(Behaviour owner, Coroutine? handle)
    {
        // A handle belonging to another owner is ignored.
        if (handle?.routine is { } r && ReferenceEquals(r.owner, owner)) Finish(r);
    }

    public static void Stop(Behaviour owner, string methodName)
    {
        foreach (var r in All.ToArray())
            if (ReferenceEquals(r.owner, owner) && r.methodName == methodName) Finish(r);
    }

    public static void Stop(Behaviour owner, IEnumerator body)
    {
        // Matches a nested body as well as the root, and in both cases the whole routine ends. The
        // copy is needed because Finish removes from the list.
        foreach (var r in All.ToArray())
            if (ReferenceEquals(r.owner, owner) && (ReferenceEquals(r.root, body) || r.stack.Contains(body))) Finish(r);
    }

    public static void StopAll(Behaviour owner)
    {
        foreach (var r in All.ToArray())
            if (ReferenceEquals(r.owner, owner)) Finish(r);
    }

    public static void StopAllOnObject(GameObject go)
    {
        if (All.Count == 0) return;
        foreach (var r in All.ToArray())
            if (ReferenceEquals(r.owner.gameObject, go)) Finish(r);
    }

    private static void Finish(Routine r)
    {
        if (r.finished) return;
        r.finished = true;
        r.stack.Clear();
        All.Remove(r);
    }

    /// <summary>Resumes routines waiting on frames, play or real time, other routines and custom waits.</summary>
    public static void ResumeFrame() => ResumeWhere(IsFrameReady);

    public static void ResumeFixed()
    {
        // Counting comes before resuming: a routine that yields while the count is 5 stores 5 and
        // becomes ready in the next pass, when the count is 6.
        fixedStepCount++;
        ResumeWhere(r => r.wait == WaitKind.FixedStep && fixedStepCount > r.waitFixedStep);
    }

    public static void ResumeEndOfFrame()
    {
        _inEndOfFrame = true;
        try
        {
            // A routine that yielded earlier in this frame, say from Update, resumes in this pass.
            // One that yielded during an end-of-frame pass waits for a later frame, otherwise a
            // loop on this wait could run twice in one frame.
            ResumeWhere(r => r.wait == WaitKind.EndOfFrame &&
                             (Time.frameCount > r.waitFrame || !r.yieldedAtEndOfFrame));
        }
        finally { _inEndOfFrame = false; }
    }

    private static bool IsFrameReady(Routine r)
    {
        switch (r.wait)
        {
            case WaitKind.Frame: return Time.frameCount > r.waitFrame;
            // The frame test makes a wait of zero seconds last until the next frame.
            case WaitKind.PlayTime: return Time.frameCount > r.waitFrame && Time.playTime >= r.until;
            case WaitKind.RealTime: return Time.frameCount > r.waitFrame && Time.realTime >= r.until;
            case WaitKind.Custom: return !r.custom!.keepWaiting;
            case WaitKind.Other: return r.other!.isDone;
            // Fixed-step and end-of-frame waits land here and are left to their own passes.
            default: return false;
        }
    }

    private static void ResumeWhere(Func<Routine, bool> ready)
    {
        if (All.Count == 0) return;
        // The routines present now (a step may start or stop others), in a rented copy.
        var snapshot = Snapshot.Of(All, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var r = snapshot[i];
                // An earlier routine in this pass may have stopped this one, and the copy still
                // holds it.
                if (r.finished) continue;
                if (r.owner.destroyed) { Finish(r); continue; }
                bool isReady;
                // The test can run game code through keepWaiting, so a throw there ends this
                // routine and the pass goes on.
                try { isReady = ready(r); }
                catch (Exception e) { Runtime.ReportException(e, $"Routine wait in {r.owner.GetType().Name}"); Finish(r); continue; }
                if (isReady) Step(r);
            }
        }
        finally { Snapshot.Return(snapshot, n); }
    }

    /// <summary>Advances a routine until it waits on something or ends.</summary>
    private static void Step(Routine r)
    {
        while (!r.finished)
        {
            if (r.stack.Count == 0) { Finish(r); return; }
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception in a nested body ends the whole routine; the outer bodies do not
                // get to continue.
                Runtime.ReportException(e, $"Routine {r.methodName ?? top.GetType().Name} of {r.owner.GetType().Name}");
                Finish(r);
                return;
            }
            if (r.finished) return;   // stopped itself while running
            // A finished inner body hands control back to the one that yielded it within the same
            // step, with no frame lost in between.
            if (!moved) { r.stack.Pop(); continue; }
            if (SetWait(r, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when it should keep running now.</summary>
    private static bool SetWait(Routine r, object? yielded)
    {
        r.waitFrame = Time.frameCount;
        r.yieldedAtEndOfFrame = _inEndOfFrame;
        r.custom = null; r.other = null;
        switch (yielded)
        {
            case null:
                r.wait = WaitKind.Frame; return true;
            case WaitForSeconds w:
                // At play time 10 a wait of 0.5 seconds becomes ready at 10.5, on the first frame
                // pass that reaches it.
                r.wait = WaitKind.PlayTime; r.until = Time.playTime + (double)w.seconds; return true;
            case WaitForSecondsRealtime w:
                r.wait = WaitKind.RealTime; r.until = Time.realTime + w.seconds; return true;
            case WaitForFixedUpdate:
                r.wait = WaitKind.FixedStep; r.waitFixedStep = fixedStepCount; return true;
            case WaitForEndOfFrame:
                r.wait = WaitKind.EndOfFrame; return true;
            case CustomYieldInstruction c:
                // A condition already met at the yield still costs one frame.
                if (!c.keepWaiting) { r.wait = WaitKind.Frame; return true; }
                r.wait = WaitKind.Custom; r.custom = c; return true;
            case Coroutine co:
                // Waiting on a routine that has already ended does not suspend; Step carries on at
                // once.
                if (co.isDone) return false;
                r.wait = WaitKind.Other; r.other = co; return true;
            case IEnumerator nested:
                // Returning false makes Step advance the pushed body immediately, so nesting alone
                // adds no delay.
                r.stack.Push(nested); return false;
            default:
                // Any other value waits one frame.
                r.wait = WaitKind.Frame; return true;
        }
    }

    internal static void Reset()
    {
        All.Clear();
        fixedStepCount = 0;
        _inEndOfFrame = false;
    }
}
