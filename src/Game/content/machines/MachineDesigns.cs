using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// How a machine's engine, brakes and steering are tuned, as its <see cref="vo_VehicleController"/> takes
/// them with masses in tonnes: speeds m/s, torques kN·m, angles degrees. The top speed is not here: it is
/// the store variant's (<see cref="MachineFigures"/>), and the torque is for the delivered variant's power.
/// </summary>
internal sealed record DriveDesign(
    float MaxReverseSpeed, float SpeedLimitBand, float MotorTorque, float BrakeTorque, float HandbrakeTorque,
    float EngineBrakeTorque, float MaxSteerAngle, float SteerAngleAtTopSpeed, float AirDrag = 0.003f);

/// <summary>
/// Everything a designer tunes on one drivable machine: its store category and variants (the first is the
/// machine as the farm delivers it, which sets the template's mass, top speed and paint), the centre of
/// mass, the wheels, the drive, the camera views (0 high, 1 chase, 2 cab), the grain tank and the fuel tank
/// (units in a full tank, seconds of held throttle it lasts). The
/// templates build the machine from this record and nothing else decides these figures.
/// </summary>
internal sealed record MachineDesign(
    string Name, int StoreCategory, StoreCatalog.Category Store, Vector3 CentreOfMass, WheelDesign[] Wheels,
    DriveDesign Drive, Func<CamConfig[]> Views, float TankCapacity = 0f,
    float FuelCapacity = FuelTanks.Capacity, float FuelThrottleSeconds = FuelTanks.ThrottleSeconds)
{
    /// <summary>The variant the template is tuned for (element 0, owned from the start).</summary>
    public StoreCatalog.Variant Delivered => Store.Variants[0];

    /// <summary>Tonnes.</summary>
    public float Mass => Delivered.Weight / 1000f;

    /// <summary>m/s.</summary>
    public float MaxSpeed => Delivered.Speed / 3.6f;

    public Color BodyColour => Delivered.Body;

    public Color TrimColour => Delivered.Trim;

    /// <summary>The front axle's left wheel: where the model's front fenders and axle sit (first in the list).</summary>
    public WheelDesign Front => Wheels[0];

    /// <summary>The rear axle's left wheel (third in the list).</summary>
    public WheelDesign Rear => Wheels[2];
}

/// <summary>
/// The two drivable machines. Store prices in cash, power hp, top speed km/h, mass kg; wheel figures as
/// <see cref="WheelDesign"/> takes them. Camera views assume the machine's origin on the ground under its
/// middle and a rig whose pivot carries the camera (vertical field of view about 55 degrees, landscape
/// screen); a machine placed by the level starts on the chase view. The outer rigs look at the machine's
/// origin and the pivot tilt lifts the view so the machine sits low in the picture; the cab views put the
/// eye at the windscreen and look at the ground well ahead (<see cref="CamConfig.lookAhead"/>).
/// </summary>
internal static class MachineDesigns
{
    private const float TractorFrontZ = 1.55f;
    private const float TractorRearZ = -0.9f;
    private const float TractorFrontRadius = 0.48f;
    private const float TractorRearRadius = 0.78f;

    /// <summary>A 5 t four-wheel-drive tractor about 4.2 m long and 3 m high, steering with its small front wheels.</summary>
    public static readonly MachineDesign Tractor = new(
        "Tractor", StoreCatalog.TractorCategory,
        new("TRACTORS", new StoreCatalog.Variant[]
        {
            new("FURROW T-120 FARM RED", 1000f, new Color(0.74f, 0.1f, 0.08f), new Color(0.92f, 0.9f, 0.82f), Hp: 120, Speed: 40, Weight: 5000),
            new("FURROW T-135 MEADOW GREEN", 2500f, new Color(0.16f, 0.42f, 0.14f), new Color(0.95f, 0.8f, 0.12f), Hp: 135, Speed: 42, Weight: 5200),
            new("FURROW T-150 HARBOUR BLUE", 4000f, new Color(0.1f, 0.27f, 0.62f), new Color(0.86f, 0.87f, 0.89f), Hp: 150, Speed: 45, Weight: 5400),
            new("FURROW T-175 SUNSET ORANGE", 6000f, new Color(0.9f, 0.42f, 0.06f), new Color(0.16f, 0.16f, 0.18f), Hp: 175, Speed: 50, Weight: 5700),
        }),
        CentreOfMass: new(0f, 0.55f, 0.1f),
        Wheels: new WheelDesign[]
        {
            new("WheelFL", -0.88f, TractorFrontZ, TractorFrontRadius, 0.34f, 0.2f, 110f, 11f, Steer: 1f, Motor: true, Handbrake: false),
            new("WheelFR", 0.88f, TractorFrontZ, TractorFrontRadius, 0.34f, 0.2f, 110f, 11f, Steer: 1f, Motor: true, Handbrake: false),
            new("WheelRL", -0.98f, TractorRearZ, TractorRearRadius, 0.5f, 0.2f, 160f, 16f, Steer: 0f, Motor: true, Handbrake: true),
            new("WheelRR", 0.98f, TractorRearZ, TractorRearRadius, 0.5f, 0.2f, 160f, 16f, Steer: 0f, Motor: true, Handbrake: true),
        },
        Drive: new(MaxReverseSpeed: 4f, SpeedLimitBand: 0.5f, MotorTorque: 2.2f, BrakeTorque: 16f, HandbrakeTorque: 20f,
            EngineBrakeTorque: 1f, MaxSteerAngle: 35f, SteerAngleAtTopSpeed: 9f),
        Views: () => new[]
        {
            // High: 13 m back, 10 m up, looking 30 degrees down: the machine, its implement and the field 8 m past the front.
            new CamConfig { distance = 13f, height = 10f, rotationDamping = 2f, heightDamping = 1.5f, pivotRotation = new Vector3(-8f, 0f, 0f) },
            // Chase: 9 m back and 5.5 m up, high enough to see over a 3 m roof to the ground 15 m past the front.
            new CamConfig { distance = 9f, height = 5.5f, rotationDamping = 3f, heightDamping = 2f, pivotRotation = new Vector3(-12f, 0f, 0f) },
            // Cab: the eye at the front of the cab, just past the windscreen and the exhaust stack (0.75 m ahead of
            // the middle, 2.4 m up), looking along the bonnet at the ground 12 m ahead: about 12 degrees down.
            new CamConfig { distance = -0.75f, height = 2.4f, rotationDamping = 20f, heightDamping = 20f, lookAhead = 12f, isChild = true },
        });

