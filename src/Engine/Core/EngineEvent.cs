using System.Buffers;
using System.Reflection;

namespace Furrow.Engine;

/// <summary>
/// One designer-wired call: a target component and the name of a public method on it. Plain data, so
/// templates and saved layouts can carry it.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public Component? target;
    public string methodName = "";

    /// <summary>An optional constant argument for methods taking one (int, float, string, bool or object).</summary>
    public object? argument;

    [NonSerialized]
    private MethodInfo? _cached;
    [NonSerialized]
    private Type? _cachedFor;
    [NonSerialized]
    private int _parameterCount;
    /// <summary>The one-slot argument list for the constant argument, reused (reflection reads it before the call runs).</summary>
    [NonSerialized]
    private object?[]? _argumentArgs;

    /// <summary>
    /// For a one-argument event: the method bound to its target as a typed delegate, so a value argument (a
    /// slider's float) is passed as it is instead of boxed for reflection at every raise.
    /// </summary>
    [NonSerialized]
    private Delegate? _typed;
    [NonSerialized]
    private Component? _typedFor;

    /// <summary>
    /// Calls the method with <paramref name="value"/> through a typed delegate when it takes exactly one
    /// <typeparamref name="T"/> and no constant argument is set; false when that does not apply (then use
    /// <see cref="Invoke(object?[])"/>).
    /// </summary>
    internal bool TryInvoke<T>(T value)
    {
        if (argument is not null || target is null || !target.IsAlive || methodName.Length == 0)
            return false;
        // Looked up once per target (its typed delegate, or none).
        if (!ReferenceEquals(_typedFor, target))
        {
            _typedFor = target;
            _typed = null;
            var methods = target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public);
            MethodInfo? found = null;
            foreach (var m in methods)
            {
                if (m.Name != methodName || m.ReturnType != typeof(void))
                    continue;
                var parameters = m.GetParameters();
                if (parameters.Length == 1 && parameters[0].ParameterType == typeof(T))
                {
                    found = m;
                    break;
                }
            }
            if (found is not null)
                _typed = found.CreateDelegate<Action<T>>(target);
        }
        if (_typed is not Action<T> call)
            return false;
        try
        {
            call(value);
        }
        catch (Exception e)
        {
            Debug.LogError($"{target.name}: {target.GetType().Name}.{methodName} failed: {e}");
        }
        return true;
    }

    internal void Invoke(object?[] args)
    {
        if (target is null || !target.IsAlive || methodName.Length == 0)
            return;
        var type = target.GetType();
        if (_cached is null || _cachedFor != type)
        {
            _cached = FindMethod(type, args);
            _cachedFor = type;
            if (_cached is null)
            {
                Debug.LogWarning($"{target.name}: no public method {type.Name}.{methodName} for a wired event");
                return;
            }
            // GetParameters copies its array at every call: read the count once.
            _parameterCount = _cached.GetParameters().Length;
        }
        var count = _parameterCount;
        object?[] callArgs;
        if (count == 0)
        {
            callArgs = Array.Empty<object?>();
        }
        else if (argument is not null && count == 1)
        {
            callArgs = _argumentArgs ??= new object?[1];
            callArgs[0] = argument;
        }
        else
        {
            callArgs = args.Length == count ? args : new object?[count];
        }
        try
        {
            _cached.Invoke(target, callArgs);
        }
        catch (TargetInvocationException e)
        {
            Debug.LogError($"{target.name}: {type.Name}.{methodName} failed: {e.InnerException}");
        }
    }

    private MethodInfo? FindMethod(Type type, object?[] args)
    {
        MethodInfo? best = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != methodName)
                continue;
            var count = m.GetParameters().Length;
            if (argument is not null && count == 1)
                return m;
            if (count == args.Length)
                return m;
            if (count == 0)
                best ??= m;
        }
        return best;
    }
}

/// <summary>
/// An event that designers wire to component methods (<see cref="persistentCalls"/>) and code listens
/// to with <see cref="AddListener"/>. Wired calls run first, then code listeners, in the order added.
/// </summary>
[Serializable]
public class EngineEvent
{
    public List<PersistentCall> persistentCalls = new();

    /// <summary>
    /// Replaced, never changed in place, when a listener comes or goes: a raise walks the array it started
    /// with (a listener added during it waits for the next one) without copying it.
    /// </summary>
    [NonSerialized]
    private Action[]? _listeners;

    public void AddListener(Action listener) => _listeners = ListenerArrays.With(_listeners, listener);

