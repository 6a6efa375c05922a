namespace Furrow.Engine;

/// <summary>
/// One running engine: clocks, scenes, per-frame lists, routines and the frame loop. A host (headless or
/// desktop) creates it, feeds it input and real time, and calls <see cref="Frame"/> once per frame.
/// </summary>
public sealed class Runtime : IDisposable
{
    private readonly BehaviourList _updates = new(0);
    private readonly BehaviourList _fixedUpdates = new(1);
    private readonly BehaviourList _lateUpdates = new(2);
    private List<Behaviour> _pendingStarts = new();
    private List<Behaviour> _startsSpare = new();
    private readonly Stack<BuildContext> _builds = new();
    // Room for the objects a busy frame destroys, so the first ones to go in play grow nothing.
    private readonly List<(EngineObject Obj, double At)> _destroyQueue = new(DestroyRoom);
    private List<EngineObject> _destroyNow = new(DestroyRoom);
    private const int DestroyRoom = 32;
    private bool _disposed;

    internal sealed class BuildContext
    {
        public readonly List<GameObject> Created = new();
        public Scene? Target;
    }

    public Runtime()
    {
        TimeState = new TimeState();
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Scenes = new SceneState(this);
        Input = new InputState();
        Services = ServiceRegistry.TakePending();
        Current = this;
        Coroutine.ReserveCallers();
    }

    // Per flow of execution rather than per process, so that hosts stepped on different threads (test
    // collections run in parallel) never see each other. A flow, not a thread: an async caller that
    // resumes on another pool thread keeps its runtime, and work the game starts with Task.Run sees the
    // runtime that started it. The desktop runs everything on its main thread, where this is one value.
    private static readonly AsyncLocal<Runtime?> s_current = new();

    /// <summary>The runtime that engine statics (Time, Input, scene look-ups, services) read on this flow.</summary>
    public static Runtime? Current
    {
        get => s_current.Value;
        private set => s_current.Value = value;
    }

    /// <summary>The services this runtime owns (preferences, sound device, log listeners...), disposed with it.</summary>
    public ServiceRegistry Services { get; }

    /// <summary>
    /// Makes this the runtime of the calling flow, for code that reaches a running game from outside the
    /// flow that created it (a fixture shared by several tests). Stepping a frame does this too.
    /// </summary>
    public void MakeCurrent()
    {
        if (_disposed)
            throw new ObjectDisposedException(nameof(Runtime));
        Current = this;
    }

    internal static Runtime Require() =>
        Current ?? throw new InvalidOperationException("no engine runtime is running; create a host first");

    internal TimeState TimeState { get; }

    internal RoutineScheduler Routines { get; }

    internal InvokeScheduler Invokes { get; }

    internal SceneState Scenes { get; }

    /// <summary>Input of this frame, written by the host before each frame.</summary>
    public InputState Input { get; }

    /// <summary>The screen as the host reports it, and the requests made of it (read through <see cref="Screen"/>).</summary>
    public ScreenState ScreenState { get; } = new();

    /// <summary>Runs after input is read, before fixed steps (UI event dispatch hooks in here).</summary>
    public event Action? InputPhase;

    /// <summary>Runs once per fixed step after all FixedUpdates, before the physics step (for engine systems).</summary>
    internal event Action? BeforePhysics;

    /// <summary>Draws the frame; set by the desktop host (headless leaves it empty).</summary>
    public Action? Draw { get; set; }

    /// <summary>Raised after every frame has finished (scene swaps done).</summary>
    public event Action? FrameEnded;

    /// <summary>Set when something asked the application to quit.</summary>
    public bool QuitRequested { get; private set; }

    public int QuitExitCode { get; private set; }

    public void RequestQuit(int exitCode = 0)
    {
        QuitRequested = true;
        QuitExitCode = exitCode;
    }

    internal int BehaviourCount => _updates.Count + _fixedUpdates.Count + _lateUpdates.Count;

    // ---- build contexts ----

    internal bool IsBuildSuspended => _builds.Count > 0;

    internal Scene? BuildTarget
    {
        get
        {
            foreach (var b in _builds)
            {
                if (b.Target is not null)
                    return b.Target;
            }
            return null;
        }
    }

    internal BuildContext BeginBuild(Scene? target = null)
    {
        var ctx = new BuildContext { Target = target };
        _builds.Push(ctx);
        return ctx;
    }

    /// <summary>Closes a build. Its objects go live now, or with the enclosing build when there is one.</summary>
    internal void EndBuild(BuildContext ctx, bool goLive)
    {
        if (_builds.Count == 0 || _builds.Peek() != ctx)
            throw new InvalidOperationException("builds must end in the order they began");
        _builds.Pop();
        if (!goLive)
            return;
        if (_builds.Count > 0)
        {
            _builds.Peek().Created.AddRange(ctx.Created);
            return;
        }
        GoLive(ctx.Created);
    }

    internal static void GoLive(List<GameObject> objects)
    {
        foreach (var go in objects)
        {
            if (go.IsAlive)
                go.GoLive();
        }
    }

    internal void RegisterPendingLive(GameObject go) => _builds.Peek().Created.Add(go);

    // ---- per-frame lists ----

    internal void Register(Behaviour b)
    {
        if ((b.FrameCallMask & Behaviour.FrameCalls.Update) != 0)
            _updates.Add(b);
        if ((b.FrameCallMask & Behaviour.FrameCalls.FixedUpdate) != 0)
            _fixedUpdates.Add(b);
        if ((b.FrameCallMask & Behaviour.FrameCalls.LateUpdate) != 0)
            _lateUpdates.Add(b);
    }

