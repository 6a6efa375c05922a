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
    private static SceneLoader? _instance;
    private ILoadingView? _view;
    private Coroutine? _running;

    /// <summary>
    /// Builds the loading view under the given parent (the loader's own object, kept across loads) the first
    /// time a load shows it. Set by the game before its first load.
    /// </summary>
    public static Func<Transform, ILoadingView>? View { get; set; }

    /// <summary>Raised when a load starts, with the scene's name (the advert wrapper shows its loading banner).</summary>
    public static event Action<string>? LoadingStarted;

    /// <summary>Raised once the loaded scene is active (the advert wrapper goes back to the standard banner).</summary>
    public static event Action<Scene>? SceneEntered;

    /// <summary>True from the call to <see cref="Load"/> until the new scene is active.</summary>
    public static bool IsLoading => Alive(_instance) && _instance!._running is { IsDone: false };

    /// <summary>0..1 progress of the load in hand.</summary>
    public static float Progress { get; private set; }

    /// <summary>The scene asked for last.</summary>
    public static string? LoadingScene { get; private set; }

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
        LoadingStarted?.Invoke(sceneName);
        var op = SceneManager.LoadSceneAsync(sceneName);
        while (!op.isDone)
        {
            SetProgress(op.progress);
            yield return null;
        }
        SetProgress(1f);
        ShowScreen(false);
        SceneEntered?.Invoke(SceneManager.GetActiveScene());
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
