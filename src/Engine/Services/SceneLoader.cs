using System.Collections;
using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// What the scene loader shows while it loads: the game supplies it through <see cref="SceneLoader.View"/>.
/// It stays up (on top of everything) while the next scene builds.
/// </summary>
public interface ILoadingView
{
    /// <summary>Shows the view when a load starts and hides it once the new scene is active.</summary>
    void Show(bool on);

    /// <summary>0..1 progress of the load in hand.</summary>
    void SetProgress(float progress);
}

/// <summary>
/// Loads a scene asynchronously behind the game's loading view (<see cref="View"/>), reporting real
/// progress to it. Lives in the persistent scene; with no view set a load just runs.
/// </summary>
public sealed class SceneLoader : Behaviour
{
    // State of the running game, not of the process: each runtime has its own (see ServiceRegistry).
    private sealed class PerGameStatics
    {
        public SceneLoader? _instance;
        public Action<string>? LoadingStarted;
        public Action<Scene>? SceneEntered;
        public float Progress;
        public string? LoadingScene;
    }

    private static PerGameStatics Statics => ServiceRegistry.Current.Get<PerGameStatics>();

    private static SceneLoader? _instance
    {
        get => Statics._instance;
        set => Statics._instance = value;
    }
    private ILoadingView? _view;
    private Coroutine? _running;

    /// <summary>
    /// Builds the loading view under the given parent (the loader's own object, kept across loads) the first
    /// time a load shows it. Set by the game before its first load.
    /// </summary>
    public static Func<Transform, ILoadingView>? View { get; set; }

    /// <summary>Raised when a load starts, with the scene's name (the advert wrapper shows its loading banner).</summary>
    public static event Action<string>? LoadingStarted
    {
        add => Statics.LoadingStarted += value;
        remove => Statics.LoadingStarted -= value;
    }

    /// <summary>Raised once the loaded scene is active (the advert wrapper goes back to the standard banner).</summary>
    public static event Action<Scene>? SceneEntered
    {
        add => Statics.SceneEntered += value;
        remove => Statics.SceneEntered -= value;
    }

    /// <summary>True from the call to <see cref="Load"/> until the new scene is active.</summary>
    public static bool IsLoading => Alive(_instance) && _instance!._running is { IsDone: false };

    /// <summary>0..1 progress of the load in hand.</summary>
    public static float Progress
    {
        get => Statics.Progress;
        private set => Statics.Progress = value;
    }

    /// <summary>The scene asked for last.</summary>
    public static string? LoadingScene
    {
        get => Statics.LoadingScene;
        private set => Statics.LoadingScene = value;
    }

    private static SceneLoader Instance
    {
        get
        {
            if (!Alive(_instance))
            {
                var go = new GameObject("SceneLoader");
                DontDestroyOnLoad(go);
                _instance = go.AddComponent<SceneLoader>();
            }
            return _instance!;
        }
    }

    /// <summary>Starts loading <paramref name="sceneName"/> behind the loading screen; a load already running is replaced.</summary>
    public static void Load(string sceneName)
    {
        var loader = Instance;
        if (loader._running is { IsDone: false })
            loader.StopCoroutine(loader._running);
        LoadingScene = sceneName;
        Progress = 0f;
        loader._running = loader.StartCoroutine(loader.Run(sceneName));
    }

    private IEnumerator Run(string sceneName)
    {
        ShowScreen(true);
        Statics.LoadingStarted?.Invoke(sceneName);
        var op = SceneManager.LoadSceneAsync(sceneName);
        while (!op.isDone)
        {
            SetProgress(op.progress);
            yield return null;
        }
        SetProgress(1f);
        ShowScreen(false);
        Statics.SceneEntered?.Invoke(SceneManager.GetActiveScene());
    }

    private void SetProgress(float value)
    {
        Progress = value;
        _view?.SetProgress(value);
    }

    private void ShowScreen(bool on)
    {
        if (_view is null && on && View is not null)
            _view = View(transform);
        _view?.Show(on);
    }
}
