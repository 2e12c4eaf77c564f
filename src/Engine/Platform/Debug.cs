namespace Vanguard.Engine;

/// <summary>
/// The development gate: debug tools (key loggers, test panels) act only while it is on. It is on
/// in Debug builds of the engine and off in Release builds; tests and tools may switch it.
/// </summary>
public static class Debug
{
#if DEBUG
    private const bool BuiltForDebugging = true;
#else
    private const bool BuiltForDebugging = false;
#endif

    static Debug() => StaticReset.Register(() => isDebugBuild = BuiltForDebugging);

    public static bool isDebugBuild { get; set; } = BuiltForDebugging;
}
