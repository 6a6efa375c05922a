namespace Furrow.Engine;

/// <summary>
/// Scene builders registered by name, and loading. A load swaps scenes at the end of a frame; objects
/// kept with <see cref="EngineObject.DontDestroyOnLoad"/> survive it.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Func<Scene, IEnumerable<float>>> Builders = new();
    private static readonly object Gate = new();

    /// <summary>Registers (or replaces) a builder that makes the whole scene in one go.</summary>
    public static void RegisterScene(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        RegisterScene(name, scene => Once(build, scene));
    }

    /// <summary>
    /// Registers (or replaces) a builder that makes the scene in steps, yielding its progress (0..1) after
    /// each; an asynchronous load runs one step per frame so a loading screen can draw in between.
    /// </summary>
    public static void RegisterScene(string name, Func<Scene, IEnumerable<float>> buildSteps)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(buildSteps);
        lock (Gate)
            Builders[name] = buildSteps;
    }

    private static IEnumerable<float> Once(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield return 1f;
    }

    public static bool IsRegistered(string name)
    {
        lock (Gate)
            return Builders.ContainsKey(name);
    }

    internal static IEnumerable<float> CreateSteps(string name, Scene scene)
    {
        Func<Scene, IEnumerable<float>> build;
        lock (Gate)
            build = Builders[name];
        return build(scene);
    }

    /// <summary>Replaces the active scene with a fresh build of <paramref name="name"/> at the end of this frame.</summary>
    public static void LoadScene(string name) => Runtime.Require().Scenes.Request(name, async: false);

    /// <summary>Builds <paramref name="name"/> over the coming frames, then swaps it in.</summary>
    public static AsyncOperation LoadSceneAsync(string name) => Runtime.Require().Scenes.Request(name, async: true);

    public static Scene GetActiveScene() => Runtime.Require().Scenes.ActiveScene;

    public static bool isLoading => Runtime.Require().Scenes.IsLoading;

    /// <summary>Raised once a loaded scene is active and its objects are awake.</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => Runtime.Require().Scenes.SceneLoaded += value;
        remove => Runtime.Require().Scenes.SceneLoaded -= value;
    }
}
