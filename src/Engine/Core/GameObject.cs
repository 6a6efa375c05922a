/*
 * Objects form trees through their transforms, and each one holds a component list and turns
 * changes of its state into activated, deactivated and destroyed calls on those components. A new
 * object joins a scene as a root and is either live at once or, while building is suspended,
 * registered with the runtime until GoLive wakes it. SetActive leads to RefreshActiveInHierarchy,
 * which updates a cached flag, calls Activate or Deactivate, and goes down to the children. The
 * searches and IsRunning read that cached flag, so a change higher up counts only once the refresh
 * has reached the object. DestroyNow tears the tree down from the leaves up.
 */
namespace Furrow.Engine;

/// <summary>
/// A scene object: a name, tag, layer, active flag, a transform and a list of components.
/// </summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// In the order added, with the transform at index 0: the constructor puts it there and
    /// RemoveComponentNow refuses to take it out. Look-ups return the first match in this order;
    /// DestroyNow runs through it backwards.
    /// </summary>
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of "own switch on and parent active in hierarchy", recomputed in
    /// RefreshActiveInHierarchy. It knows nothing of destruction, which is why activeInHierarchy
    /// also tests IsAlive.
    /// </summary>
    private bool _activeInHierarchy;
    private int _layer;
    private string _tag = "Untagged";

    /// <summary>Creates an object at the root of the scene being built or the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, (Func<GameObject, Transform>?)null)
    {
    }

    /// <summary>Creates an object and adds components of the given types.</summary>
    public GameObject(string name, params Type[] components) : this(name, (Func<GameObject, Transform>?)null)
    {
        // On a live object each component wakes before the next is added, so one that looks for a
        // later type in this list while waking does not find it.
        foreach (var type in components)
            AddComponent(type);
    }

    internal GameObject(string name, Func<GameObject, Transform>? transformFactory)
    {
        this.name = name;
        Runtime = Furrow.Engine.Runtime.Require();
        // The factory receives an object with only its name and Runtime set: transform and Scene
        // are not assigned yet and the component list is empty.
        transform = transformFactory?.Invoke(this) ?? new Transform();
        transform.Attach(this);
        _components.Add(transform);
        Scene = Runtime.Scenes.SceneForNewObjects;
        Scene.AddRoot(this);
        // A pending object keeps its flags up to date but runs no activation callbacks until
        // GoLive.
        IsLive = !Runtime.IsBuildSuspended;
        if (!IsLive)
            Runtime.RegisterPendingLive(this);
        _activeInHierarchy = true;
    }

    internal Runtime Runtime { get; }

    /// <summary>The scene holding this object (its root's scene).</summary>
    public Scene Scene { get; internal set; }

    public Scene scene => Scene;

    public Transform transform { get; }

    public GameObject gameObject => this;

    /// <summary>
    /// False while the object is part of a template or scene still being built: its behaviours have not
    /// woken yet and it takes part in no frame.
    /// </summary>
    internal bool IsLive { get; set; }

    /// <summary>Whether lifecycle callbacks should currently run for this object's components.</summary>
    internal bool IsRunning => IsLive && _activeInHierarchy && IsAlive;

    public string tag
    {
        get => _tag;
        // Null and empty both become "Untagged", so the stored tag is neither, and a search for
        // "Untagged" finds objects that were given no tag.
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>Layer index 0..31 (2 is "Ignore Raycast").</summary>
    public int layer
    {
        get => _layer;
        set
        {
            // Layers 0 and 31 are accepted; 32 or -1 logs a warning and leaves the old layer in
            // place.
            if (value is < 0 or > 31)
            {
                Debug.LogWarning($"{name}: layer {value} is outside 0..31; kept {_layer}");
                return;
            }
            if (_layer == value)
                return;
            _layer = value;
            // Components hear of the change even while the object is inactive. The list is walked
            // directly, so OnLayerChanged must not add or remove components here. Children keep
            // their own layers.
            foreach (var c in _components)
                c.OnLayerChanged();
        }
    }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => _activeInHierarchy && IsAlive;

    public void SetActive(bool value)
    {
        if (!IsAlive || _activeSelf == value)
            return;
        _activeSelf = value;
        // The switch may change nothing yet: turning a child on under an inactive parent sets only
        // its own flag, and the child wakes when the parent's refresh reaches it.
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = transform.parent;
        var shouldBe = _activeSelf && (parent is null || parent.gameObject._activeInHierarchy);
        // Children depend on this object only through the cached flag, so when it stays the same
        // the whole subtree can be skipped.
        if (shouldBe == _activeInHierarchy)
            return;
        // Stored before the callbacks, because IsRunning and the children's own refresh read it.
        _activeInHierarchy = shouldBe;
        if (IsLive)
        {
            if (shouldBe)
                Activate();
            else
                Deactivate();
        }
        // Runs for pending objects too, so the flags below are right when they go live. Each child
        // reads this object's flag afresh, so if a callback above switched the object back, the
        // children follow the newest state.
        for (var i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.RefreshActiveInHierarchy();
    }

    /// <summary>Turns a built (not yet live) object into a running one, waking its components.</summary>
    internal void GoLive()
    {
        if (IsLive || !IsAlive)
            return;
        // Set before Activate, which wakes components only while IsRunning holds. Children are not
        // visited: each object needs its own GoLive call.
        IsLive = true;
        if (_activeInHierarchy)
            Activate();
    }

    private void Activate()
    {
        // Components may add components while waking; iterate over a snapshot (pooled: HUD signs and
        // machine parts switch on and off during play).
        var n = _components.Count;
        // The rented array may be longer than asked for, so the loop is bounded by n and not by
        // its length.
        var snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        _components.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < n; i++)
            {
                var c = snapshot[i];
                // Tested again for each component, since an earlier one may have destroyed this
                // one or switched the object off. A component added meanwhile is not in the
                // snapshot; AddComponentInstance wakes it.
                if (c.IsAlive && IsRunning)
                    c.HandleActivated();
            }
        }
        finally
        {
            // Cleared so that the shared pool does not keep references to components.
            System.Buffers.ArrayPool<Component>.Shared.Return(snapshot, clearArray: true);
        }
    }

    private void Deactivate()
    {
        var n = _components.Count;
        var snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        _components.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < n; i++)
            {
                var c = snapshot[i];
                // IsRunning is no use as a test here: the refresh has already set the cached flag
                // to false.
                if (c.IsAlive)
                    c.HandleDeactivated();
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Component>.Shared.Return(snapshot, clearArray: true);
        }
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T(), null);

    /// <summary>Adds a component and lets <paramref name="init"/> set its fields before it wakes.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var c = new T();
        return (T)AddComponentInstance(c, x => init((T)x));
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        // Covers subclasses of Transform as well; the one transform is made in the constructor.
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException("an object has exactly one transform", nameof(type));
        // The type needs a public parameterless constructor, otherwise this throws
        // MissingMethodException.
        var c = (Component)Activator.CreateInstance(type)!;
        return AddComponentInstance(c, null);
    }

    private Component AddComponentInstance(Component c, Action<Component>? init)
    {
        if (!IsAlive)
            throw new InvalidOperationException($"cannot add a component to destroyed object {name}");
        c.Attach(this);
        // Listed before init and waking, so GetComponent on this object finds the new component
        // from both. If the object is not running, the component stays asleep until a later
        // Activate.
        _components.Add(c);
        init?.Invoke(c);
        if (IsRunning)
            c.HandleActivated();
        return c;
    }

    internal IReadOnlyList<Component> Components => _components;

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            // DestroyNow leaves components in the list, so each is tested for life. T may be an
            // interface, as the constraint asks only for a reference type.
            if (c is T t && c.IsAlive)
                return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && c.IsAlive)
                return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Appends without clearing the list; CollectComponentsInChildren relies on this to gather a
    /// whole tree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive)
                results.Add(t);
        }
    }

    /// <summary>First component of type T on this object or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object has no active descendants, so the search can drop the entire branch.
        if (!includeInactive && !activeInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var found = t.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectComponentsInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return;
        GetComponents(results);
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
            t.GetChild(i).gameObject.CollectComponentsInChildren(results, includeInactive);
    }

    /// <summary>First component of type T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            // Skips the object but keeps climbing, because an inactive object can have active
            // ancestors: from a switched-off child under an active parent, the parent is still
            // searched.
            if (!includeInactive && !t.gameObject.activeInHierarchy)
                continue;
            var found = t.gameObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy)
                continue;
            t.gameObject.GetComponents(list);
        }
        return list.ToArray();
    }

    // ---- scene-wide look-ups ----

    /// <summary>The first active object with this name in the loaded scenes; a path "a/b/c" walks children.</summary>
    public static GameObject? Find(string name)
    {
        // "a/b/c" splits into three parts: a root must be named "a", and "b/c" is then looked up
        // from its transform. A plain name is searched for at any depth instead.
        var parts = name.Split('/');
        foreach (var scene in Furrow.Engine.Runtime.Require().Scenes.LoadedScenes())
        {
            foreach (var root in scene.Roots)
            {
                if (parts.Length > 1)
                {
                    if (root.name != parts[0] || !root.activeInHierarchy)
                        continue;
                    var t = root.transform.Find(string.Join('/', parts, 1, parts.Length - 1));
                    if (t is not null && t.gameObject.activeInHierarchy)
                        return t.gameObject;
                    // Another root may carry the same name, so a missing or inactive target moves
                    // on to the next root.
                    continue;
                }
                var found = FindInTree(root, name);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    private static GameObject? FindInTree(GameObject go, string name)
    {
        if (!go.activeInHierarchy)
            return null;
        if (go.name == name)
            return go;
        for (var i = 0; i < go.transform.childCount; i++)
        {
            var found = FindInTree(go.transform.GetChild(i).gameObject, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        // The full list is built before its first entry is taken, so this costs a walk over the
        // active objects of the loaded scenes even when the first one matches.
        foreach (var go in FindGameObjectsWithTag(tag))
            return go;
        return null;
    }

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    /// <summary>All active objects with the tag, in hierarchy order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var scene in Furrow.Engine.Runtime.Require().Scenes.LoadedScenes())
        {
            foreach (var root in scene.Roots)
                CollectTagged(root, tag, list);
        }
        return list.ToArray();
    }

    private static void CollectTagged(GameObject go, string tag, List<GameObject> list)
    {
        if (!go.activeInHierarchy)
            return;
        if (go._tag == tag)
            list.Add(go);
        for (var i = 0; i < go.transform.childCount; i++)
            CollectTagged(go.transform.GetChild(i).gameObject, tag, list);
    }

    // ---- scenes ----

    internal void MoveToScene(Scene target)
    {
        if (Scene == target)
            return;
        // Must come before SetSceneRecursive, which overwrites Scene, the only link here to the
        // old scene's root list.
        if (transform.parent is null)
            Scene.RemoveRoot(this);
        SetSceneRecursive(target);
        if (transform.parent is null)
            target.AddRoot(this);
        // Raised once, for the object moved; listeners that care about descendants have to walk
        // them.
        ServiceRegistry.CurrentOrNull?.RaiseSceneChanged(this);
    }

    /// <summary>Raised after an object (and its subtree) moved to another scene, e.g. kept across loads; the current game's.</summary>
    internal static event Action<GameObject>? SceneChanged
    {
        add => ServiceRegistry.Current.SceneChanged += value;
        remove => ServiceRegistry.Current.SceneChanged -= value;
    }

    internal void SetSceneRecursive(Scene target)
    {
        // Changes only the Scene references; keeping the scenes' root lists in step is left to the
        // caller.
        Scene = target;
        for (var i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.SetSceneRecursive(target);
    }

    // ---- destruction ----

    internal void DestroyNow()
    {
        if (!IsAlive)
            return;
        // Children first, so a parent's OnDestroy still sees a consistent (already emptied) subtree.
        for (var i = transform.childCount - 1; i >= 0; i--)
            transform.GetChild(i).gameObject.DestroyNow();
        // Read once, before callbacks can change it, so that the components are treated alike. An
        // object that was inactive or never went live gets only the destroyed calls.
        var wasRunning = IsRunning;
        for (var i = _components.Count - 1; i >= 0; i--)
        {
            var c = _components[i];
            if (!c.IsAlive)
                continue;
            if (wasRunning)
                c.HandleDeactivated();
            c.HandleDestroyed();
        }
        // Cleared after the component callbacks, which therefore still see a living object with
        // its parent in place. Detaching comes last, and shrinks the parent's child list; that is
        // why the loop over children counts down.
        IsAlive = false;
        if (transform.parent is not null)
            transform.DetachFromParent();
        else
            Scene.RemoveRoot(this);
    }

    internal void RemoveComponentNow(Component c)
    {
        if (!c.IsAlive)
            return;
        if (c is Transform)
        {
            Debug.LogError($"{name}: a transform cannot be destroyed on its own; destroy the object");
            return;
        }
        if (IsRunning)
            c.HandleDeactivated();
        // The component is still in the list during both callbacks and is removed afterwards.
        c.HandleDestroyed();
        _components.Remove(c);
    }
}
