using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The finish-point volume: forwards its trigger contacts to the callbacks the game manager installs.</summary>
public class FinishPoint : Behaviour
{
    public Action<Collider>? TriggerEnter;
    public Action<Collider>? TriggerStay;
    public Action<Collider>? TriggerExit;

    protected override void OnTriggerEnter(Collider other) => TriggerEnter?.Invoke(other);

    protected override void OnTriggerStay(Collider other) => TriggerStay?.Invoke(other);

    protected override void OnTriggerExit(Collider other) => TriggerExit?.Invoke(other);
}
