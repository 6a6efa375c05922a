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

        // The axis's two ramps, run again at every press and release (made with the axis, or at its first press).
        internal Ramp? Up;
        internal Ramp? Down;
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
        Triggers[input.name] = new AxisValue { Up = new Ramp(this, up: true), Down = new Ramp(this, up: false) };
    }

    /// <summary>Starts ramping the source's axis towards <see cref="IButtonAxis.axisValue"/>.</summary>
    public void OnPointerDown(IButtonAxis input)
    {
        if (input?.name is null || !Triggers.TryGetValue(input.name, out var axis) || !isActiveAndEnabled)
            return;
        if (!_held.Contains(input))
            _held.Add(input);
        axis.coStart = StartRamp(axis.Up ??= new Ramp(this, up: true), axis, input);
    }

    /// <summary>Starts ramping the source's axis back to 0 at the source's rate.</summary>
    public void OnPointerUp(IButtonAxis input)
    {
        if (input is null)
            return;
        _held.Remove(input);
        if (input.name is null || !Triggers.TryGetValue(input.name, out var axis) || !isActiveAndEnabled)
            return;
        axis.coEnd = StartRamp(axis.Down ??= new Ramp(this, up: false), axis, input);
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

    /// <summary>
    /// Runs the axis's ramp on its own handle; while that one still runs (a second source pressed on the
    /// same axis), a ramp of its own runs beside it, as a new routine would.
    /// </summary>
    private Coroutine StartRamp(Ramp ramp, AxisValue axis, IButtonAxis source)
    {
        if (ramp.Handle is { IsDone: false })
            return StartCoroutine(new Ramp(this, ramp.Rises).Begin(axis, source));
        ramp.Handle = StartCoroutine(ramp.Begin(axis, source), ramp.Handle ??= ReserveCoroutine());
        return ramp.Handle;
    }

    /// <summary>
    /// A ramp of an axis towards its source's value (up) or back to 0 (down), one step per fixed step: it first
    /// stops the ramp the other way, then steps inside the press with the frame's time step, later after each
    /// fixed step. One object per axis and way, run again at every press.
    /// </summary>
    internal sealed class Ramp(InputController owner, bool up) : IEnumerator
    {
        private AxisValue _axis = null!;
        private IButtonAxis _source = null!;
        private int _step = -1;

        /// <summary>The handle it runs on, kept to run it again.</summary>
        public Coroutine? Handle;

        public bool Rises => up;

        public Ramp Begin(AxisValue axis, IButtonAxis source)
        {
            (_axis, _source, _step) = (axis, source, 0);
            return this;
        }

        public object? Current => _step == 1 ? NextFixedStep : null;

        public bool MoveNext()
        {
            if (_step == 0)
            {
                owner.Stop(up ? _axis.coEnd : _axis.coStart);
                _step = 1;
            }
            else if (_step < 0)
            {
                return false;
            }
            var target = up ? _source.axisValue : 0f;
            if (_axis.value != target)
            {
                _axis.value = Mathf.MoveTowards(_axis.value, target, Time.deltaTime * _source.sensitivity);
                return true;
            }
            if (!up)
                _axis.value = 0f;
            _step = -1;
            return false;
        }

        public void Reset() => throw new NotSupportedException("run it again with Begin");
    }

    private void Stop(Coroutine? routine)
    {
        if (routine is not null && !routine.IsDone)
            StopCoroutine(routine);
    }
}
