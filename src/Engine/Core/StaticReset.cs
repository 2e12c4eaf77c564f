namespace Vanguard.Engine;

/// <summary>
/// Class-wide state registers how to clear itself here, so the test host can start each test
/// from a fresh process-like state. Register from the class's static constructor.
/// </summary>
public static class StaticReset
{
    private static readonly List<Action> Resets = new();

    public static void Register(Action reset)
    {
        if (!Resets.Contains(reset)) Resets.Add(reset);
    }

    internal static void RunAll()
    {
        foreach (var r in Resets.ToArray())
        {
            try { r(); }
            catch (Exception e) { Log.Exception(e, "Static reset"); }
        }
    }
}
