namespace Furrow.Engine;

/// <summary>A set of root objects built by a registered builder; one is active at a time.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, bool persistent = false)
    {
        this.name = name;
        IsPersistent = persistent;
    }

    public string name { get; }

    /// <summary>True for the scene that holds objects kept across loads.</summary>
    public bool IsPersistent { get; }

    public bool isLoaded { get; internal set; }

    public int rootCount => _roots.Count;

    internal List<GameObject> Roots => _roots;

    /// <summary>The physics world of this scene, made by the physics layer when first needed.</summary>
    internal IScenePhysics? Physics { get; set; }

    /// <summary>Engine systems that keep per-scene state (renderers lists, UI canvases) hang it here.</summary>
    internal Dictionary<Type, object> Systems { get; } = new();

    public GameObject[] GetRootGameObjects() => _roots.ToArray();

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go))
            _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (!_roots.Remove(go))
            return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    internal void DestroyAll()
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            if (i < _roots.Count)
                _roots[i].DestroyNow();
        }
        _roots.Clear();
        Physics?.Dispose();
        Physics = null;
        Systems.Clear();
        isLoaded = false;
    }

    public override string ToString() => name;
}

/// <summary>What the runtime asks of a scene's physics world each fixed step.</summary>
internal interface IScenePhysics : IDisposable
{
    /// <summary>Pushes moved transforms, steps the simulation, pulls poses and raises contact callbacks.</summary>
    void Step(float dt);
}
