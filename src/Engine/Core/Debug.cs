namespace Furrow.Engine;

/// <summary>Severity of a debug log entry.</summary>
public enum LogType
{
    Log,
    Warning,
    Error,
}

/// <summary>One captured entry of the debug log.</summary>
public readonly record struct LogEntry(LogType Type, string Message);

/// <summary>
/// The engine's debug log. Every entry goes to standard error and to any attached listeners
/// (the headless host attaches one to capture what a test caused).
/// </summary>
public static class Debug
{
    private static readonly object Gate = new();

    /// <summary>Raised for every entry, on the thread that logged it.</summary>
    public static event Action<LogEntry>? MessageLogged;

    /// <summary>When false, entries are not written to standard error (listeners still get them).</summary>
    public static bool WriteToStandardError { get; set; } = true;

    public static void Log(object? message) => Write(LogType.Log, message);

    public static void LogWarning(object? message) => Write(LogType.Warning, message);

    public static void LogError(object? message) => Write(LogType.Error, message);

    private static void Write(LogType type, object? message)
    {
        var text = message?.ToString() ?? "null";
        var entry = new LogEntry(type, text);
        if (WriteToStandardError)
        {
            var prefix = type switch
            {
                LogType.Warning => "warning: ",
                LogType.Error => "error: ",
                _ => "",
            };
            lock (Gate)
            {
                Console.Error.WriteLine(prefix + text);
            }
        }
        MessageLogged?.Invoke(entry);
    }
}
