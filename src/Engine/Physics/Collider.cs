namespace Furrow.Engine;

/// <summary>Base of every collider shape.</summary>
public abstract class Collider : Component
{
    public bool enabled
    {
        get => EnabledFlag;
        set => SetEnabled(value);
    }
}
