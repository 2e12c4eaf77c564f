using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The desktop's stand-in for a full-screen ad: a titled box that stays for a few real seconds,
/// so it also ends while the game is paused. Escape skips it. One plays at a time.
/// </summary>
public sealed class AdStandIn : Behaviour
{
    private static AdStandIn? _runner;
    private static Action<bool>? _done;
    private static Coroutine? _routine;
    private static string _title = "";
    private static float _endsAt;

    static AdStandIn() => StaticReset.Register(() => { _runner = null; _done = null; _routine = null; _title = ""; });

    public static bool IsPlaying => _done is not null;

    /// <summary>
    /// Shows the stand-in for <paramref name="seconds"/> of real time; <paramref name="done"/> hears
    /// true when it ran to the end and false when it was skipped. False at once when another plays.
    /// </summary>
    public static void Play(string title, float seconds, Action<bool> done)
    {
        if (IsPlaying)
        {
            Log.Warning("Ad stand-in: \"" + title + "\" refused, another ad is showing");
            MainThread.Post(() => done(false));
            return;
        }
        var runner = Runner();
        _done = done;
        _title = title;
        _endsAt = Time.realtimeSinceStartup + seconds;
        Log.Info("Ad stand-in: showing \"" + title + "\" for " + Invariant.ToText(seconds) + " s");
        _routine = runner.StartCoroutine(runner.RunFor(seconds));
    }

    /// <summary>Ends the ad now, as not watched to the end.</summary>
    public static void Skip()
    {
        if (!IsPlaying) return;
        Log.Info("Ad stand-in: \"" + _title + "\" skipped");
        if (_runner != null && _routine is not null) _runner.StopCoroutine(_routine);
        Finish(false);
    }

    private static AdStandIn Runner()
    {
        if (_runner != null) return _runner!;
        var go = new GameObject("AdStandIn");
        DontDestroyOnLoad(go);
        _runner = go.AddComponent<AdStandIn>();
        return _runner;
    }

    private IEnumerator RunFor(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        Log.Info("Ad stand-in: \"" + _title + "\" finished");
        Finish(true);
    }

    private static void Finish(bool completed)
    {
        var done = _done;
        _done = null;
        _routine = null;
        done?.Invoke(completed);
    }

    protected override void Update()
    {
        if (IsPlaying && Input.GetKeyDown(KeyCode.Escape)) Skip();
    }

    protected override void OnGUI()
    {
        if (!IsPlaying) return;
        float left = MathF.Max(0f, _endsAt - Time.realtimeSinceStartup);
        GUI.Box(new Rect(0, 0, Screen.width, Screen.height),
            "Advertisement: " + _title + "\n" + Invariant.ToText(MathF.Ceiling(left), 0) + " s  (Esc skips)");
    }

    protected override void OnDestroy()
    {
        if (_runner != this) return;
        _runner = null;
        // The ad cannot finish without its runner; it counts as not watched.
        if (IsPlaying) Finish(false);
    }
}
