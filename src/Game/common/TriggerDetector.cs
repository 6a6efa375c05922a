using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Forwards the trigger contacts of the volume it sits on to designer-wired handlers taking the other
/// collider, so one handler can serve several volumes.
/// </summary>
public class TriggerDetector : Behaviour
{
    /// <summary>A wired event with the other collider.</summary>
    [Serializable]
    public class TrigEvent : EngineEvent<Collider>
    {
    }

    public TrigEvent? Enter;
    public TrigEvent? Stay;
    public TrigEvent? Exit;

    protected override void Awake() => ContactRelay.PinBody(gameObject);

    protected override void OnTriggerEnter(Collider other) => Enter?.Invoke(other);

    protected override void OnTriggerStay(Collider other) => Stay?.Invoke(other);

    protected override void OnTriggerExit(Collider other) => Exit?.Invoke(other);
}
