namespace Furrow.Engine;

/// <summary>
/// A behaviour of which one instance lives per process: the first one to wake becomes
/// <see cref="Instance"/> and survives scene loads; later ones (a second copy in a reloaded scene)
/// destroy their own object.
/// </summary>
public abstract class SingleInstance<T> : Behaviour where T : SingleInstance<T>
{
    private static T? _instance;

    /// <summary>The live instance, or null when none is awake.</summary>
    public static T? Instance => _instance is not null && _instance.IsAlive ? _instance : null;

    /// <summary>Whether the instance should move to the persistent scene (default true).</summary>
    protected virtual bool SurvivesSceneLoads => true;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        _instance = (T)this;
        if (SurvivesSceneLoads)
            DontDestroyOnLoad(gameObject);
        OnInstanceAwake();
    }

    /// <summary>Runs once, on the instance that was kept.</summary>
    protected virtual void OnInstanceAwake()
    {
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
            _instance = null;
    }
}
