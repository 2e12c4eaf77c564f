namespace Vanguard.Engine;

/// <summary>How the full-screen player behaves: with controls, or cancelled by a touch, or unskippable.</summary>
public enum FullScreenMovieControlMode { Full = 0, Minimal = 1, CancelOnInput = 2, Hidden = 3 }

/// <summary>What a clip shows as a storyboard: a title, captions in turn, and a length.</summary>
public sealed class VideoClipInfo
{
    public string fileName = "";
    public string title = "";
    public float length = VideoLibrary.DefaultLength;
    public string[] panels = Array.Empty<string>();
}

/// <summary>Lengths, titles and captions of the clips by file name; unknown clips get a title from the name and a default length.</summary>
public static class VideoLibrary
{
    public const float DefaultLength = 8f;
    private static readonly Dictionary<string, VideoClipInfo> Clips = new(StringComparer.OrdinalIgnoreCase);

    static VideoLibrary()
    {
        Defaults();
        StaticReset.Register(() => { Clips.Clear(); Defaults(); });
    }

    private static void Defaults()
    {
        Register("GameIntroSplash.mp4", 10f, "Vanguard", "A border under fire", "Special forces answer the call", "The campaign begins");
        Register("PeocharHeliCutScene.mp4", 20f, "Air Assault", "Gunships lift off at dawn", "Troop carriers follow through the valley", "Landing zones marked behind enemy lines");
        Register("PeocharRawCutScene.mp4", 18f, "Spot and Shot", "Intelligence points to the villages", "Hideouts, dumps and laboratories", "Move in before they scatter");
        Register("ParachuteCutScene.mp4", 24f, "The Drop", "Night jump over the mountains", "Canopies open above the ridge", "Boots on the ground");
    }

    public static void Register(string fileName, float length, string title, params string[] panels)
        => Clips[Path.GetFileName(fileName)] = new VideoClipInfo { fileName = Path.GetFileName(fileName), length = length, title = title, panels = panels };

    /// <summary>The clip behind a path or address ("file://.../ParachuteCutScene.mp4" finds "ParachuteCutScene.mp4").</summary>
    public static VideoClipInfo Info(string pathOrName)
    {
        var file = FileNameOf(pathOrName);
        if (Clips.TryGetValue(file, out var info)) return info;
        return new VideoClipInfo { fileName = file, title = TitleFromName(file), length = DefaultLength };
    }

    internal static string FileNameOf(string pathOrName)
    {
        var s = pathOrName ?? "";
        int q = s.IndexOfAny(new[] { '?', '#' });
        if (q >= 0) s = s[..q];
        s = s.Replace('\\', '/');
        int slash = s.LastIndexOf('/');
        return slash >= 0 ? s[(slash + 1)..] : s;
    }

    /// <summary>"PeocharHeliCutScene.mp4" becomes "Peochar Heli Cut Scene".</summary>
    public static string TitleFromName(string file)
    {
        var stem = Path.GetFileNameWithoutExtension(file).Replace('_', ' ').Replace('-', ' ');
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < stem.Length; i++)
        {
            char c = stem[i];
            if (i > 0 && char.IsUpper(c) && char.IsLower(stem[i - 1])) sb.Append(' ');
            sb.Append(c);
        }
        return sb.ToString().Trim();
    }
}

/// <summary>
/// A clip playing as a storyboard: its title and captions for its length, then done. A routine
/// can wait for it (<c>yield return</c>), as the real full-screen player returns when the video
/// has ended or been cancelled.
/// </summary>
public sealed class VideoPlayback : CustomYieldInstruction
{
    internal int startFrame;

    public VideoClipInfo clip { get; }
    public string path { get; }
    public FullScreenMovieControlMode mode { get; }
    public Color backgroundColor { get; }
    public float elapsed { get; internal set; }
    public bool isDone { get; private set; }
    public bool cancelled { get; private set; }
    public bool finished => isDone && !cancelled;
    public bool isPlaying => !isDone;

    /// <summary>Raised once when it ends, by reaching its end or by being cancelled.</summary>
    public event Action<VideoPlayback>? completed;

    internal VideoPlayback(string path, Color background, FullScreenMovieControlMode mode)
    {
        this.path = path;
        clip = VideoLibrary.Info(path);
        backgroundColor = background;
        this.mode = mode;
        startFrame = Time.frameCount;
    }

