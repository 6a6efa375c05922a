using System.Collections;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The named analogue axes the driven vehicle reads ("Horizontal", "Vertical", ...). Sources register
/// an axis when they are enabled; a held source ramps its axis towards its own target at its own rate
/// and a released one ramps it back to 0, one fixed step at a time. One instance, kept across scenes.
/// </summary>
public class InputController : Singleton<InputController>
{
    /// <summary>One axis: its value and the ramp routines last started for it.</summary>
    public sealed class AxisValue
    {
        public float value;

        /// <summary>The ramp-up routine last started (null if none).</summary>
        public Coroutine? coStart;

        /// <summary>The ramp-down routine last started (null if none).</summary>
        public Coroutine? coEnd;
    }

    /// <summary>Axis name (case-sensitive) to its entry.</summary>
    public Dictionary<string, AxisValue> Triggers = new();

    // Every ramp step waits for the next fixed step; one wait object serves all of them.
    private static readonly WaitForFixedUpdate NextFixedStep = new();

    // Sources pressed and not yet released, so one source can see whether another still holds its axis.
    private readonly List<IButtonAxis> _held = new();

    /// <summary>A fresh entry (value 0) under the source's name, replacing any entry of that name.</summary>
    public void Register(IButtonAxis input)
    {
        if (input?.name is null)
            return;
        Triggers[input.name] = new AxisValue();
    }

    /// <summary>Starts ramping the source's axis towards <see cref="IButtonAxis.axisValue"/>.</summary>
    public void OnPointerDown(IButtonAxis input)
    {
        if (input?.name is null || !Triggers.TryGetValue(input.name, out var axis) || !isActiveAndEnabled)
            return;
        if (!_held.Contains(input))
            _held.Add(input);
        axis.coStart = StartCoroutine(RampUp(axis, input));
    }

    /// <summary>Starts ramping the source's axis back to 0 at the source's rate.</summary>
    public void OnPointerUp(IButtonAxis input)
    {
        if (input is null)
            return;
        _held.Remove(input);
        if (input.name is null || !Triggers.TryGetValue(input.name, out var axis) || !isActiveAndEnabled)
            return;
        axis.coEnd = StartCoroutine(RampDown(axis, input));
    }

    /// <summary>Sets a registered axis at once; an unregistered name is ignored.</summary>
    public static void SetValue(string name, float value)
    {
        if (name is not null && Live is { } controller && controller.Triggers.TryGetValue(name, out var axis))
            axis.value = value;
    }

    /// <summary>The axis's value, 0 for a name that is not registered.</summary>
    public static float AxisInput(string axisName) =>
        axisName is not null && Live is { } controller && controller.Triggers.TryGetValue(axisName, out var axis) ? axis.value : 0f;

    /// <summary>Another source than <paramref name="except"/> that is pressed on the same axis, if any.</summary>
    internal IButtonAxis? HeldOther(string name, IButtonAxis except)
    {
        foreach (var source in _held)
        {
            if (source != except && source.name == name)
                return source;
        }
        return null;
    }

    // Reads never create the controller: with none there is no registered axis either.
    private static InputController? Live => Alive(instance) ? instance : null;

    protected override void OnDisable()
    {
        Triggers.Clear();
        _held.Clear();
    }

    // The first step runs inside the press with the frame's time step, later ones after each fixed step.
    private IEnumerator RampUp(AxisValue axis, IButtonAxis source)
    {
        Stop(axis.coEnd);
        while (axis.value != source.axisValue)
        {
            axis.value = Mathf.MoveTowards(axis.value, source.axisValue, Time.deltaTime * source.sensitivity);
            yield return NextFixedStep;
        }
    }

    private IEnumerator RampDown(AxisValue axis, IButtonAxis source)
    {
        Stop(axis.coStart);
        while (axis.value != 0f)
        {
            axis.value = Mathf.MoveTowards(axis.value, 0f, Time.deltaTime * source.sensitivity);
            yield return NextFixedStep;
        }
        axis.value = 0f;
    }

    private void Stop(Coroutine? routine)
    {
        if (routine is not null && !routine.IsDone)
            StopCoroutine(routine);
    }
}
