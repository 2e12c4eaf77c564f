using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests;

/// <summary>The error-level lines of a run that point at a fault.</summary>
internal static class GameLog
{
    // The ad manager logs its banner hiding at error level by design; that line is no fault.
    private static readonly HashSet<string> DesignLines = new() { "Hide BannerSSS" };

    public static List<string> Errors(TestHost host) =>
        host.LogLines.Where(l => l.level == LogLevel.Error && !DesignLines.Contains(l.text)).Select(l => l.text).ToList();

    /// <summary>Fails with the lines when a run logged a fault.</summary>
    public static void AssertNoErrors(TestHost host)
    {
        var errors = Errors(host);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
