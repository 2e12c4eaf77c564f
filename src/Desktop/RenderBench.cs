using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Vanguard.Desktop;

/// <summary>The parts of a drawn frame the render benchmark times separately.</summary>
internal enum RenderStage
{
    EngineStep,
    WorldCameras,
    WorldCanvasesAndEffects,
    ScreenCanvases,
    ImmediateGui,
    Present,
}

/// <summary>
/// Times the last frames of a run and prints their median and 95th percentile in the benchmark's
/// line format, with the split by stage. The GL driver queues drawing and does it later, so for the
/// split each lap waits for the driver to finish what was asked so far (otherwise a software
/// renderer's whole cost lands in the buffer swap). Those waits cost time of their own, so frames
/// alternate: every other frame is timed whole for the frame figures, the others stage by stage.
/// </summary>
internal sealed class RenderBench
{
    public const int DefaultWarmUpFrames = 60;
    public const string LinePrefix = "render ";
    private const double FrameMs = 1000.0 / 60.0;

    public static readonly string[] StageNames =
    {
        "engine step", "world cameras", "world canvases and effects", "screen canvases", "immediate GUI", "present",
    };

    private readonly int _measured;
    private readonly List<double> _whole = new();
    private readonly List<double[]> _split = new();
    private readonly List<double> _drawingBytes = new();
    private long _allocMark, _drawingAlloc;
    private readonly double[] _current = new double[StageNames.Length];
    private long _mark;
    private bool _splitting;
    private int _frame;

    public RenderBench(int measuredFrames) { _measured = measuredFrames; }

    public void BeginFrame()
    {
        _frame++;
        _splitting = (_frame & 1) == 0;
        GlSync.Finish();
        Array.Clear(_current);
        _drawingAlloc = 0;
        _allocMark = GC.GetAllocatedBytesForCurrentThread();
        _mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Charges the time since the last lap to <paramref name="stage"/>.</summary>
    public void Lap(RenderStage stage)
    {
        if (_splitting && stage != RenderStage.EngineStep) GlSync.Finish();
        long now = Stopwatch.GetTimestamp();
        _current[(int)stage] += Stopwatch.GetElapsedTime(_mark, now).TotalMilliseconds;
        _mark = now;
        // What the drawing allocates: everything after the engine's step.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (stage != RenderStage.EngineStep) _drawingAlloc += bytes - _allocMark;
        _allocMark = bytes;
    }

    /// <summary>Keeps the frame's figures when it is one of the last <c>measuredFrames</c> of <paramref name="totalFrames"/>.</summary>
    public void EndFrame(int frame, int totalFrames)
    {
        if (frame <= totalFrames - _measured) return;
        if (_splitting) _split.Add((double[])_current.Clone());
        else _whole.Add(_current.Sum());
        _drawingBytes.Add(_drawingAlloc);
    }

    /// <summary>The lines to print: the frame's median and 95th percentile, then each stage's median.</summary>
    public IReadOnlyList<string> Lines(string scene, int width, int height)
    {
        var lines = new List<string>();
        if (_whole.Count == 0) return lines;
        var totals = _whole.OrderBy(t => t).ToArray();
        string what = $"{scene}, {width}x{height}, {GlSync.RendererName()}, {_whole.Count + _split.Count} frames";
        lines.Add(Line($"frame median ({what})", Percentile(totals, 0.5)));
        lines.Add(Line("frame 95th percentile", Percentile(totals, 0.95)));
        for (int s = 0; s < StageNames.Length && _split.Count > 0; s++)
        {
            var times = _split.Select(f => f[s]).OrderBy(t => t).ToArray();
            lines.Add(Line($"{StageNames[s]} median", Percentile(times, 0.5)));
        }
        var bytes = _drawingBytes.OrderBy(b => b).ToArray();
        lines.Add(string.Format(CultureInfo.InvariantCulture, "{0}drawing allocated median: {1:F1} KB", LinePrefix, Percentile(bytes, 0.5) / 1024.0));
        return lines;
    }

    /// <summary>The value at fraction <paramref name="p"/> of sorted figures (nearest rank).</summary>
    public static double Percentile(double[] sorted, double p)
        => sorted.Length == 0 ? 0.0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static string Line(string name, double ms)
        => string.Format(CultureInfo.InvariantCulture, "{0}{1}: {2:F3} ms ({3:F1}% of 16.7 ms)", LinePrefix, name, ms, ms / FrameMs * 100.0);
}
