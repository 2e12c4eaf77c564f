using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Vanguard.Bench;

/// <summary>
/// Drawing cost of the desktop host: runs the game's own window in its render-benchmark mode on the
/// firefight preview and on every story mission, and prints the frame figures it reports. Without a
/// display it runs the window under a virtual X server with software GL, as the checks do.
/// </summary>
public sealed partial class RenderBenchmark : IBenchmark
{
    public string Name => "render";

    private const int StoryMissions = 10;
    // Modern, Modern 1, Modern 2, then GamePlay1 to GamePlay8 (first mission of each).
    private static readonly int[] SharedSceneMissions = [11, 12, 13, 14, 24, 23, 20, 18, 16, 38, 45];
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(180);

    public void Run()
    {
        var host = DesktopBinary();
        if (host is null)
        {
            Console.WriteLine("render: skipped, the desktop host is not built (dotnet build Vanguard.slnx -c Release)");
            return;
        }
        var launcher = Launcher();
        if (launcher is null)
        {
            Console.WriteLine("render: skipped, cannot open a window: no display is set and xvfb-run is not installed");
            return;
        }

        var fight = RunHost(host, launcher, "firefight", "--scene", "FirefightPreview", "--frames", "400", "--bench-frames", "240");
        if (fight is null) return;   // no window here at all: the missions would fail the same way
        Report.Line($"render firefight ({fight.Size}, {fight.Renderer})", fight.Median);
        Report.Line("render firefight 95th percentile", fight.P95);
        foreach (var (stage, ms) in fight.Stages) Report.Line($"render firefight split: {stage}", ms);
        if (fight.DrawingKb is double kb) Report.Line("render firefight drawing allocated a frame (median)", kb, "KB", share: false);

        // The air and ground missions play on shared battlefields: one mission of each scene stands for the rest.
        foreach (var m in Enumerable.Range(1, StoryMissions).Concat(SharedSceneMissions))
        {
            var r = RunHost(host, launcher, $"mission {m}", "--mission", m.ToString(CultureInfo.InvariantCulture), "--frames", "240", "--bench-frames", "120");
            if (r is null) continue;
            Report.Line(string.Format(CultureInfo.InvariantCulture, "render mission {0} ({1}, 95th percentile {2:F1} ms)", m, r.Scene, r.P95), r.Median);
        }
    }

    internal sealed record Figures(string Scene, string Size, string Renderer, double Median, double P95, List<(string stage, double ms)> Stages, double? DrawingKb);

    [GeneratedRegex(@"^render frame median \((?<scene>[^,]+), (?<size>\d+x\d+), (?<gl>.+), \d+ frames\): (?<ms>[0-9.]+) ms")]
    private static partial Regex MedianLine();

    [GeneratedRegex(@"^render (?<name>.+?): (?<ms>[0-9.]+) ms")]
    private static partial Regex AnyLine();

    [GeneratedRegex(@"^render drawing allocated median: (?<kb>[0-9.]+) KB")]
    private static partial Regex AllocatedLine();

    /// <summary>Runs the host once and reads its figures; null (with a line saying why) when it failed.</summary>
    internal static Figures? RunHost(string host, string[] launcher, string what, params string[] args)
    {
        var data = Path.Combine(Path.GetTempPath(), "vanguard-render-bench-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo(launcher.Length > 0 ? launcher[0] : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in launcher.Skip(1)) start.ArgumentList.Add(a);
        if (launcher.Length > 0) start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(host);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(data);
        // The virtual X server has no graphics card behind it.
        if (launcher.Length > 0) start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        try
        {
            using var p = Process.Start(start)!;
            p.StandardInput.Close();
            var errors = new List<string>();
            p.ErrorDataReceived += (_, e) => { if (e.Data is { } line) lock (errors) { errors.Add(line); if (errors.Count > 20) errors.RemoveAt(0); } };
            p.BeginErrorReadLine();
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(RunLimit))
            {
                p.Kill(entireProcessTree: true);
                Console.WriteLine($"render {what}: failed, no result within {RunLimit.TotalSeconds:F0} s");
                return null;
            }
            p.WaitForExit();
            var lines = output.Result.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
            var median = lines.Select(l => MedianLine().Match(l)).FirstOrDefault(m => m.Success);
            if (p.ExitCode != 0 || median is null)
            {
                string why;
                lock (errors) why = errors.LastOrDefault(l => l.StartsWith("Vanguard:", StringComparison.Ordinal)) ?? errors.LastOrDefault() ?? "no figures printed";
                Console.WriteLine($"render {what}: failed (exit code {p.ExitCode}): {why}");
                return null;
            }
            var named = lines.Select(l => AnyLine().Match(l)).Where(m => m.Success)
                .ToDictionary(m => m.Groups["name"].Value, m => double.Parse(m.Groups["ms"].Value, CultureInfo.InvariantCulture));
            var stages = named.Where(kv => kv.Key.EndsWith(" median", StringComparison.Ordinal) && !kv.Key.StartsWith("frame", StringComparison.Ordinal))
                .Select(kv => (kv.Key[..^" median".Length], kv.Value)).ToList();
            string gl = median.Groups["gl"].Value;
            bool software = gl.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || gl.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                || gl.Contains("swrast", StringComparison.OrdinalIgnoreCase);
            return new Figures(median.Groups["scene"].Value, median.Groups["size"].Value, software ? "software GL" : gl,
                double.Parse(median.Groups["ms"].Value, CultureInfo.InvariantCulture),
                named.GetValueOrDefault("frame 95th percentile"), stages,
                lines.Select(l => AllocatedLine().Match(l)).Where(m => m.Success)
                    .Select(m => (double?)double.Parse(m.Groups["kb"].Value, CultureInfo.InvariantCulture)).FirstOrDefault());
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Console.WriteLine($"render {what}: failed to start the host: {e.Message}");
            return null;
        }
        finally
        {
            try { if (Directory.Exists(data)) Directory.Delete(data, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>What the host's command goes after to get a window: nothing with a display, else the virtual X server; null when neither.</summary>
    internal static string[]? Launcher()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Array.Empty<string>();
        var xvfb = FindOnPath("xvfb-run");
        return xvfb is null ? null : new[] { xvfb, "-a", "-s", "-screen 0 1280x720x24" };
    }

    private static string? FindOnPath(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(d => d.Length > 0).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>The built desktop host beside this benchmark's own build, in the same configuration when there is one.</summary>
    internal static string? DesktopBinary()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vanguard.slnx"))) dir = dir.Parent;
        if (dir is null) return null;
        var bin = Path.Combine(dir.FullName, "src", "Desktop", "bin");
        string own = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Parent?.Name ?? "Release";
        return new[] { own, "Release", "Debug" }.Select(c => Path.Combine(bin, c, "net10.0", "Vanguard.dll")).FirstOrDefault(File.Exists);
    }
}
