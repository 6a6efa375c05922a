/*
 * Subscribes to the engine's static log event and silences standard error from construction until
 * Dispose, which restores the earlier setting; captures that overlap must therefore be disposed in
 * reverse order.
 */
namespace Furrow.Engine.Tests.Storage;

/// <summary>Collects what the engine log receives while it is alive, keeping standard error quiet.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly object gate = new();
    private readonly List<LogEntry> entries = [];
    private readonly bool previousWriteToStandardError;

    public LogCapture()
    {
        previousWriteToStandardError = Debug.WriteToStandardError;
        Debug.WriteToStandardError = false;
        Debug.MessageLogged += OnMessage;
    }

    public IReadOnlyList<string> Warnings => Messages(LogType.Warning);

    public IReadOnlyList<string> Errors => Messages(LogType.Error);

    public void Clear()
    {
        lock (gate)
            entries.Clear();
    }

    public void Dispose()
    {
        Debug.MessageLogged -= OnMessage;
        Debug.WriteToStandardError = previousWriteToStandardError;
    }

    private IReadOnlyList<string> Messages(LogType type)
    {
        // Returns a copy made under the lock, so a list already handed out does not grow when
        // later messages arrive; read the property again to see them.
        lock (gate)
            return entries.Where(e => e.Type == type).Select(e => e.Message).ToList();
    }

    private void OnMessage(LogEntry entry)
    {
        lock (gate)
            entries.Add(entry);
    }
}
