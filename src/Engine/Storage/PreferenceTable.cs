namespace Furrow.Engine;

/// <summary>
/// The in-memory map behind every preference store, holding the typed read rules in one place.
/// Not thread-safe: the owning store locks around it.
/// </summary>
internal sealed class PreferenceTable
{
    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);

    public int Count => values.Count;

    public IEnumerable<KeyValuePair<string, PreferenceValue>> Entries => values;

    public int GetInt(string key, int defaultValue) =>
        values.TryGetValue(key, out var value) && value.Kind == PreferenceKind.Int ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        values.TryGetValue(key, out var value) && value.Kind == PreferenceKind.Float ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue) =>
        values.TryGetValue(key, out var value) && value.Kind == PreferenceKind.String ? value.String! : defaultValue;

    public bool Contains(string key) => values.ContainsKey(key);

    public bool TryGet(string key, out PreferenceValue value) => values.TryGetValue(key, out value);

    /// <summary>Stores the value; false when the key already held exactly this value and type.</summary>
    public bool Set(string key, PreferenceValue value)
    {
        if (values.TryGetValue(key, out var old) && old.SameAs(value))
            return false;
        values[key] = value;
        return true;
    }

    public bool Remove(string key) => values.Remove(key);

    public void Clear() => values.Clear();
}
