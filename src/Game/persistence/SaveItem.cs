using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Keeps a list of transforms and the game's own components in one record, under a key of its own ("save" +
/// <see cref="ID"/>, or "save" + the object's path in the scene when no ID is given), so savers never
/// overwrite each other. Written whenever the game manager saves; read back when the scene starts. An entry
/// that cannot be read leaves its element as the scene made it, with a warning; so does a missing record.
/// </summary>
public class SaveItem : Behaviour
{
    /// <summary>Prefix of every component saver's key.</summary>
    public const string KeyPrefix = "save";

    /// <summary>The transforms and components to save, in a fixed order.</summary>
    public Component[] SaveComponent = Array.Empty<Component>();

    /// <summary>Names this saver's key; unique per saver in the scene.</summary>
    public string ID = "";

    /// <summary>The preference key of this saver's record.</summary>
    public string SaveKey => KeyPrefix + (ID.Length > 0 ? ID : "/" + Path(transform));

    protected override void Start()
    {
        if (GameManager.instance is { } gm)
            gm.SaveDataDelegate += SavingData;
        foreach (var other in FindObjectsOfType<SaveItem>())
        {
            if (other != this && other.SaveKey == SaveKey)
                Debug.LogWarning($"{name}: the component saver key \"{SaveKey}\" is used by {other.name} as well; the last save wins");
        }
        GettingData();
    }

    protected override void OnDestroy()
    {
        if (GameManager.instance is { } gm)
            gm.SaveDataDelegate -= SavingData;
    }

    public void SavingData()
    {
        if (!IsAlive)
            return;
        var data = new ItemData();
        foreach (var element in SaveComponent)
        {
            if (!Alive(element))
                data.AllComponentData.Add("");
            else if (element is Transform t)
                data.AllComponentData.Add(JsonUtility.ToJson(Notification.GetTransformValues(t)));
            else
                data.AllComponentData.Add(ComponentJson.Write(element));
        }
        DataHandler.dataName = SaveKey;
        DataHandler.Save(data);
    }

    /// <summary>Gives every element its saved state back; entries that cannot be read are left out, with a warning.</summary>
    public void GettingData()
    {
        var key = SaveKey;
        if (!PlayerPrefs.HasKey(key))
            return;
        DataHandler.dataName = key;
        var data = DataHandler.Get<ItemData>();
        if (data?.AllComponentData is null)
        {
            Debug.LogWarning($"{name}: the record saved under \"{key}\" cannot be read; everything stays as the scene made it");
            return;
        }
        var count = Math.Min(data.AllComponentData.Count, SaveComponent.Length);
        if (data.AllComponentData.Count != SaveComponent.Length)
            Debug.LogWarning($"{name}: the record under \"{key}\" has {data.AllComponentData.Count} entries for {SaveComponent.Length} elements; only the first {count} are read");
        for (var i = 0; i < count; i++)
        {
            var element = SaveComponent[i];
            var text = data.AllComponentData[i];
            if (!Alive(element) || string.IsNullOrEmpty(text))
                continue;
            var ok = element is Transform t ? RestorePose(t, text) : ComponentJson.Overwrite(text, element);
            if (!ok)
                Debug.LogWarning($"{name}: entry {i} saved under \"{key}\" ({element.name}) cannot be read; it stays as the scene made it");
        }
    }

    private static bool RestorePose(Transform t, string text)
    {
        var pose = JsonUtility.FromJson<TransfromObj>(text);
        if (pose is null || !ComponentJson.Finite(pose.position) || !ComponentJson.Finite(pose.rotation))
            return false;
        Notification.SetTransformValues(t, pose);
        return true;
    }

    private static string Path(Transform t) => t.parent is null ? t.name : Path(t.parent) + "/" + t.name;
}