    public void RemoveListener(Action listener) => _listeners = ListenerArrays.Without(_listeners, listener);

    public void RemoveAllListeners() => _listeners = null;

    /// <summary>Wires a call to a public method of a component, as a designer would.</summary>
    public void AddPersistentListener(Component target, string methodName, object? argument = null) =>
        persistentCalls.Add(new PersistentCall { target = target, methodName = methodName, argument = argument });

    public int listenerCount => (_listeners?.Length ?? 0) + persistentCalls.Count;

    public void Invoke()
    {
        if (persistentCalls.Count > 0)
        {
            // The wired calls as they stand now (a call may rewire the event), in a pooled copy.
            var n = persistentCalls.Count;
            var calls = ArrayPool<PersistentCall>.Shared.Rent(n);
            persistentCalls.CopyTo(calls);
            try
            {
                for (var i = 0; i < n; i++)
                    calls[i].Invoke(Array.Empty<object?>());
            }
            finally
            {
                ArrayPool<PersistentCall>.Shared.Return(calls, clearArray: true);
            }
        }
        if (_listeners is not { } listeners)
            return;
        foreach (var l in listeners)
            SafeCall(l);
    }

    private static void SafeCall(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Debug.LogError($"event listener failed: {e}");
        }
    }
}

/// <summary>A wired event carrying one argument (a collider, a value).</summary>
[Serializable]
public class EngineEvent<T>
{
    public List<PersistentCall> persistentCalls = new();

    /// <summary>Replaced, never changed in place (see <see cref="EngineEvent"/>).</summary>
    [NonSerialized]
    private Action<T>[]? _listeners;

    /// <summary>The wired calls' one-slot argument list, reused unless a call raises this event again meanwhile.</summary>
    [NonSerialized]
    private object?[]? _args;

    public void AddListener(Action<T> listener) => _listeners = ListenerArrays.With(_listeners, listener);

    public void RemoveListener(Action<T> listener) => _listeners = ListenerArrays.Without(_listeners, listener);

    public void RemoveAllListeners() => _listeners = null;

    public void AddPersistentListener(Component target, string methodName, object? argument = null) =>
        persistentCalls.Add(new PersistentCall { target = target, methodName = methodName, argument = argument });

    public int listenerCount => (_listeners?.Length ?? 0) + persistentCalls.Count;

    public void Invoke(T value)
    {
        if (persistentCalls.Count > 0)
        {
            var n = persistentCalls.Count;
            var calls = ArrayPool<PersistentCall>.Shared.Rent(n);
            persistentCalls.CopyTo(calls);
            // Made only for a call that goes through reflection (a value boxed into it); taken while in use, so a
            // nested raise of this event gets its own list.
            object?[]? args = null;
            try
            {
                for (var i = 0; i < n; i++)
                {
                    if (calls[i].TryInvoke(value))
                        continue;
                    if (args is null)
                    {
                        args = _args ?? new object?[1];
                        _args = null;
                        args[0] = value;
                    }
                    calls[i].Invoke(args);
                }
            }
            finally
            {
                ArrayPool<PersistentCall>.Shared.Return(calls, clearArray: true);
                if (args is not null)
                {
                    args[0] = null;
                    _args = args;
                }
            }
        }
        if (_listeners is not { } listeners)
            return;
        foreach (var l in listeners)
        {
            try
            {
                l(value);
            }
            catch (Exception e)
            {
                Debug.LogError($"event listener failed: {e}");
            }
        }
    }
}

/// <summary>Copy-on-write listener arrays: changing the listeners allocates, raising the event does not.</summary>
internal static class ListenerArrays
{
    public static TDelegate[] With<TDelegate>(TDelegate[]? current, TDelegate listener)
        where TDelegate : Delegate
    {
        if (current is null)
            return new[] { listener };
        var next = new TDelegate[current.Length + 1];
        current.CopyTo(next, 0);
        next[^1] = listener;
        return next;
    }

    /// <summary>Without the first listener equal to <paramref name="listener"/> (as List.Remove); null when none is left.</summary>
    public static TDelegate[]? Without<TDelegate>(TDelegate[]? current, TDelegate listener)
        where TDelegate : Delegate
    {
        if (current is null)
            return null;
        var i = Array.IndexOf(current, listener);
        if (i < 0)
            return current;
        if (current.Length == 1)
            return null;
        var next = new TDelegate[current.Length - 1];
        Array.Copy(current, 0, next, 0, i);
        Array.Copy(current, i + 1, next, i, current.Length - i - 1);
        return next;
    }
}
