using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Furrow.Engine;

/// <summary>
/// Base of every game behaviour. Override the lifecycle methods you need; only types that override
/// <see cref="Update"/>, <see cref="FixedUpdate"/> or <see cref="LateUpdate"/> are called per frame.
/// </summary>
public abstract class Behaviour : Component
{
    private static readonly ConcurrentDictionary<Type, FrameCalls> CallsByType = new();

    internal readonly BehaviourList.Slot[] ListSlots = new BehaviourList.Slot[3];
    internal bool Started;
    internal bool PendingStart;
    internal List<Coroutine>? Routines;

    /// <summary>Which per-frame callbacks a type overrides.</summary>
    [Flags]
    internal enum FrameCalls
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
        LateUpdate = 4,
    }

    internal FrameCalls FrameCallMask { get; }

    protected Behaviour()
    {
        FrameCallMask = CallsByType.GetOrAdd(GetType(), FindCalls);
    }

    private static FrameCalls FindCalls(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var calls = FrameCalls.None;
        if (type.GetMethod(nameof(Update), flags, Type.EmptyTypes)!.DeclaringType != typeof(Behaviour))
            calls |= FrameCalls.Update;
        if (type.GetMethod(nameof(FixedUpdate), flags, Type.EmptyTypes)!.DeclaringType != typeof(Behaviour))
            calls |= FrameCalls.FixedUpdate;
        if (type.GetMethod(nameof(LateUpdate), flags, Type.EmptyTypes)!.DeclaringType != typeof(Behaviour))
            calls |= FrameCalls.LateUpdate;
        return calls;
    }

    public bool enabled
    {
        get => EnabledFlag;
        set => SetEnabled(value);
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => IsAlive && EnabledRunning;

    // ---- lifecycle, overridden by game code ----

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>Called when an animator on this object evaluates its inverse-kinematics pass.</summary>
    protected internal virtual void OnAnimatorIK(int layerIndex)
    {
    }

    /// <summary>Called on every running behaviour when the application is about to quit.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    // ---- engine plumbing ----

    private protected override void OnEngineAwake() => Safe(Awake);

    private protected override void OnEngineEnable()
    {
        var rt = gameObject.Runtime;
        rt.Register(this);
        if (!Started && !PendingStart)
        {
            PendingStart = true;
            rt.QueueStart(this);
        }
        // Not Safe(OnEnable): objects switch on and off in play, and a method-group delegate allocates.
        try
        {
            OnEnable();
        }
        catch (Exception e)
        {
            LogFailure(e);
        }
    }

    private protected override void OnEngineDisable(bool objectStopped)
    {
        gameObject.Runtime.Unregister(this);
        if (objectStopped)
            StopAllCoroutines();
        try
        {
            OnDisable();
        }
        catch (Exception e)
        {
            LogFailure(e);
        }
    }

    private protected override void OnEngineObjectStopped() => StopAllCoroutines();

    private protected override void OnEngineDestroy()
    {
        StopAllCoroutines();
        CancelInvoke();
        // Not Safe(OnDestroy), nor Safe(Start) below: objects come and go in play, and a method-group delegate allocates.
        try
        {
            OnDestroy();
        }
        catch (Exception e)
        {
            LogFailure(e);
        }
    }

    internal void RunStart()
    {
        PendingStart = false;
        if (Started)
            return;
        Started = true;
        try
        {
            Start();
        }
        catch (Exception e)
        {
            LogFailure(e);
        }
    }

    // The per-frame calls avoid Safe(Action): a method-group delegate would allocate on every call.
    internal void RunUpdate()
    {
        try
        {
            Update();
        }
        catch (Exception e)
        {
            LogFailure(e);
        }
    }

    internal void RunFixedUpdate()
    {
        try
        {
            FixedUpdate();
        }
        catch (Exception e)
        {
            LogFailure(e);
        }
    }

    internal void RunLateUpdate()
    {
        try
        {
            LateUpdate();
        }
        catch (Exception e)
        {
            LogFailure(e);
        }
    }

    internal void LogFailure(Exception e) => Debug.LogError($"{name} ({GetType().Name}): {e}");

    internal void Safe(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            LogFailure(e);
        }
    }

    // ---- routines ----

    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => StartCoroutine(routine, null);

    /// <summary>
    /// Starts a routine on <paramref name="handle"/>, the handle of one of this behaviour's routines that has
    /// ended, instead of on a new handle: a routine started over and over in play (a machine's turn at every
    /// row end, a control's ramp at every press), from an enumerator that can be run again, then makes no
    /// garbage. A new handle is made when <paramref name="handle"/> is null, still running, another
    /// behaviour's, or was stopped while waiting and not yet put away (until the next pass of its wait).
    /// Whoever still holds the handle sees the new run: keep such handles to yourself.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine, Coroutine? handle)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = handle is not null && handle.Owner == this && handle.Rearm(routine) ? handle : new Coroutine(this, routine);
        if (!IsAlive || !gameObject.IsRunning)
        {
            Debug.LogWarning($"{name} ({GetType().Name}): a routine cannot start while the object is inactive");
            co.Finish();
            return co;
        }
        (Routines ??= new List<Coroutine>()).Add(co);
        gameObject.Runtime.Routines.Start(co);
        return co;
    }

    /// <summary>
    /// An ended handle of this behaviour's, made ahead (while the scene is built) for a routine that first
    /// starts in play with <see cref="StartCoroutine(IEnumerator, Coroutine?)"/>, so that its first start
    /// makes no garbage either.
    /// </summary>
    public Coroutine ReserveCoroutine()
    {
        // Room in the list of running routines too, for this one beside all reserved before it.
        var running = Routines ??= new List<Coroutine>();
        running.EnsureCapacity(running.Count + ++_reservedRoutines);
        return Coroutine.Ended(this);
    }

    private int _reservedRoutines;

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null || routine.Owner != this)
            return;
        routine.Finish();
        Routines?.Remove(routine);
    }

    /// <summary>Stops the routine that was started from this enumerator.</summary>
    public void StopCoroutine(IEnumerator routine)
    {
        if (Routines is null)
            return;
        // Last first, without a copy: stopping one takes it (and only it) out of the list.
        for (var i = Routines.Count - 1; i >= 0; i--)
        {
            if (i < Routines.Count && Routines[i].Root == routine)
                StopCoroutine(Routines[i]);
        }
    }

    public void StopAllCoroutines()
    {
        if (Routines is not { } routines)
            return;
        // Last first, without a copy (an object stopping with routines running is common: a destroyed machine, a cut crop).
        while (routines.Count > 0)
        {
            var last = routines.Count - 1;
            var co = routines[last];
            co.Finish();
            if (last < routines.Count && routines[last] == co)
                routines.RemoveAt(last);
        }
    }

    internal void RoutineEnded(Coroutine co) => Routines?.Remove(co);

    // ---- delayed calls ----

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(Action action, float delay) => gameObject.Runtime.Invokes.Add(this, action, delay, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(Action action, float delay, float repeatRate) =>
        gameObject.Runtime.Invokes.Add(this, action, delay, MathF.Max(0.0001f, repeatRate));

    /// <summary>Cancels every pending delayed call of this behaviour.</summary>
    public void CancelInvoke()
    {
        if (gameObject is { } go)
            go.Runtime.Invokes.Cancel(this, null);
    }

    /// <summary>Cancels the pending delayed calls of this behaviour made with this delegate.</summary>
    public void CancelInvoke(Action action) => gameObject.Runtime.Invokes.Cancel(this, action);

    public bool IsInvoking() => gameObject.Runtime.Invokes.IsPending(this, null);

    public bool IsInvoking(Action action) => gameObject.Runtime.Invokes.IsPending(this, action);
}
