/*
 * Turns the command line into one immutable set of options and hands it to the desktop host. Main
 * calls TryParse, which walks the arguments once and swaps its HostOptions record for a changed
 * copy at each option it accepts. Checks between options, and the frame count derived from them,
 * come after that loop, so options may be given in any order. The exit code is 2 for a bad command
 * line, 0 after the help text, and otherwise whatever DesktopHost.Run returns.
 */
using System.Globalization;

namespace Vanguard.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record HostOptions
{
    /// <summary>
    /// Null when the option was not given; the parser refuses an empty string, here and for the
    /// other text options.
    /// </summary>
    public string? Scene { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>Frames to draw before exiting (with a screenshot: the frame written); null runs until closed.</summary>
    public int? Frames { get; init; }
    public string? DataFolder { get; init; }
    /// <summary>A mission to open directly by its number (a development switch).</summary>
    public int? Mission { get; init; }
    /// <summary>A mission to open from its bundle pair shipped in the package, through the loading scene.</summary>
    public int? BundleMission { get; init; }
    public bool ShowHelp { get; init; }
    /// <summary>The language the game starts in, as if chosen in the settings.</summary>
    public string? Language { get; init; }
    /// <summary>The render benchmark: how many of the last frames drawn are timed and reported.</summary>
    public int? BenchFrames { get; init; }
    /// <summary>A developer switch: once the frames are drawn, export the opened scene's placed enemies as waves.</summary>
    public bool ExportWaves { get; init; }
    /// <summary>With <see cref="Mission"/>: start it as the older menu's level buttons do, under the older HUD.</summary>
    public bool Legacy { get; init; }

    /// <summary>Screenshots and the render benchmark step a fixed frame, without vertical sync or sound.</summary>
    public bool FixedStep => ScreenshotPath is not null || BenchFrames is not null;

    /// <summary>
    /// Applies to a wave export as well as a screenshot when --frames is absent. The help text
    /// spells the number out, so change both together.
    /// </summary>
    public const int DefaultScreenshotFrames = 30;
}

public static class Program
{
    public const string Usage = """
        Usage: Vanguard [options]
          --scene NAME         open the scene NAME instead of the start scene
          --data DIR           keep saved data in DIR instead of the user's data folder
          --language NAME      start in the language NAME (English, Arabic, French...), as if chosen in the settings
          --mission N          open mission N directly (sets the mission and its title, then its scene)
          --bundle-mission N   open mission N from its packaged bundle pair, through the loading scene
          --legacy             with --mission N: start it as the older menu's level buttons do,
                               under the older HUD (ground missions 14 to 53)
          --screenshot FILE    draw, write the last frame to FILE as PNG and exit
          --frames N           frames to draw before exiting (with --screenshot: default 30)
          --export-waves       after the frames (default 30), export the scene's placed enemies as waves
          --bench-frames N     time the last N frames drawn and print the render figures
                               (draws 60 more before them unless --frames says otherwise)
          --help               show this text
        """;

    /// <summary>
    /// The whole line has to parse before help is considered: "--help --bogus" prints the error and
    /// returns 2. Errors go to standard error, requested help to standard output.
    /// </summary>
    public static int Main(string[] args)
    {
        if (!TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Vanguard: {error}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        return DesktopHost.Run(options);
    }

    /// <summary>
    /// Stops at the first error, returning false with a message and only the options accepted so
    /// far. Names match exactly, case included, and a repeated option keeps its last value.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out HostOptions options, out string? error)
    {
        options = new HostOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Takes the next argument as the option's value and moves the loop's own index past
            // it, so a case may call this only once. At the end of the line, or before something
            // starting with "--", it returns null and leaves the index alone. A single dash still
            // counts as a value, which lets "-3" reach the number parsers.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--help": case "-h":
                    options = options with { ShowHelp = true };
                    break;
                case "--scene":
                    if (Value() is not { Length: > 0 } scene) { error = "--scene needs a scene name"; return false; }
                    options = options with { Scene = scene };
                    break;
                case "--data":
                    if (Value() is not { Length: > 0 } data) { error = "--data needs a folder"; return false; }
                    options = options with { DataFolder = data };
                    break;
                case "--language":
                    if (Value() is not { Length: > 0 } language) { error = "--language needs a language name"; return false; }
                    options = options with { Language = language };
                    break;
                case "--screenshot":
                    if (Value() is not { Length: > 0 } file) { error = "--screenshot needs a file name"; return false; }
                    options = options with { ScreenshotPath = file };
                    break;
                case "--mission":
                    // A missing value arrives as null, which int.TryParse refuses just as it does
                    // letters or an overflow, so they share one message. Negative numbers pass; no
                    // range is checked here.
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int mission))
                    { error = "--mission needs a mission number"; return false; }
                    options = options with { Mission = mission };
                    break;
                case "--bundle-mission":
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int bundled))
                    { error = "--bundle-mission needs a mission number"; return false; }
                    options = options with { BundleMission = bundled };
                    break;
                case "--frames":
                    // NumberStyles.None admits digits only, so "+5" and "-5" already fail to
                    // parse; the comparison is there to turn away 0.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    { error = "--frames needs a whole number of at least 1"; return false; }
                    options = options with { Frames = frames };
                    break;
                case "--legacy":
                    options = options with { Legacy = true };
                    break;
                case "--export-waves":
                    options = options with { ExportWaves = true };
                    break;
                case "--bench-frames":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int bench) || bench < 1)
                    { error = "--bench-frames needs a whole number of at least 1"; return false; }
                    options = options with { BenchFrames = bench };
                    break;
                default:
                    // A stray word lands here too, such as the "foo" in "--legacy foo".
                    error = $"unknown option '{arg}'";
                    return false;
            }
        }
        if (options.Legacy && options.Mission is null) { error = "--legacy needs --mission N"; return false; }
        if (options.BenchFrames is int timed)
        {
            // Has to run before the screenshot default below: "--bench-frames 100 --screenshot
            // a.png" gets 100 frames plus the warm-up, not 30. With an explicit --frames the timed
            // frames must fit inside it: 80 is refused for 100 timed, while 100 passes and leaves
            // no warm-up.
            if (options.Frames is null) options = options with { Frames = timed + RenderBench.DefaultWarmUpFrames };
            else if (options.Frames < timed) { error = "--frames must be at least --bench-frames"; return false; }
        }
        // Left null, the count would mean running until closed, and there would be no last frame
        // to write or export after.
        if ((options.ScreenshotPath is not null || options.ExportWaves) && options.Frames is null)
            options = options with { Frames = HostOptions.DefaultScreenshotFrames };
        return true;
    }
}
