using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests;

/// <summary>The error-level lines of a run that point at a fault.</summary>
internal static class GameLog
{
    // The ad manager logs its banner hiding, the jet's stick and buttons each press, and the jets'
    // launchers what blocks their line of sight, at error level by design; those lines are no fault.
    private static readonly HashSet<string> DesignLines = new() { "Hide BannerSSS", "OnPointerDownDelegate called." };
    private const string LineOfSightPrefix = " line colliding with ";

    public static List<string> Errors(TestHost host) =>
        host.LogLines.Where(l => l.level == LogLevel.Error && !DesignLines.Contains(l.text) && !l.text.StartsWith(LineOfSightPrefix, StringComparison.Ordinal))
            .Select(l => l.text).ToList();

    /// <summary>Fails with the lines when a run logged a fault.</summary>
    public static void AssertNoErrors(TestHost host)
    {
        var errors = Errors(host);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
