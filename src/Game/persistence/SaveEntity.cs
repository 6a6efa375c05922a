using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Keeps its object's world position and rotation under <see cref="ID"/>: written whenever the game manager
/// saves (level end, before a scene load, on quit), and put back when the scene starts. A stored pose that
/// cannot be read, or holds a non-finite number, leaves the object where the scene put it (with a warning).
/// </summary>
public class SaveEntity : Behaviour
{
    /// <summary>The preference key of this object; unique per saved object.</summary>
    public string ID = "";

    protected override void Start()
    {
        if (GameManager.instance is { } gm)
            gm.SaveDataDelegate += SaveData;
        if (ID.Length == 0)
        {
            Debug.LogWarning($"{name}: an object saver without a key is not saved");
            return;
        }
        if (!PlayerPrefs.HasKey(ID))
            return;
        DataHandler.dataName = ID;
        var pose = DataHandler.Get<TransfromObj>();
        if (pose is null || !Finite(pose.position) || !Finite(pose.rotation))
        {
            Debug.LogWarning($"{name}: the pose saved under \"{ID}\" cannot be read; the object stays where the scene put it");
            return;
        }
        Notification.SetTransformValues(transform, pose);
    }

    protected override void OnDestroy()
    {
        if (GameManager.instance is { } gm)
            gm.SaveDataDelegate -= SaveData;
    }

    public void SaveData()
    {
        if (ID.Length == 0 || !IsAlive)
            return;
        DataHandler.dataName = ID;
        DataHandler.Save(Notification.GetTransformValues(transform));
    }

    private static bool Finite(System.Numerics.Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
