namespace Furrow.Engine;

/// <summary>
/// Base of the UI components. Game code may derive from the controls (a custom button, a drop-down
/// without blocker) and override the public lifecycle methods freely: the toolkit's own bookkeeping runs
/// in engine hooks, so a subclass that forgets to call the base <c>OnEnable</c> still works.
/// </summary>
public abstract class UIBehaviour : Behaviour
{
    /// <summary>Enabled, alive and on an object active in the hierarchy.</summary>
    public virtual bool IsActive() => isActiveAndEnabled;

    /// <summary>Whether the toolkit should call <see cref="UiTick"/> every frame while this runs.</summary>
    private protected virtual bool WantsTick => false;

    private protected override void OnEngineEnable()
    {
        base.OnEngineEnable();
        if (!IsAlive || !EnabledRunning)
            return;
        var system = EventSystem.For(gameObject.Runtime);
        if (WantsTick)
            system.AddTicker(this);
        UiEnabled(system);
    }

    private protected override void OnEngineDisable(bool objectStopped)
    {
        base.OnEngineDisable(objectStopped);
        var system = EventSystem.For(gameObject.Runtime);
        if (WantsTick)
            system.RemoveTicker(this);
        UiDisabled(system);
    }

    /// <summary>After the component started running (and after the game's OnEnable).</summary>
    private protected virtual void UiEnabled(EventSystem system)
    {
    }

    /// <summary>After the component stopped running (and after the game's OnDisable).</summary>
    private protected virtual void UiDisabled(EventSystem system)
    {
    }

    /// <summary>
    /// Called by the event system once per frame after pointer events (<paramref name="unscaledDelta"/> the
    /// real frame time, seconds) and once more before drawing with 0, so that values set in Update show.
    /// </summary>
    internal virtual void UiTick(float unscaledDelta)
    {
    }
}
