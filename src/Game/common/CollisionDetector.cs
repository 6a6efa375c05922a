using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Forwards the solid contacts of the object it sits on to designer-wired handlers taking the contact report.</summary>
public class CollisionDetector : Behaviour
{
    /// <summary>A wired event with the contact report.</summary>
    [Serializable]
    public class ColEvent : EngineEvent<Collision>
    {
    }

    public ColEvent? Enter;
    public ColEvent? Stay;
    public ColEvent? Exit;

    protected override void Awake() => ContactRelay.PinBody(gameObject);

    protected override void OnCollisionEnter(Collision collision) => Enter?.Invoke(collision);

    protected override void OnCollisionStay(Collision collision) => Stay?.Invoke(collision);

    protected override void OnCollisionExit(Collision collision) => Exit?.Invoke(collision);
}
