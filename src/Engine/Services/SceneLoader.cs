using System.Collections;
using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Loads a scene asynchronously behind a loading screen with a real progress bar, which stays up (on top of
/// everything) while the next scene builds. Lives in the persistent scene.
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
    private Canvas? _screen;
    private Image? _fill;
    private Text? _percent;
    private Coroutine? _running;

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
        if (_fill is not null)
            _fill.fillAmount = value;
        if (_percent is not null)
            _percent.text = $"Loading... {(int)(value * 100f)}%";
    }

    private void ShowScreen(bool on)
    {
        if (_screen is null && on)
            BuildScreen();
        _screen?.gameObject.SetActive(on);
    }

    private void BuildScreen()
    {
        _screen = UI.CreateCanvas("LoadingScreen", sortingOrder: 30000);
        _screen.GetComponent<CanvasScaler>()!.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        _screen.transform.SetParent(transform, false);
        var root = _screen.transform;
        var backdrop = UI.CreateImage(root, "Backdrop", new Color(0.16f, 0.22f, 0.12f));
        backdrop.rectTransform.Stretch();
        var title = UI.CreateText(root, "Title", "FURROW", 96);
        title.color = new Color(0.96f, 0.86f, 0.45f);
        title.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 160f), new Vector2(1200f, 140f));
        var frame = UI.CreateImage(root, "BarFrame", new Color(0.08f, 0.1f, 0.06f));
        frame.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(1000f, 44f));
        _fill = UI.CreateImage(frame.transform, "Fill", new Color(0.55f, 0.78f, 0.28f));
        _fill.type = Image.Type.Filled;
        _fill.fillMethod = Image.FillMethod.Horizontal;
        _fill.fillAmount = 0f;
        _fill.rectTransform.Stretch();
        _fill.rectTransform.offsetMin = new Vector2(4f, 4f);
        _fill.rectTransform.offsetMax = new Vector2(-4f, -4f);
        _percent = UI.CreateText(root, "Percent", "Loading... 0%", 36);
        _percent.color = Color.white;
        _percent.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -110f), new Vector2(1000f, 60f));
        // The screen swallows clicks so nothing behind it reacts while a scene loads.
        backdrop.raycastTarget = true;
    }
}
