using Furrow.Engine;

namespace Furrow.Game.Tests.camera;

/// <summary>A stand-in machine whose signed speed the test sets; it can also drive itself in Update.</summary>
public sealed class FakeVehicle : Behaviour, IVehicleInput
{
    public GameObject game_Object => gameObject;
    public float steerInput { get; set; }
    public float throttleInput { get; set; }
    public float brakeInput { get; set; }
    public float handbrakeInput { get; set; }
    public bool isFuelEnded { get; set; }
    public bool IsAIActive { get; set; }
    public float speed { get; set; }
    public WheelCollider? wheelCollider => null;

    /// <summary>Moved along its forward axis by this many metres every Update.</summary>
    public float stepPerFrame;

    protected override void Update()
    {
        if (stepPerFrame != 0f)
            transform.position += transform.forward * stepPerFrame;
    }
}
