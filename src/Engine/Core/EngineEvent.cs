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
        }
        var parameters = _cached.GetParameters();
        object?[] callArgs;
        if (parameters.Length == 0)
            callArgs = Array.Empty<object?>();
        else if (argument is not null && parameters.Length == 1)
            callArgs = new[] { argument };
        else
            callArgs = args.Length == parameters.Length ? args : new object?[parameters.Length];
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

    [NonSerialized]
    private List<Action>? _listeners;

    public void AddListener(Action listener) => (_listeners ??= new List<Action>()).Add(listener);

    public void RemoveListener(Action listener) => _listeners?.Remove(listener);

    public void RemoveAllListeners() => _listeners?.Clear();

    /// <summary>Wires a call to a public method of a component, as a designer would.</summary>
    public void AddPersistentListener(Component target, string methodName, object? argument = null) =>
        persistentCalls.Add(new PersistentCall { target = target, methodName = methodName, argument = argument });

    public int listenerCount => (_listeners?.Count ?? 0) + persistentCalls.Count;

    public void Invoke()
    {
        foreach (var call in persistentCalls.ToArray())
            call.Invoke(Array.Empty<object?>());
        if (_listeners is null)
            return;
        foreach (var l in _listeners.ToArray())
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

    [NonSerialized]
    private List<Action<T>>? _listeners;

    public void AddListener(Action<T> listener) => (_listeners ??= new List<Action<T>>()).Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners?.Remove(listener);

    public void RemoveAllListeners() => _listeners?.Clear();

    public void AddPersistentListener(Component target, string methodName, object? argument = null) =>
        persistentCalls.Add(new PersistentCall { target = target, methodName = methodName, argument = argument });

    public int listenerCount => (_listeners?.Count ?? 0) + persistentCalls.Count;

    public void Invoke(T value)
    {
        var args = new object?[] { value };
        foreach (var call in persistentCalls.ToArray())
            call.Invoke(args);
        if (_listeners is null)
            return;
        foreach (var l in _listeners.ToArray())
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
