/*
 * Keeps preferences in a PreferenceTable and guards it with one lock, so calls from several
 * threads run one at a time. Getters query the table under the lock, and the typed setters wrap
 * their argument in a PreferenceValue and share the private Set. Batches and SaveFailure come from
 * the interface defaults.
 */
namespace Furrow.Engine;

/// <summary>
/// A preference store that lives only as long as the process: for tests, and the default of
/// <see cref="PlayerPrefs"/> until the host installs a persistent store. Thread-safe.
/// </summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    /// <summary>
    /// PreferenceTable does no locking of its own, so any new member that touches it must take this
    /// lock.
    /// </summary>
    private readonly object gate = new();
    private readonly PreferenceTable table = new();

    public int Count
    {
        get
        {
            lock (gate)
                return table.Count;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return table.GetInt(key, defaultValue);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return table.GetFloat(key, defaultValue);
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return table.GetString(key, defaultValue);
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.FromInt(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.FromFloat(value));

    /// <summary>
    /// FromString turns null into "", so a string entry never holds null.
    /// </summary>
    public void SetString(string key, string value) => Set(key, PreferenceValue.FromString(value));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return table.Contains(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            table.Remove(key);
    }

    public void DeleteAll()
    {
        lock (gate)
            table.Clear();
    }

    /// <summary>
    /// Nothing is ever pending, because a change is complete once the table holds it.
    /// </summary>
    public void Save()
    {
    }

    /// <summary>
    /// The table's result, false for an unchanged value, is ignored because there is no file to
    /// update.
    /// </summary>
    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            table.Set(key, value);
    }
}
