namespace Vanguard.Engine;

/// <summary>Something a timed routine can wait for.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits the given seconds of play time; stands still while the time scale is 0. An infinite wait never ends.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Waits real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>Resumes at the end of the frame, after the GUI pass.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>A wait that is polled once a frame until <see cref="keepWaiting"/> turns false.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) { _predicate = predicate; }
    public override bool keepWaiting => !_predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) { _predicate = predicate; }
    public override bool keepWaiting => _predicate();
}

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Routine? routine;
    internal Coroutine() { }
    public bool isDone => routine is null || routine.finished;
}

/// <summary>An operation that finishes later (a scene load, a web request); routines can wait for it.</summary>
public class AsyncOperation : CustomYieldInstruction
{
    public bool isDone { get; protected internal set; }
    public float progress { get; protected internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public int priority { get; set; }
    public event Action<AsyncOperation>? completed;
    public override bool keepWaiting => !isDone;

    protected internal void Complete()
    {
        if (isDone) return;
        isDone = true;
        progress = 1f;
        completed?.Invoke(this);
    }
}
