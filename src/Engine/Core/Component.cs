namespace Furrow.Engine;

/// <summary>
/// Something attached to a <see cref="GameObject"/>. Engine components (transforms, colliders,
/// renderers) react to activation through the internal hooks; game behaviours derive from
/// <see cref="Behaviour"/> and get the public lifecycle callbacks.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    internal bool Awakened { get; private set; }

    /// <summary>True between the enable and disable callbacks.</summary>
    internal bool EnabledRunning { get; private set; }

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => _gameObject?.name ?? base.name;
        set
        {
            if (_gameObject is not null)
                _gameObject.name = value;
            else
                base.name = value;
        }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string tag) => gameObject.CompareTag(tag);

    internal void Attach(GameObject go) => _gameObject = go;

    /// <summary>The raw enabled flag of components that can be switched off.</summary>
    protected bool EnabledFlag => _enabled;

    /// <summary>Switches the component on or off, running enable/disable when its object is running.</summary>
    protected void SetEnabled(bool value)
    {
        if (_enabled == value || !IsAlive)
            return;
        _enabled = value;
        if (_gameObject is null || !_gameObject.IsRunning)
            return;
        if (value)
        {
            if (!Awakened)
            {
                Awakened = true;
                OnEngineAwake();
            }
            if (!EnabledRunning)
            {
                EnabledRunning = true;
                OnEngineEnable();
            }
        }
        else if (EnabledRunning)
        {
            EnabledRunning = false;
            OnEngineDisable(false);
        }
    }

    internal void HandleActivated()
    {
        if (!Awakened)
        {
            Awakened = true;
            OnEngineAwake();
            if (!IsAlive || _gameObject is null || !_gameObject.IsRunning)
                return;
        }
        if (_enabled && !EnabledRunning)
        {
            EnabledRunning = true;
            OnEngineEnable();
        }
    }

    /// <summary>The object stopped running (deactivated or being destroyed).</summary>
    internal void HandleDeactivated()
    {
        if (EnabledRunning)
        {
            EnabledRunning = false;
            OnEngineDisable(true);
        }
        else
        {
            OnEngineObjectStopped();
        }
    }

    internal void HandleDestroyed()
    {
        if (!IsAlive)
            return;
        var wasAwake = Awakened;
        IsAlive = false;
        if (wasAwake)
            OnEngineDestroy();
    }

    /// <summary>Once, the first time the component runs.</summary>
    private protected virtual void OnEngineAwake()
    {
    }

    /// <summary>Each time the component starts running (object active and component enabled).</summary>
    private protected virtual void OnEngineEnable()
    {
    }

    /// <summary>
    /// Each time the component stops running; <paramref name="objectStopped"/> is true when the cause is
    /// the object's deactivation or destruction rather than the component being switched off.
    /// </summary>
    private protected virtual void OnEngineDisable(bool objectStopped)
    {
    }

    /// <summary>The object stopped running while this component was already switched off.</summary>
    private protected virtual void OnEngineObjectStopped()
    {
    }

    private protected virtual void OnEngineDestroy()
    {
    }

    internal virtual void OnLayerChanged()
    {
    }

    // ---- look-ups forwarded to the object ----

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public Component? GetComponent(Type type) => gameObject.GetComponent(type);

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentsInParent<T>(includeInactive);
}