    private const float HarvesterFrontZ = 0.9f;
    private const float HarvesterRearZ = -2.5f;
    private const float HarvesterFrontRadius = 0.82f;
    private const float HarvesterRearRadius = 0.52f;

    /// <summary>
    /// A 9 t combine about 8 m long and 4 m high on big driven front wheels, steering with its small rear
    /// wheels as combines do.
    /// </summary>
    public static readonly MachineDesign Harvester = new(
        "Harvester", StoreCatalog.HarvesterCategory,
        new("HARVESTERS", new StoreCatalog.Variant[]
        {
            new("FURROW H-300 FIELD GREEN", 3000f, new Color(0.16f, 0.5f, 0.18f), new Color(0.95f, 0.8f, 0.12f), Hp: 300, Speed: 15, Weight: 9000),
            new("FURROW H-340 HARVEST RED", 5000f, new Color(0.68f, 0.09f, 0.07f), new Color(0.84f, 0.84f, 0.84f), Hp: 340, Speed: 16, Weight: 9400),
            new("FURROW H-380 GOLDEN WHEAT", 8000f, new Color(0.9f, 0.7f, 0.12f), new Color(0.14f, 0.14f, 0.14f), Hp: 380, Speed: 18, Weight: 9800),
        }),
        CentreOfMass: new(0f, 0.85f, 0.1f),
        Wheels: new WheelDesign[]
        {
            new("WheelFL", -1.42f, HarvesterFrontZ, HarvesterFrontRadius, 0.6f, 0.2f, 320f, 34f, Steer: 0f, Motor: true, Handbrake: true),
            new("WheelFR", 1.42f, HarvesterFrontZ, HarvesterFrontRadius, 0.6f, 0.2f, 320f, 34f, Steer: 0f, Motor: true, Handbrake: true),
            new("WheelRL", -1.2f, HarvesterRearZ, HarvesterRearRadius, 0.36f, 0.22f, 130f, 13f, Steer: -1f, Motor: false, Handbrake: false),
            new("WheelRR", 1.2f, HarvesterRearZ, HarvesterRearRadius, 0.36f, 0.22f, 130f, 13f, Steer: -1f, Motor: false, Handbrake: false),
        },
        // Field speeds: working speed (8-10 km/h) about 1.5 s after the pedal goes down. Rear-axle steering
        // with a tight lock: about 6 m from the turning centre to the middle of the front axle at working
        // speed, so a U-turn onto the next 6 m strip is one small loop at the headland.
        Drive: new(MaxReverseSpeed: 2.5f, SpeedLimitBand: 0.4f, MotorTorque: 8f, BrakeTorque: 30f, HandbrakeTorque: 40f,
            EngineBrakeTorque: 2.5f, MaxSteerAngle: 40f, SteerAngleAtTopSpeed: 28f, AirDrag: 0.006f),
        Views: () => new[]
        {
            // High: 16 m back, 15 m up, looking 33 degrees down; over the roof to the crop 8 m past the header.
            new CamConfig { distance = 16f, height = 15f, rotationDamping = 2f, heightDamping = 1.5f, pivotRotation = new Vector3(-10f, 0f, 0f) },
            // Chase: 13 m back, 9 m up: over the 4 m grain tank to the crop 15 m past the header.
            new CamConfig { distance = 13f, height = 9f, rotationDamping = 2.5f, heightDamping = 2f, pivotRotation = new Vector3(-14f, 0f, 0f) },
            // Cab: the eye at the front of the cab, just past the windscreen (2.85 m ahead of the middle, 3.4 m up),
            // looking over the header (its ends in sight, to line up the next pass) at the crop 15 m ahead: about
            // 15 degrees down.
            new CamConfig { distance = -2.85f, height = 3.4f, rotationDamping = 20f, heightDamping = 20f, lookAhead = 15f, isChild = true },
        },
        // What the grain tank holds before it counts as full (HarvesterController.MaxUnitStorage).
        TankCapacity: 500f);
}
