namespace Furrow.Engine;

/// <summary>
/// Typed key/value preferences (int, float, string). Each key holds one value of one type; setting a
/// key with another type replaces the old value and its type.
/// </summary>
/// <remarks>
/// Reading a key that is missing, or that holds a value of another type, returns the given default:
/// <c>GetInt</c> on a key that holds a string returns the default while <see cref="HasKey"/> is true,
/// because the key does exist. Ints are never widened to floats on read, nor floats truncated to ints.
/// Keys are compared ordinally (case-sensitive). A null key throws <see cref="ArgumentNullException"/>;
/// a null string value is stored as "".
/// </remarks>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    /// <summary>True when the key holds a value of any type.</summary>
    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>
    /// Makes sure every earlier change is stored. Stores that commit each change at once do nothing here,
    /// except retry changes that could not be written at the time.
    /// </summary>
    void Save();

    /// <summary>
    /// Why changes are not being stored (the file cannot be created, a write failed), or null while every
    /// change has been stored. The values stay readable in memory either way.
    /// </summary>
    string? SaveFailure => null;

    /// <summary>
    /// Groups the changes made until the handle is disposed: a store on disk writes them in one
    /// transaction, so a crash keeps all of them or none. Stores in memory have nothing to group.
    /// </summary>
    IDisposable BeginBatch() => NoBatch.Instance;
}

/// <summary>The batch of a store whose every change is already where it belongs.</summary>
internal sealed class NoBatch : IDisposable
{
    public static readonly NoBatch Instance = new();

    public void Dispose()
    {
    }
}
