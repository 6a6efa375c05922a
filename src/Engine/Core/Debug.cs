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
/// The engine's debug log. Every entry goes to standard error and to the listeners of the game that
/// logged it (the headless host attaches one to capture what its own game caused); both belong to the
/// current runtime's <see cref="ServiceRegistry"/>.
/// </summary>
public static class Debug
{
    private static readonly object Gate = new();

    /// <summary>Raised for every entry the current game logs, on the thread that logged it.</summary>
    public static event Action<LogEntry>? MessageLogged
    {
        add => ServiceRegistry.Current.MessageLogged += value;
        remove => ServiceRegistry.Current.MessageLogged -= value;
    }

    /// <summary>When false, the current game's entries are not written to standard error (listeners still get them).</summary>
    public static bool WriteToStandardError
    {
        get => ServiceRegistry.CurrentOrNull?.LogToStandardError ?? true;
        set => ServiceRegistry.Current.LogToStandardError = value;
    }

    public static void Log(object? message) => Write(LogType.Log, message);

    public static void LogWarning(object? message) => Write(LogType.Warning, message);

    public static void LogError(object? message) => Write(LogType.Error, message);

    private static void Write(LogType type, object? message)
    {
        var text = message?.ToString() ?? "null";
        var entry = new LogEntry(type, text);
        var services = ServiceRegistry.CurrentOrNull;
        if (services?.LogToStandardError ?? true)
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
        services?.RaiseLogged(entry);
    }
}
