/*
 * Holds the active scene, the persistent scene and at most one pending load. Request only records
 * the load; ProcessLoads, called by Runtime near the end of each frame, builds it inside a build
 * context so its objects stay dormant. Once the build is finished and activation is allowed,
 * Activate destroys the old scene and brings the new objects live.
 */
namespace Furrow.Engine;

/// <summary>The scenes of one runtime and the pending load.</summary>
internal sealed class SceneState
{
    private readonly Runtime _rt;
    private PendingLoad? _pending;

    private sealed class PendingLoad
    {
        public required string Name;
        public required AsyncOperation Operation;
        public required bool Async;
        public Scene? Scene;
        public IEnumerator<float>? Steps;
        /// <summary>
        /// Gathers the objects of every build step, since they go live together only on activation.
        /// </summary>
        public readonly List<GameObject> Built = new();
    }

    public SceneState(Runtime rt)
    {
        _rt = rt;
        PersistentScene = new Scene("DontDestroyOnLoad", persistent: true) { isLoaded = true };
        ActiveScene = new Scene("Untitled") { isLoaded = true };
    }

    // The active scene, then the one kept across loads.
    private readonly Scene[] _loaded = new Scene[2];

    public Scene ActiveScene
    {
        get => _loaded[0];
        private set => _loaded[0] = value;
    }

    public Scene PersistentScene
    {
        get => _loaded[1];
        private init => _loaded[1] = value;
    }

    /// <summary>
    /// While a build with a target is open, new objects join the scene being built instead of the
    /// one in play.
    /// </summary>
    public Scene SceneForNewObjects => _rt.BuildTarget ?? ActiveScene;

    public bool IsLoading => _pending is not null;

    public event Action<Scene>? SceneLoaded;

    /// <summary>The active scene, then the one kept across loads; walking them makes no garbage (scene-wide look-ups run in play).</summary>
    public ReadOnlySpan<Scene> LoadedScenes() => _loaded;

    /// <summary>
    /// The last request wins: of two loads asked for in one frame, only the second is built. An
    /// unregistered name returns an operation already done and leaves a pending load alone.
    /// </summary>
    public AsyncOperation Request(string name, bool async)
    {
        if (!SceneManager.IsRegistered(name))
        {
            Debug.LogError($"no scene named \"{name}\" is registered");
            var failed = new AsyncOperation();
            failed.isDone = true;
            return failed;
        }
        AbandonPending();
        var op = new AsyncOperation();
        _pending = new PendingLoad { Name = name, Operation = op, Async = async };
        return op;
    }

    private void AbandonPending()
    {
        if (_pending?.Scene is { } half)
            half.DestroyAll();
        _pending = null;
    }

    /// <summary>Called at the end of every frame: advances a load and swaps scenes when it is built.</summary>
    public void ProcessLoads()
    {
        var p = _pending;
        if (p is null)
            return;
        // The scene is created on the first pass, so a request replaced before then has nothing to
        // destroy.
        if (p.Scene is null)
        {
            p.Scene = new Scene(p.Name);
            p.Steps = SceneManager.CreateSteps(p.Name, p.Scene).GetEnumerator();
        }
        var finished = false;
        // A synchronous load builds everything now; an asynchronous one builds one step per frame.
        do
        {
            var ctx = _rt.BeginBuild(p.Scene);
            bool more;
            try
            {
                more = p.Steps!.MoveNext();
                // Building fills the first 0.9 of the progress, so a step yielding 0.5 reports
                // 0.45.
                if (more)
                    p.Operation.progress = Math.Clamp(p.Steps.Current, 0f, 1f) * 0.9f;
            }
            catch (Exception e)
            {
                Debug.LogError($"building scene \"{p.Name}\" failed: {e}");
                // A builder that throws counts as finished, so the load goes on with the objects
                // made so far.
                more = false;
            }
            finally
            {
                _rt.EndBuild(ctx, goLive: false);
            }
            p.Built.AddRange(ctx.Created);
            finished = !more;
        } while (!finished && !p.Async);

        if (!finished)
            return;
        p.Operation.progress = 0.9f;
        // The load stays pending here, and each later frame returns to this check, as a finished
        // iterator's MoveNext keeps returning false.
        if (!p.Operation.allowSceneActivation)
            return;
        Activate(p);
    }

    /// <summary>
    /// The order matters. Clearing _pending first keeps a load requested by callbacks during the
    /// swap from being wiped. ActiveScene changes before GoLive, so code run by the new objects
    /// already sees their own scene as active.
    /// </summary>
    private void Activate(PendingLoad p)
    {
        _pending = null;
        var old = ActiveScene;
        old.DestroyAll();
        ActiveScene = p.Scene!;
        ActiveScene.isLoaded = true;
        Runtime.GoLive(p.Built);
        p.Operation.Complete();
        SceneLoaded?.Invoke(ActiveScene);
    }

    /// <summary>
    /// Abandons the pending load first, so a half-built scene is destroyed along with the two
    /// loaded ones.
    /// </summary>
    public void UnloadAll()
    {
        AbandonPending();
        ActiveScene.DestroyAll();
        PersistentScene.DestroyAll();
    }
}