    public string title => clip.title;
    public string fileName => clip.fileName;
    public float length => clip.length;
    public float progress => clip.length > 0f ? Mathf.Clamp01(elapsed / clip.length) : 1f;
    /// <summary>A tap, a click or Escape cancels it.</summary>
    public bool canSkip => mode != FullScreenMovieControlMode.Hidden;

    /// <summary>The caption on show, by how far the clip has played.</summary>
    public string caption => clip.panels.Length == 0 ? "" : clip.panels[panelIndex];

    public int panelIndex => clip.panels.Length == 0 ? 0 : Math.Min(clip.panels.Length - 1, (int)(progress * clip.panels.Length));

    public override bool keepWaiting => !isDone;

    /// <summary>Ends it early, as a cancelled video.</summary>
    public void Cancel() => End(true);

    internal void End(bool byCancel)
    {
        if (isDone) return;
        isDone = true;
        cancelled = byCancel;
        try { completed?.Invoke(this); }
        catch (Exception e) { Runtime.ReportException(e, "VideoPlayback.completed"); }
    }
}

/// <summary>The platform's full-screen movie call, as a storyboard stand-in.</summary>
public static class Handheld
{
    /// <summary>Shows the clip full screen; yield the result from a routine to wait until it ends or is cancelled.</summary>
    public static VideoPlayback PlayFullScreenMovie(string path, Color bgColor, FullScreenMovieControlMode controlMode = FullScreenMovieControlMode.Full)
    {
        var p = new VideoPlayback(path, bgColor, controlMode);
        EngineSystems.Get<VideoSystem>().Start(p);
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Video: {p.fileName} ({p.length:0.#} s, {controlMode})"));
        return p;
    }

    public static VideoPlayback PlayFullScreenMovie(string path) => PlayFullScreenMovie(path, Color.black, FullScreenMovieControlMode.Full);

    public static void Vibrate() { }
}

/// <summary>What the host should draw for video: the storyboard on show, if any.</summary>
public static class VideoScreen
{
    /// <summary>The full-screen storyboard playing now (the latest started), or none.</summary>
    public static VideoPlayback? Current => EngineSystems.Find<VideoSystem>()?.Current;
}

public enum VideoRenderMode { CameraFarPlane = 0, CameraNearPlane = 1, RenderTexture = 2, MaterialOverride = 3, APIOnly = 4 }

/// <summary>A clip by name and length (the game keeps its file names).</summary>
public sealed class VideoClip
{
    public string name;
    public string originalPath;
    public double length;
    public VideoClip(string file) { originalPath = file; name = Path.GetFileNameWithoutExtension(file); length = VideoLibrary.Info(file).length; }
}

/// <summary>
/// A video player component: plays its clip or address as a storyboard (full screen when it draws
/// on a camera's plane), reports its end through <see cref="loopPointReached"/> (every loop when
/// looping), and with <see cref="skipOnInput"/> a tap, click or Escape cancels it.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    public delegate void EventHandler(VideoPlayer source);

    private VideoPlayback? _playback;
    private bool _paused;

    public VideoClip? clip;
    public string url = "";
    public bool playOnAwake = true;
    public bool isLooping;
    public bool skipOnInput;
    public float playbackSpeed = 1f;
    public VideoRenderMode renderMode = VideoRenderMode.CameraNearPlane;
    public RenderTexture? targetTexture;
    public Camera? targetCamera;
    public float targetCameraAlpha = 1f;
    public Color backgroundColor = Color.black;
    public bool waitForFirstFrame = true;

    public new event EventHandler? started;
    public event EventHandler? prepareCompleted;
    public event EventHandler? loopPointReached;
    /// <summary>Raised when the viewer cancels the video.</summary>
    public event EventHandler? cancelled;

    public bool isPlaying => _playback is { isDone: false } && !_paused;
    public bool isPaused => _paused;
    public bool isPrepared => true;
    public double time { get => _playback?.elapsed ?? 0.0; set { if (_playback is not null) _playback.elapsed = (float)value; } }
    public double length => Source().length;
    public long frame => (long)(time * 30.0);
    public ulong frameCount => (ulong)(length * 30.0);
    public float frameRate => 30f;
    /// <summary>The storyboard on show while playing.</summary>
    public VideoPlayback? playback => _playback;

    private VideoClipInfo Source() => VideoLibrary.Info(clip?.originalPath ?? url);

    protected internal override void OnCloned()
    {
        _playback = null; _paused = false;
        started = prepareCompleted = loopPointReached = cancelled = null;
    }

    protected internal override void EngineEnable()
    {
        if (playOnAwake && _playback is null) Play();
    }

    protected internal override void EngineDisable() => Stop();

    public void Prepare()
    {
        try { prepareCompleted?.Invoke(this); }
        catch (Exception e) { Runtime.ReportException(e, "VideoPlayer.prepareCompleted"); }
    }

    public void Play()
    {
        if (_paused && _playback is { isDone: false }) { _paused = false; return; }
        var source = clip?.originalPath ?? url;
        _playback = new VideoPlayback(source, backgroundColor, skipOnInput ? FullScreenMovieControlMode.CancelOnInput : FullScreenMovieControlMode.Hidden);
        _paused = false;
        EngineSystems.Get<VideoSystem>().Start(_playback, this);
        try { started?.Invoke(this); }
        catch (Exception e) { Runtime.ReportException(e, "VideoPlayer.started"); }
    }

    public void Pause() { if (_playback is { isDone: false }) _paused = true; }

    public void Stop()
    {
        var p = _playback;
        _playback = null;
        _paused = false;
        if (p is { isDone: false }) EngineSystems.Find<VideoSystem>()?.Drop(p);
    }

    internal bool paused => _paused;
    internal bool fullScreen => renderMode is VideoRenderMode.CameraNearPlane or VideoRenderMode.CameraFarPlane;

    internal void Reached()
    {
        try { loopPointReached?.Invoke(this); }
        catch (Exception e) { Runtime.ReportException(e, "VideoPlayer.loopPointReached"); }
    }

    internal void WasCancelled()
    {
        try { cancelled?.Invoke(this); }
        catch (Exception e) { Runtime.ReportException(e, "VideoPlayer.cancelled"); }
    }
}

/// <summary>Runs the storyboards on real time before the rest of the frame and cancels skippable ones on a tap, click or Escape.</summary>
public sealed class VideoSystem : EngineSystem
{
    private readonly List<(VideoPlayback p, VideoPlayer? owner)> _playing = new();

