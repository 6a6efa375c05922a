using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.vehicles;

/// <summary>
/// The real tractor and tipping trailer templates on a large flat ground, the trailer's drawbar eye on the
/// tractor's hitch point and joined there as the hitch joins them: locked linear motion, yaw ±80°, pitch ±25°,
/// roll ±10°. The tractor is driven through its inputs, one fixed step per frame.
/// </summary>
public sealed class TowRig : IDisposable
{
    public const float YawLimit = 80f;
    public const float PitchLimit = 25f;
    public const float RollLimit = 10f;

    private readonly GameFixture _fixture = new();

    /// <param name="handOver">Whether the chassis is told its towing vehicle (the hitch does so when it joins them).</param>
    public TowRig(bool hitch = true, float heading = 0f, bool handOver = true)
    {
        Ground = FlatGround.Lay(1000f);
        var turn = Rotation.Euler(0f, heading, 0f);
        Tractor = FlatGround.Place(VehicleIds.Tractor, heading: heading);
        Car = Tractor.GetComponent<vo_VehicleController>()!;
        TractorBody = Tractor.GetComponent<Rigidbody>()!;
        Tractor.GetComponent<vo_VehicleInput>()!.enabled = false;
        var hitchPoint = Tractor.GetComponentsInChildren<Transform>(true).First(x => x.name == "HitchPoint");
        var at = hitchPoint.position - Vector3.Transform(TrailerTemplate.HitchEye, turn);
        Trailer = FlatGround.Place(VehicleIds.TippingTrailer, heading: heading, at: at);
        Chassis = Trailer.GetComponent<vo_Trailler>()!;
        TrailerBody = Trailer.GetComponent<Rigidbody>()!;
        if (hitch)
            Hitch(handOver);
    }

    public HeadlessHost Host => _fixture.Host;

    public GameObject Ground { get; }

    public GameObject Tractor { get; }

    public vo_VehicleController Car { get; }

    public Rigidbody TractorBody { get; }

    public GameObject Trailer { get; }

    public vo_Trailler Chassis { get; }

    public Rigidbody TrailerBody { get; }

    public ConfigurableJoint? Joint { get; private set; }

    public IEnumerable<vo_WheelCollider> Wheels => Chassis.wheels.Select(w => w.wheelCollider!);

    public void Hitch(bool handOver = true)
    {
        Joint = Trailer.AddComponent<ConfigurableJoint>(j =>
        {
            j.connectedBody = TractorBody;
            j.anchor = TrailerTemplate.HitchEye;
            j.axis = Vector3.UnitZ;
            j.secondaryAxis = Vector3.UnitY;
            j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Locked;
            j.angularXMotion = j.angularYMotion = j.angularZMotion = ConfigurableJointMotion.Limited;
            j.lowAngularXLimit = new JointLimit(-RollLimit);
            j.highAngularXLimit = new JointLimit(RollLimit);
            j.angularYLimit = new JointLimit(YawLimit);
            j.angularZLimit = new JointLimit(PitchLimit);
        });
        if (handOver)
            Chassis.TowWith(Car);
        // While a towed machine is on, the tractor is held to the speed it can be towed at.
        Car.maxSpeed = MathF.Min(Car.maxSpeed, Chassis.MaxTowSpeed);
    }

    /// <summary>Distance between the drawbar eye and the tractor's hitch point, metres.</summary>
    public float Gap() => Joint is null
        ? float.NaN
        : Vector3.Distance(Trailer.transform.TransformPoint(Joint.anchor), Tractor.transform.TransformPoint(Joint.connectedAnchor));

    /// <summary>Trailer attitude relative to the tractor: (pitch, yaw, roll), signed degrees.</summary>
    public Vector3 Relative()
    {
        var e = (Quaternion.Inverse(Tractor.transform.rotation) * Trailer.transform.rotation).ToEulerAngles();
        return new Vector3(Signed(e.X), Signed(e.Y), Signed(e.Z));

        static float Signed(float a) => a > 180f ? a - 360f : a;
    }

    public bool AllFinite() =>
        Finite(TractorBody.position) && Finite(TrailerBody.position) && Finite(TractorBody.velocity) && Finite(TrailerBody.velocity) &&
        Finite(TractorBody.angularVelocity) && Finite(TrailerBody.angularVelocity);

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public void Drive(float throttle = 0f, float brake = 0f, float steer = 0f)
    {
        Car.throttleInput = throttle;
        Car.brakeInput = brake;
        Car.handbrakeInput = 0f;
        Car.steerInput = steer;
    }

    public void Steps(int n) => Host.Step(n, Time.fixedDeltaTime);

    public int StepsOf(float seconds) => (int)MathF.Round(seconds / Time.fixedDeltaTime);

    public void Dispose() => _fixture.Dispose();
}
