using Furrow.Engine;

namespace Furrow.Game;

/// <summary>An implement that works the tiles its work volume touches.</summary>
public interface IWorkVolumeHandler
{
    /// <summary>A collider is in the work volume (entering it, or still in it this physics step).</summary>
    void WorkContact(Collider col);
}

/// <summary>
/// The work volume of an implement: hands every collider that enters or stays in it straight to the implement
/// it belongs to. A tile already under the machine when work starts is worked as soon as the machine moves.
/// Direct calls, no event wiring: this runs for every tile under the machine every physics step and makes no garbage.
/// </summary>
public sealed class WorkVolume : Behaviour
{
    private IWorkVolumeHandler? _handler;

    private IWorkVolumeHandler? Handler
    {
        get
        {
            if (_handler is null || _handler is EngineObject { IsAlive: false })
                _handler = GetComponentInParent<IWorkVolumeHandler>(true);
            return _handler;
        }
    }

    protected override void OnTriggerEnter(Collider other) => Handler?.WorkContact(other);

    protected override void OnTriggerStay(Collider other) => Handler?.WorkContact(other);
}
