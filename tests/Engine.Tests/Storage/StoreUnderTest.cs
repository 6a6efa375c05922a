namespace Furrow.Engine.Tests.Storage;

/// <summary>
/// One preference store of a chosen kind. <see cref="Reopen"/> closes and reopens a database store, so
/// reads after it come from the file, not from the cache; for the memory store it does nothing.
/// </summary>
internal sealed class StoreUnderTest : IDisposable
{
    public const string Memory = "memory";
    public const string Sqlite = "sqlite";

    private readonly TempFolder? folder;

    public StoreUnderTest(string kind)
    {
        Kind = kind;
        if (kind == Sqlite)
        {
            folder = new TempFolder();
            Store = new SqlitePreferenceStore(DatabasePath);
        }
        else
        {
            Store = new MemoryPreferenceStore();
        }
    }

    public static TheoryData<string> Kinds => new() { Memory, Sqlite };

    public string Kind { get; }

    public IPreferenceStore Store { get; private set; }

    public string DatabasePath => folder!.File("prefs.db");

    public void Reopen()
    {
        if (Store is not SqlitePreferenceStore sqlite)
            return;
        sqlite.Dispose();
        using var log = new LogCapture();
        Store = new SqlitePreferenceStore(DatabasePath);
        Assert.Empty(log.Warnings);
        Assert.True(((SqlitePreferenceStore)Store).IsPersistent);
    }

    public void Dispose()
    {
        (Store as IDisposable)?.Dispose();
        folder?.Dispose();
    }
}
