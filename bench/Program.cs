using System.Reflection;

namespace Vanguard.Bench;

/// <summary>
/// Runs every benchmark (or those named on the command line) and prints one line a figure:
/// "name: 0.42 ms (2.5% of 16.7 ms)".
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name, StringComparer.OrdinalIgnoreCase)).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine("No benchmark by that name. Known: " + string.Join(", ", all.Select(b => b.Name)));
            return 2;
        }
        foreach (var b in chosen)
        {
            // Each starts on a clean heap: the scenes an earlier one left would otherwise be
            // collected in the middle of this one's timing (a 20 to 30 ms pause in one frame).
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            try { b.Run(); }
            catch (Exception e) { Console.Error.WriteLine($"{b.Name}: failed: {e.Message}"); return 1; }
        }
        Report.Line("peak-memory", System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0), "MB", share: false);
        return 0;
    }
}

/// <summary>A benchmark prints its own figures through <see cref="Report"/>.</summary>
public interface IBenchmark
{
    string Name { get; }
    void Run();
}

public static class Report
{
    public const double FrameMs = 1000.0 / 60.0;

    /// <summary>Prints "name: value unit (share% of 16.7 ms)"; the share only for milliseconds.</summary>
    public static void Line(string name, double value, string unit = "ms", bool share = true)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (unit == "ms" && share)
            Console.WriteLine(string.Format(inv, "{0}: {1:F3} ms ({2:F1}% of 16.7 ms)", name, value, value / FrameMs * 100.0));
        else
            Console.WriteLine(string.Format(inv, "{0}: {1:F1} {2}", name, value, unit));
    }

    /// <summary>Median milliseconds per call of <paramref name="body"/> over <paramref name="runs"/> calls, after a warm-up.</summary>
    public static double MedianMs(Action body, int runs = 200, int warmup = 30)
    {
        for (int i = 0; i < warmup; i++) body();
        var times = new double[runs];
        var sw = new System.Diagnostics.Stopwatch();
        for (int i = 0; i < runs; i++)
        {
            sw.Restart();
            body();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times[runs / 2];
    }
}
