using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The arrow on a vehicle (above the cab) that turns to face the current finish point wherever the
/// vehicle goes. Without a target it keeps whatever rotation it has.
/// </summary>
public partial class Arrow : Behaviour
{
    public Transform? target;

    public void SetTarget(Transform _target) => target = _target;

    // The machine has moved in this frame's fixed steps, which run before Update.
    protected override void Update()
    {
        if (target is { IsAlive: true })
            transform.LookAt(target.position, Vector3.UnitY);
    }
}
