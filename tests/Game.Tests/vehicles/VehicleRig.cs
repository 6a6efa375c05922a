using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.vehicles;

/// <summary>
/// One drivable machine from the real templates on a large static ground box (flat or tilted about x), on a
/// headless host that runs one fixed step per frame.
/// </summary>
public sealed class VehicleRig : IDisposable
{
    private readonly GameFixture _fixture = new();

    public VehicleRig(int vehicleId, float slopeDegrees = 0f, float heading = 0f, Vector3? at = null, bool playerControls = false,
        Action<IPreferenceStore>? prefs = null)
    {
        prefs?.Invoke(_fixture.Prefs);
        // Positive slopes rise towards +z.
        Slope = Rotation.Euler(-slopeDegrees, 0f, 0f);
        Ground = new GameObject("Fields");
        Ground.transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0f, -1f, 0f), Slope), Slope);
        Ground.AddComponent<BoxCollider>(b => b.size = new Vector3(1000f, 2f, 1000f));
        var start = Vector3.Transform(at ?? Vector3.Zero, Slope);
        Machine = EngineObject.Instantiate(MachineTemplates.All()[vehicleId], start,
            Quaternion.Concatenate(Rotation.Euler(0f, heading, 0f), Slope));
        Car = Machine.GetComponent<vo_VehicleController>()!;
        Body = Machine.GetComponent<Rigidbody>()!;
        PlayerInput = Machine.GetComponent<vo_VehicleInput>()!;
        // The tests write the inputs themselves, as the autopilot does; the player's controls stay out of it.
        PlayerInput.enabled = playerControls;
    }

    public HeadlessHost Host => _fixture.Host;

    public GameObject Ground { get; }

    public Quaternion Slope { get; }

    public GameObject Machine { get; }

    public vo_VehicleController Car { get; }

    public Rigidbody Body { get; }

    public vo_VehicleInput PlayerInput { get; }

    public Vector3 Position => Machine.transform.position;

    /// <summary>Speed of the body along its forward axis, m/s (what the vehicle should report).</summary>
    public float BodySpeed => Vector3.Dot(Body.velocity, Machine.transform.forward);

    public IEnumerable<WheelCollider> Wheels => Car.wheels.Select(w => w.collider!);

    public void Steps(int n) => Host.Step(n, Time.fixedDeltaTime);

    public void Seconds(float s) => Steps((int)MathF.Round(s / Time.fixedDeltaTime));

    /// <summary>Steps with the body kept awake, so that sleeping cannot hide a slow creep.</summary>
    public void SecondsAwake(float s)
    {
        var n = (int)MathF.Round(s / Time.fixedDeltaTime);
        for (var i = 0; i < n; i++)
        {
            Body.WakeUp();
            Steps(1);
        }
    }

    public void Drive(float throttle = 0f, float brake = 0f, float handbrake = 0f, float steer = 0f)
    {
        Car.throttleInput = throttle;
        Car.brakeInput = brake;
        Car.handbrakeInput = handbrake;
        Car.steerInput = steer;
    }

    /// <summary>Lets the machine settle on its springs, then drives straight at full throttle until it is at its limit.</summary>
    public void ReachTopSpeed()
    {
        Seconds(0.5f);
        Drive(throttle: 1f);
        var limit = Car.maxSpeed * 0.97f;
        Assert.True(Host.StepUntil(() => Car.speed >= limit, 1000, Time.fixedDeltaTime),
            $"{Machine.name} never reached {limit} m/s (at {Car.speed})");
    }

    public void Dispose() => _fixture.Dispose();
}
