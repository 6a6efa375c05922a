using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Base of everything that lives in a scene (objects and their components). A destroyed object keeps
/// its C# identity: test <see cref="IsAlive"/> (or the implicit bool) wherever a reference may be stale.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;
    private string _name = "";

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _nextId);
    }

    /// <summary>A number unique within the process, stable for the object's life.</summary>
    public int InstanceId { get; }

    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>False once the object has actually been destroyed.</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>Null-safe liveness test: false for null and for destroyed objects.</summary>
    public static bool Alive(EngineObject? obj) => obj is not null && obj.IsAlive;

    /// <summary>Lets game code write <c>if (obj)</c> for "exists and was not destroyed".</summary>
    public static implicit operator bool(EngineObject? obj) => obj is not null && obj.IsAlive;

    /// <summary>Destroys the object (or component) at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj) => Destroy(obj, 0f);

    /// <summary>Destroys the object after <paramref name="delay"/> seconds of scaled game time.</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || !obj.IsAlive)
            return;
        Runtime.Require().ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys the object at once, running its disable and destroy callbacks now.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive)
            return;
        switch (obj)
        {
            case GameObject go:
                go.DestroyNow();
                break;
            case Component c:
                c.gameObject.RemoveComponentNow(c);
                break;
            default:
                // Assets (meshes, materials, textures, clips): no scene callbacks, just dead from now on.
                obj.IsAlive = false;
                obj.OnAssetDestroyed();
                break;
        }
    }

    /// <summary>Called once when an asset that is not a scene object is destroyed.</summary>
    internal virtual void OnAssetDestroyed()
    {
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is null || !go.IsAlive)
            return;
        var root = go.transform.root.gameObject;
        root.MoveToScene(Runtime.Require().Scenes.PersistentScene);
    }

    /// <summary>Builds a fresh instance of a template; its behaviours wake once the whole tree is built.</summary>
    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) =>
        prefab.Instantiate(parent, null, null, false);

    /// <summary>Builds a template at a world pose (under <paramref name="parent"/> when given).</summary>
    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        prefab.Instantiate(parent, position, rotation, false);

    /// <summary>First live, active component of type T in the loaded scenes (null when none).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Runtime.Require().Scenes.LoadedScenes())
        {
            foreach (var root in scene.Roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    /// <summary>All live components of type T in the loaded scenes, in hierarchy order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var scene in Runtime.Require().Scenes.LoadedScenes())
        {
            foreach (var root in scene.Roots)
                root.CollectComponentsInChildren(result, includeInactive);
        }
        return result;
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}
