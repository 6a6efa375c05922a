using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The arrow on a vehicle that turns to face the current finish point.</summary>
public partial class Arrow : Behaviour
{
    public Transform? target;

    public void SetTarget(Transform _target) => target = _target;
}