    public override int Order => -200;

    internal void Start(VideoPlayback p, VideoPlayer? owner = null) => _playing.Add((p, owner));
    internal void Drop(VideoPlayback p) => _playing.RemoveAll(x => ReferenceEquals(x.p, p));

    internal VideoPlayback? Current
    {
        get
        {
            for (int i = _playing.Count - 1; i >= 0; i--)
            {
                var (p, owner) = _playing[i];
                if (p.isDone) continue;
                if (owner is null || (owner.fullScreen && !owner.destroyed)) return p;
            }
            return null;
        }
    }

    private static bool SkipPressed()
    {
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetMouseButtonDown(0)) return true;
        foreach (var t in Input.touches) if (t.phase == TouchPhase.Began) return true;
        return false;
    }

    public override void EarlyUpdate()
    {
        if (_playing.Count == 0) return;
        bool skip = SkipPressed();
        float dt = Time.unscaledDeltaTime;
        foreach (var (p, owner) in _playing.ToArray())
        {
            if (p.isDone) { Drop(p); continue; }
            if (owner is not null && (owner.destroyed || owner.paused)) { if (owner.destroyed) Drop(p); continue; }
            // The frame that started it cannot skip it (that press started it).
            if (skip && p.canSkip && p.startFrame != Time.frameCount)
            {
                p.End(true);
                owner?.WasCancelled();
                Drop(p);
                continue;
            }
            p.elapsed += dt * (owner?.playbackSpeed ?? 1f);
            if (p.elapsed < p.length) continue;
            if (owner is not null && owner.isLooping)
            {
                p.elapsed -= p.length;
                owner.Reached();
                continue;
            }
            p.elapsed = p.length;
            p.End(false);
            owner?.Reached();
            Drop(p);
        }
    }

    public override void Reset() => _playing.Clear();
}
