namespace Furrow.Engine;

/// <summary>
/// The services of one running game: the preference store, the sound device, the advert service, the
/// link opener, the debug log's listeners, and any per-game state the game keeps behind a static façade
/// (<see cref="Get{T}"/>). A <see cref="Runtime"/> owns one and disposes it with itself, so two hosts on
/// two threads never share a store, a log or a receiver.
/// </summary>
/// <remarks>
/// Services set before any runtime exists (the executable opens the store before the window) wait in a
/// pending registry of the calling flow, and the next runtime created on that flow takes them over.
/// </remarks>
public sealed class ServiceRegistry : IDisposable
{
    private static readonly AsyncLocal<ServiceRegistry?> s_pending = new();

    private readonly object _gate = new();
    private readonly Dictionary<Type, object> _slots = new();
    private readonly List<object> _order = new();
    private IPreferenceStore _preferences = new MemoryPreferenceStore();
    private AdvertisingService? _advertising;
    private Action<LogEntry>? _logListeners;

    /// <summary>True once the owner was disposed; services are closed.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>
    /// The registry of the running game on this flow: its runtime's, or the pending one that the next
    /// runtime takes over.
    /// </summary>
    public static ServiceRegistry Current
    {
        get
        {
            if (Runtime.Current is { } rt)
                return rt.Services;
            return s_pending.Value ??= new ServiceRegistry();
        }
    }

    /// <summary>The current registry if there is one, without creating a pending registry.</summary>
    internal static ServiceRegistry? CurrentOrNull => Runtime.Current?.Services ?? s_pending.Value;

    /// <summary>Hands the pending registry of this flow to a new runtime (or a fresh one when there is none).</summary>
    internal static ServiceRegistry TakePending()
    {
        var pending = s_pending.Value;
        s_pending.Value = null;
        return pending is { IsDisposed: false } ? pending : new ServiceRegistry();
    }

    // ---- the engine's own services ----

    /// <summary>Where <see cref="PlayerPrefs"/> reads and writes. Closed when the registry is disposed.</summary>
    public IPreferenceStore Preferences
    {
        get => _preferences;
        set => _preferences = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The sound device the host opened, if any (the host closes it).</summary>
    internal IAudioBackend? AudioBackend { get; set; }

    /// <summary>The advert service requests go to.</summary>
    public AdvertisingService Advertising
    {
        get => _advertising ??= new AdvertisingService();
        set => _advertising = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Opens a checked web address (the system browser unless replaced).</summary>
    public Action<Uri> WebOpener { get; set; } = WebAddress.OpenWithSystem;

    /// <summary>When false, this game's log entries are not written to standard error.</summary>
    public bool LogToStandardError { get; set; } = true;

    /// <summary>Listeners of this game's debug log.</summary>
    public event Action<LogEntry>? MessageLogged
    {
        add
        {
            lock (_gate)
                _logListeners += value;
        }
        remove
        {
            lock (_gate)
                _logListeners -= value;
        }
    }

    internal void RaiseLogged(LogEntry entry) => Volatile.Read(ref _logListeners)?.Invoke(entry);

    /// <summary>Raised after a transform's parent changed (colliders find their body again).</summary>
    internal event Action<Transform>? ParentChanged;

    /// <summary>Raised after an object and its subtree moved to another scene.</summary>
    internal event Action<GameObject>? SceneChanged;

    internal void RaiseParentChanged(Transform t) => ParentChanged?.Invoke(t);

    internal void RaiseSceneChanged(GameObject go) => SceneChanged?.Invoke(go);

    // ---- per-game state of the game's own façades ----

    /// <summary>The one <typeparamref name="T"/> of this game, created on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        lock (_gate)
        {
            if (_slots.TryGetValue(typeof(T), out var found))
                return (T)found;
            var made = new T();
            _slots.Add(typeof(T), made);
            _order.Add(made);
            return made;
        }
    }

    /// <summary>Replaces this game's <typeparamref name="T"/>; the previous one is not disposed.</summary>
    public void Set<T>(T value) where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            if (_slots.Remove(typeof(T), out var old))
                _order.Remove(old);
            _slots.Add(typeof(T), value);
            _order.Add(value);
        }
    }

    /// <summary>
    /// Closes the services: disposable per-game state (newest first), then the preference store; what
    /// closing them logs still reaches this game's listeners, which go last.
    /// </summary>
    public void Dispose()
    {
        object[] owned;
        lock (_gate)
        {
            if (IsDisposed)
                return;
            IsDisposed = true;
            owned = _order.ToArray();
        }
        for (var i = owned.Length - 1; i >= 0; i--)
            (owned[i] as IDisposable)?.Dispose();
        (_preferences as IDisposable)?.Dispose();
        AudioBackend = null;
        ParentChanged = null;
        SceneChanged = null;
        lock (_gate)
        {
            _order.Clear();
            _slots.Clear();
            _logListeners = null;
        }
    }
}