    internal void Unregister(Behaviour b)
    {
        if ((b.FrameCallMask & Behaviour.FrameCalls.Update) != 0)
            _updates.Remove(b);
        if ((b.FrameCallMask & Behaviour.FrameCalls.FixedUpdate) != 0)
            _fixedUpdates.Remove(b);
        if ((b.FrameCallMask & Behaviour.FrameCalls.LateUpdate) != 0)
            _lateUpdates.Remove(b);
    }

    internal void QueueStart(Behaviour b) => _pendingStarts.Add(b);

    private void RunPendingStarts()
    {
        // Starts may create objects whose Start must also run before their first update.
        while (_pendingStarts.Count > 0)
        {
            (_pendingStarts, _startsSpare) = (_startsSpare, _pendingStarts);
            foreach (var b in _startsSpare)
            {
                if (b.IsAlive && b.EnabledRunning)
                    b.RunStart();
                else
                    b.PendingStart = false;
            }
            _startsSpare.Clear();
        }
    }

    // ---- destruction ----

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay <= 0f)
        {
            _destroyNow.Add(obj);
            return;
        }
        _destroyQueue.Add((obj, TimeState.Time + delay));
    }

    private void RunDestroys()
    {
        if (_destroyQueue.Count > 0)
        {
            var now = TimeState.Time;
            for (var i = 0; i < _destroyQueue.Count; i++)
            {
                if (_destroyQueue[i].At <= now + 1e-9)
                {
                    _destroyNow.Add(_destroyQueue[i].Obj);
                    _destroyQueue.RemoveAt(i);
                    i--;
                }
            }
        }
        if (_destroyNow.Count == 0)
            return;
        // Destroys asked for by OnDestroy callbacks of this batch wait for the next frame's: swap the lists
        // instead of copying one (a copy per frame with a destroy was garbage).
        var batch = _destroyNow;
        _destroyNow = _destroyBatch;
        // The lists take turns: the one taking the next destroys gets the room the other had to grow to.
        _destroyNow.EnsureCapacity(batch.Capacity);
        try
        {
            foreach (var obj in batch)
                EngineObject.DestroyImmediate(obj);
        }
        finally
        {
            batch.Clear();
            _destroyBatch = batch;
        }
    }

    private List<EngineObject> _destroyBatch = new(DestroyRoom);

    // ---- the frame ----

    /// <summary>
    /// Runs one frame: input, fixed steps, Update, delayed calls and routines, LateUpdate, drawing,
    /// end-of-frame routines, destroys and scene swaps. <paramref name="realDelta"/> is the real time since
    /// the previous frame, in seconds.
    /// </summary>
    public void Frame(float realDelta)
    {
        if (_disposed)
            throw new ObjectDisposedException(nameof(Runtime));
        Current = this;
        if (!float.IsFinite(realDelta) || realDelta < 0f)
            realDelta = 0f;
        var t = TimeState;
        t.FrameCount++;
        t.RealtimeSinceStartup += realDelta;
        var clamped = MathF.Min(realDelta, t.MaximumDeltaTime);
        t.UnscaledDeltaTime = clamped;
        t.UnscaledTime += clamped;
        t.DeltaTime = clamped * t.TimeScale;
        t.Time += t.DeltaTime;

        // 1. input and UI events
        Input.BeginFrame(realDelta);
        InputPhase?.Invoke();

        // 2. fixed steps until fixed time catches up with game time
        t.Accumulator += t.DeltaTime;
        while (t.Accumulator >= t.FixedDeltaTime - 1e-7)
        {
            t.Accumulator -= t.FixedDeltaTime;
            FixedStep();
        }

        // 3. Update, delayed calls, routines
        RunPendingStarts();
        _updates.Run(Behaviour.FrameCalls.Update);
        Invokes.Run();
        Routines.RunFrameWaits();

        // 4. LateUpdate
        RunPendingStarts();
        _lateUpdates.Run(Behaviour.FrameCalls.LateUpdate);

        // 5. drawing, end of frame, destroys, scene swaps
        Draw?.Invoke();
        Routines.RunEndOfFrameWaits();
        RunDestroys();
        Scenes.ProcessLoads();
        FrameEnded?.Invoke();
    }

    private void FixedStep()
    {
        var t = TimeState;
        RunPendingStarts();
        t.InFixedStep = true;
        try
        {
            t.FixedTime += t.FixedDeltaTime;
            _fixedUpdates.Run(Behaviour.FrameCalls.FixedUpdate);
            BeforePhysics?.Invoke();
            var physicsStart = System.Diagnostics.Stopwatch.GetTimestamp();
            Scenes.ActiveScene.Physics?.Step(t.FixedDeltaTime);
            Scenes.PersistentScene.Physics?.Step(t.FixedDeltaTime);
            FrameTimings.For(this).AddPhysicsStep(physicsStart, System.Diagnostics.Stopwatch.GetTimestamp());
            Routines.RunFixedWaits();
        }
        finally
        {
            t.InFixedStep = false;
        }
    }

    /// <summary>Tells running behaviours the application quits, then destroys every scene.</summary>
    public void Shutdown()
    {
        if (_disposed)
            return;
        Current = this;
        foreach (var scene in Scenes.LoadedScenes().ToArray())
        {
            foreach (var root in scene.Roots.ToArray())
            {
                foreach (var b in root.GetComponentsInChildren<Behaviour>())
                    b.Safe(b.OnApplicationQuit);
            }
        }
        Scenes.UnloadAll();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        Shutdown();
        _disposed = true;
        Routines.Clear();
        Invokes.Clear();
        Services.Dispose();
        if (Current == this)
            Current = null;
    }
}
