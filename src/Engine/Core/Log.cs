namespace Vanguard.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's log: plain lines to standard error, and to listeners such as the test host.</summary>
public static class Log
{
    public static event Action<LogLevel, string>? Written;

    /// <summary>When false, lines still reach listeners but not the console (quiet test runs).</summary>
    public static bool ToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context)
        => Write(LogLevel.Error, $"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        if (ToConsole)
        {
            var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
            Console.Error.WriteLine(prefix + message);
        }
        Written?.Invoke(level, message);
    }
}
