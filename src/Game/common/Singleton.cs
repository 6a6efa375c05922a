using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// One instance of T, looked up from anywhere: found in the loaded scenes or created on first use. The
/// creation step registers the first instance and keeps it across scene loads; later copies remove
/// their object. Subclasses may replace the creation step.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    // State of the running game, not of the process: each runtime has its own (see ServiceRegistry).
    private sealed class PerGameStatics
    {
        public T? instance;
    }

    private static PerGameStatics Statics => ServiceRegistry.Current.Get<PerGameStatics>();

    public static T? instance
    {
        get => Statics.instance;
        set => Statics.instance = value;
    }

    public static T Instance
    {
        get
        {
            if (!Alive(instance))
                instance = FindObjectOfType<T>();
            if (!Alive(instance))
                instance = new GameObject(typeof(T).Name).AddComponent(typeof(T)) as T;
            return instance!;
        }
    }

    protected override void Awake()
    {
        if (Alive(instance) && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = (T)this;
        DontDestroyOnLoad(gameObject);
    }
}
