using Raylib_cs;
using Vanguard.Engine;
using Vanguard.Game;
using RlColor = Raylib_cs.Color;

namespace Vanguard.Desktop;

/// <summary>
/// The window and its loop: each frame reads input, runs one engine frame on the real frame time
/// (the engine runs its fixed steps inside), plays audio and draws the frame from the engine's data.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const string Title = "Vanguard";
    /// <summary>Screenshot runs step a fixed frame so the picture comes out the same each time.</summary>
    public const float ScreenshotFrameSeconds = 1f / 60f;

    private readonly HostOptions _options;
    private readonly WorldRenderer _world;
    private readonly TextPainter _text;
    private readonly GuiRenderer _gui;
    private readonly InputMapper _input = new();
    private readonly AudioPlayer _audio;

    // The drawing sequence of a frame. Each further renderer is one line in one of these lists.
    // 1. World cameras by depth (WorldRenderer), then inside each camera, after its world:
    private readonly List<ICameraStage> _cameraStages;
    // 2. Over each camera's finished picture, in its viewport:
    private readonly List<ICameraEffect> _cameraEffects = new()
    {
        new TexturedQuadRenderer(),
        new EffectsRenderer(),
    };
    // 3. Over the whole screen, in order; the immediate-mode GUI stays last.
    private readonly List<IScreenStage> _screenStages;
    // 0. Before the cameras: the reflection probes' cube maps.
    private readonly ReflectionProbeRenderer _probes = new();

    private bool _focused = true;
    private readonly RenderBench? _bench;

    private DesktopHost(HostOptions options)
    {
        _options = options;
        _world = new WorldRenderer();
        _text = new TextPainter(new FontCache());
        _gui = new GuiRenderer(_text) { DrawNamedTexture = _world.DrawTargetTexture };
        var particles = new ParticleRenderer();
        _cameraStages = new List<ICameraStage>
        {
            new ProjectorRenderer(),
            new CloudLayerRenderer(particles),
            particles,
            new WorldCanvasRenderer(),
        };
        _screenStages = new List<IScreenStage>
        {
            new ScreenTextureRenderer(),
            new CanvasRenderer(_text, _world),
            new VideoRenderer(_text),
            _gui,
        };
        _audio = AudioPlayer.Open(wanted: !options.FixedStep);
        if (options.BenchFrames is int timed) _bench = new RenderBench(timed);
    }

    public static int Run(HostOptions options)
    {
        try
        {
            if (options.DataFolder is { } data) Application.SetDataFolder(Path.GetFullPath(data));
            GameScenes.RegisterAll();
            if (options.Language is { } language)
            {
                if (!LocalizationManager.HasLanguage(language))
                {
                    Console.Error.WriteLine($"Vanguard: no language named '{language}'. Languages: {string.Join(", ", LocalizationManager.GetAllLanguages())}");
                    return 2;
                }
                // As the settings' language list does it, so the first-run picker stays away too.
                LocalizationManager.CurrentLanguage = language;
                Prefs.SetInt("firstTimeLanguage", 1);
            }
            if (options.Legacy) LegacyRoad.Active = true;
            string scene = options.Mission is int mission ? GameScenes.PrepareMission(mission)
                : options.BundleMission is int bundled ? DeliveryScenes.PrepareBundleMission(bundled)
                : options.Scene ?? GameScenes.StartScene;
            if (!SceneManager.IsRegistered(scene))
            {
                Console.Error.WriteLine($"Vanguard: no scene named '{scene}'. Scenes: {string.Join(", ", SceneManager.RegisteredScenes)}");
                return 2;
            }

            if (!OpenWindow(options)) return 1;
            using var host = new DesktopHost(options);
            return host.Loop(scene);
        }
        catch (ScreenshotException e)
        {
            Console.Error.WriteLine($"Vanguard: {e.Message}");
            return 1;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Vanguard: {e.Message}");
            Log.Exception(e, "Host");
            return 1;
        }
        finally
        {
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            // Folds the store's write-ahead log back into the save file.
            KeyValueStore.CloseCurrent();
        }
    }

    /// <summary>Why no window can open here, or null. The library crashes instead of failing when it finds no display.</summary>
    public static string? MissingDisplay(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "no display to open a window on (DISPLAY is not set); run under a desktop session or xvfb-run";
    }

    private static bool OpenWindow(HostOptions options)
    {
        if (MissingDisplay(Environment.GetEnvironmentVariable) is { } why)
        {
            Console.Error.WriteLine($"Vanguard: {why}");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (!options.FixedStep) flags |= ConfigFlags.VSyncHint;
        // Smooth edges (4x multisampling) cost a graphics card little, but a driver drawing on the
        // processor pays for every sample and takes about twice as long a frame, so it draws without
        // them. The driver is only known once a window is open, and the library only adds settings
        // before a window opens: the first window opens hidden and without multisampling, and on a
        // graphics card it is opened again with it.
        if (!Open(flags | ConfigFlags.HiddenWindow)) return false;
        string renderer = GlSync.RendererName();
        if (GlSync.IsSoftwareRenderer(renderer))
            Log.Info($"Drawing without multisampling on the software renderer {renderer}");
        else
        {
            Raylib.CloseWindow();
            if (!Open(flags | ConfigFlags.Msaa4xHint)) return false;
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetWindowMinSize(320, 240);
        // Escape belongs to the game (pause and back), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(options.FixedStep ? 0 : rate > 0 ? rate : 60);
        return true;
    }

    private static bool Open(ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (Raylib.IsWindowReady()) return true;
        Console.Error.WriteLine("Vanguard: could not open a window (is a display with OpenGL 3.3 available?)");
        return false;
    }

    private int Loop(string scene)
    {
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        SceneManager.LoadNow(scene);

        bool fixedStep = _options.FixedStep;
        int frames = 0;
        while (true)
        {
            if (Raylib.WindowShouldClose()) { EngineLoop.Quit(); break; }
            if (EngineLoop.QuitRequested) break;
            TrackWindow(fixedStep);

            _bench?.BeginFrame();
            float dt = fixedStep ? ScreenshotFrameSeconds : Raylib.GetFrameTime();
            _input.Poll(dt);
            EngineLoop.Frame(dt);
            _audio.Update();
            _bench?.Lap(RenderStage.EngineStep);

            frames++;
            bool last = _options.Frames is { } n && frames >= n;
            DrawFrame(last ? _options.ScreenshotPath : null);
            _bench?.EndFrame(frames, _options.Frames ?? frames);
            if (last) break;
        }
        if (_options.ScreenshotPath is { } shot) Console.WriteLine($"Vanguard: wrote {Path.GetFullPath(shot)} after {frames} frames");
        if (_options.ExportWaves) Console.WriteLine(TemperoryEnemyConfiguration.ExportOpenedScene() is { } export
            ? $"Vanguard: exported the scene's enemy waves to {export}" : "Vanguard: the scene has no placed enemies to export");
        if (_bench is not null)
            foreach (var line in _bench.Lines(scene, Raylib.GetRenderWidth(), Raylib.GetRenderHeight())) Console.WriteLine(line);
        return 0;
    }

    private void TrackWindow(bool fixedStep)
    {
        if (Raylib.IsWindowResized()) Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (fixedStep) return;
        bool focused = Raylib.IsWindowFocused();
        if (focused == _focused) return;
        _focused = focused;
        if (!focused) InputMapper.ReleaseAll();
        EngineLoop.ApplicationPause(!focused);
    }

    private void DrawFrame(string? screenshotPath)
    {
        Raylib.BeginDrawing();
        _world.BeginFrame();
        _probes.Render(_world);

        bool windowStarted = false;
        foreach (var camera in WorldRenderer.CamerasInDrawOrder())
        {
            // Cameras that fill a texture come first; the window's own drawing starts after them.
            if (!windowStarted && camera.targetTexture is null)
            {
                BeginWindow();
                windowStarted = true;
            }
            if (!_world.BeginCamera(camera, out var view)) continue;
            _world.DrawScene(view);
            _bench?.Lap(RenderStage.WorldCameras);
            foreach (var stage in _cameraStages) stage.Draw(view);
            if (_cameraEffects.Count > 0)
            {
                WorldRenderer.BeginOverlay(view);
                foreach (var effect in _cameraEffects) effect.Draw(view);
            }
            _world.EndCamera(view);
            _bench?.Lap(RenderStage.WorldCanvasesAndEffects);
        }

        if (!windowStarted) BeginWindow();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        BeginScreen(w, h);
        foreach (var stage in _screenStages)
        {
            stage.Draw(w, h);
            _bench?.Lap(ReferenceEquals(stage, _gui) ? RenderStage.ImmediateGui : RenderStage.ScreenCanvases);
        }

        if (screenshotPath is not null) Screenshot.Save(screenshotPath);
        Raylib.EndDrawing();
        _bench?.Lap(RenderStage.Present);
    }

    /// <summary>
    /// Starts the window's picture once the textures of this frame are drawn. A software renderer
    /// draws the window in batches and finishes a batch whenever drawing switches to a texture
    /// target, and waits for its threads when a texture drawn into is read; each costs it about a
    /// millisecond. So the window is cleared only after the texture cameras (a clear before them
    /// would be a batch of its own), and a camera texture is read only where it is shown (the
    /// minimap panel): reading each once ahead of that only added a wait of its own.
    /// </summary>
    private static void BeginWindow() => Raylib.ClearBackground(RlColor.Black);

    /// <summary>Pixels of the whole window from its top left, no depth test.</summary>
    private static void BeginScreen(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        WorldRenderer.PixelGrid(w, h);
    }

    public void Dispose()
    {
        foreach (var stage in _screenStages.Concat<object>(_cameraStages).OfType<IDisposable>()) stage.Dispose();
        _audio.Dispose();
        _text.Dispose();
        _world.Dispose();
    }
}
