using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Stores one JSON record, list or array per preference key. Callers set <see cref="dataName"/> and then
/// make one save or read in the same step (the key is shared by every caller).
/// </summary>
public class DataHandler : Behaviour
{
    // State of the running game, not of the process: each runtime has its own (see ServiceRegistry).
    private sealed class PerGameStatics
    {
        public string dataName = "data";
    }

    private static PerGameStatics Statics => ServiceRegistry.Current.Get<PerGameStatics>();

    /// <summary>The key that the next save or read uses.</summary>
    public static string dataName
    {
        get => Statics.dataName;
        set => Statics.dataName = value;
    }

    /// <summary>List wrapper: stored as {"_list":[...]}.</summary>
    [Serializable]
    public class Wrapper<T>
    {
        public List<T> _list = new();
    }

    /// <summary>Array wrapper: stored as {"_list":[...]}.</summary>
    [Serializable]
    public class Wrapper2<T>
    {
        public T[] _list = Array.Empty<T>();
    }

    public static void Save<T>(List<T> obj) => PlayerPrefs.SetString(dataName, JsonUtility.ToJson(new Wrapper<T> { _list = obj }));

    public static void Save<T>(T[] obj) => PlayerPrefs.SetString(dataName, JsonUtility.ToJson(new Wrapper2<T> { _list = obj }));

    public static void Save<T>(T obj) => PlayerPrefs.SetString(dataName, JsonUtility.ToJson(obj));

    /// <summary>The record under <see cref="dataName"/>, or default when the key is missing or unreadable.</summary>
    public static T? Get<T>()
    {
        var text = PlayerPrefs.GetString(dataName);
        return text.Length == 0 ? default : JsonUtility.FromJson<T>(text);
    }

    /// <summary>The list under <see cref="dataName"/>; empty when the key is missing or unreadable.</summary>
    public static List<T> GetList<T>()
    {
        var text = PlayerPrefs.GetString(dataName);
        if (text.Length == 0)
            return new List<T>();
        return JsonUtility.FromJson<Wrapper<T>>(text)?._list ?? new List<T>();
    }

    /// <summary>The array under <see cref="dataName"/>; empty when the key is missing or unreadable.</summary>
    public static T[] GetArray<T>()
    {
        var text = PlayerPrefs.GetString(dataName);
        if (text.Length == 0)
            return Array.Empty<T>();
        return JsonUtility.FromJson<Wrapper2<T>>(text)?._list ?? Array.Empty<T>();
    }
}
