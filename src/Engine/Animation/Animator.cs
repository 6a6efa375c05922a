namespace Furrow.Engine;

/// <summary>
/// Named animation parameters (bools, floats, ints, triggers) that motion drivers on the object and its
/// children read each frame. Behaviours on the same object get <c>OnAnimatorIK</c> after the drivers ran
/// when <see cref="ikPass"/> is on: they set goals and weights for the figure's <see cref="limbs"/>, which are then
/// solved from the limbs' rest pose (Animator.IK.cs).
/// </summary>
public sealed partial class Animator : Behaviour
{
    private readonly Dictionary<string, float> _values = new();
    private readonly HashSet<string> _triggers = new();
    private readonly List<Behaviour> _ikListeners = new();

    /// <summary>Playback speed of the drivers (0 freezes them).</summary>
    public float speed = 1f;

    /// <summary>Call OnAnimatorIK(0) on the object's behaviours every frame, then solve the limbs' goals.</summary>
    public bool ikPass;

    public void SetBool(string name, bool value) => _values[name] = value ? 1f : 0f;

    public bool GetBool(string name) => _values.TryGetValue(name, out var v) && v != 0f;

    public void SetFloat(string name, float value) => _values[name] = float.IsFinite(value) ? value : 0f;

    public float GetFloat(string name) => _values.TryGetValue(name, out var v) ? v : 0f;

    public void SetInteger(string name, int value) => _values[name] = value;

    public int GetInteger(string name) => _values.TryGetValue(name, out var v) ? (int)v : 0;

    /// <summary>A one-shot flag: true until a driver consumes it.</summary>
    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <summary>True once per trigger set; the caller consumes it.</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);

    public bool HasParameter(string name) => _values.ContainsKey(name) || _triggers.Contains(name);

    protected override void LateUpdate()
    {
        if (!ikPass)
            return;
        RestoreLimbs();
        _ikListeners.Clear();
        gameObject.GetComponents(_ikListeners);
        foreach (var b in _ikListeners)
        {
            if (b != this && b.isActiveAndEnabled)
            {
                try
                {
                    b.OnAnimatorIK(0);
                }
                catch (Exception e)
                {
                    b.LogFailure(e);
                }
            }
        }
        SolveLimbs();
    }
}
