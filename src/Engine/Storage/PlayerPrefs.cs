namespace Furrow.Engine;

/// <summary>
/// The game's access to preferences: forwards to <see cref="Store"/>, which is a
/// <see cref="MemoryPreferenceStore"/> until the host installs the persistent one
/// (<c>PlayerPrefs.Store = SqlitePreferenceStore.OpenDefault()</c>). See <see cref="IPreferenceStore"/>
/// for how missing and wrong-type keys read.
/// </summary>
public static class PlayerPrefs
{
    private static IPreferenceStore store => ServiceRegistry.Current.Preferences;

    /// <summary>
    /// The store every call of the current game goes to (<see cref="ServiceRegistry.Preferences"/>). The
    /// previous store is not disposed when replaced; the last one is closed with the game's runtime.
    /// </summary>
    public static IPreferenceStore Store
    {
        get => store;
        set => ServiceRegistry.Current.Preferences = value;
    }

    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => store.SetInt(key, value);

    public static void SetFloat(string key, float value) => store.SetFloat(key, value);

    public static void SetString(string key, string value) => store.SetString(key, value);

    public static bool HasKey(string key) => store.HasKey(key);

    public static void DeleteKey(string key) => store.DeleteKey(key);

    public static void DeleteAll() => store.DeleteAll();

    public static void Save() => store.Save();

    /// <summary>
    /// Keys that belong together (cash and ownership, a window's width and height) are set inside
    /// <c>using (PlayerPrefs.BeginBatch()) { ... }</c>: they are stored all together or not at all.
    /// </summary>
    public static IDisposable BeginBatch() => store.BeginBatch();

    /// <summary>Why the store is not storing changes, or null while it is (see <see cref="IPreferenceStore.SaveFailure"/>).</summary>
    public static string? SaveFailure => store.SaveFailure;
}
