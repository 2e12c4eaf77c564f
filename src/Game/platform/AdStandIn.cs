using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The desktop's stand-in for a full-screen ad: a titled box with the seconds left that stays for a
/// few real seconds, so it also ends while the game is paused. Escape or its Close button skips it.
/// One plays at a time. Banners that are on screen are drawn as labelled strips.
/// </summary>
public sealed class AdStandIn : Behaviour
{
    private static AdStandIn? _runner;
    private static Action<bool>? _done;
    private static Coroutine? _routine;
    private static string _title = "";
    private static float _endsAt;

    private static readonly List<(string unit, AdPosition position)> ShownBanners = new();

    static AdStandIn() => StaticReset.Register(() => { _runner = null; _done = null; _routine = null; _title = ""; ShownBanners.Clear(); });

    /// <summary>Banner units on screen now, with where they stand.</summary>
    public static IReadOnlyList<(string unit, AdPosition position)> Banners => ShownBanners;

    /// <summary>Puts a banner strip on screen or takes it off.</summary>
    public static void ShowBanner(string unit, AdPosition position, bool shown)
    {
        ShownBanners.RemoveAll(b => b.unit == unit);
        if (!shown) return;
        ShownBanners.Add((unit, position));
        Runner();
    }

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

    /// <summary>Ends the ad now, as watched to the end.</summary>
    public static void Complete()
    {
        if (!IsPlaying) return;
        if (_runner != null && _routine is not null) _runner.StopCoroutine(_routine);
        Log.Info("Ad stand-in: \"" + _title + "\" finished");
        Finish(true);
    }

    internal static AdStandIn Runner()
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

    /// <summary>Whole seconds left of the ad showing now.</summary>
    public static int SecondsLeft => IsPlaying ? (int)MathF.Ceiling(MathF.Max(0f, _endsAt - Time.realtimeSinceStartup)) : 0;

    protected override void OnGUI()
    {
        // A standard banner is 320 x 50 points; the strips stand where the unit was placed.
        foreach (var (unit, position) in ShownBanners)
        {
            float w = 320f, h = 50f;
            float x = position switch
            {
                AdPosition.TopLeft => 0f,
                AdPosition.TopRight => Screen.width - w,
                _ => (Screen.width - w) / 2f,
            };
            float y = position == AdPosition.Bottom ? Screen.height - h : 0f;
            GUI.Box(new Rect(x, y, w, h), "Banner ad: " + unit);
        }
        if (!IsPlaying) return;
        GUI.Box(new Rect(0, 0, Screen.width, Screen.height),
            "Advertisement: " + _title + "\n" + Invariant.ToText(SecondsLeft) + " s left  (Esc or Close skips)");
        // Closing before the end counts as skipped: a rewarded video then grants nothing.
        if (GUI.Button(new Rect(Screen.width - 140, 20, 120, 44), "Close")) Skip();
    }

    protected override void OnDestroy()
    {
        if (_runner != this) return;
        _runner = null;
        // The ad cannot finish without its runner; it counts as not watched.
        if (IsPlaying) Finish(false);
    }
}
