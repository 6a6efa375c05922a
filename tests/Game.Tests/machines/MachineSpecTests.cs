/*
 * Compares the built tractor and harvester with their spec records and those records with the
 * store catalogue, so each figure has to agree wherever it is used. Both theories run once per
 * name in Machines and get the record and a fresh template from Of. The first instantiates the
 * template and steps the host before it reads the components; the second needs only the record.
 */
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.machines;

/// <summary>
/// A machine is tuned in its record alone: the built machine drives, weighs, films and stores by it, and the
/// store sells the record's variants under the record's category.
/// </summary>
public class MachineSpecTests
{
    public static TheoryData<string> Machines => new() { "Tractor", "Harvester" };

    /// <summary>
    /// A name that is not "Tractor" falls through to the harvester, so a third machine must get a
    /// branch here as well as an entry in Machines.
    /// </summary>
    private static (MachineSpec Spec, Prefab Template) Of(string machine) => machine == "Tractor"
        ? (MachineSpecs.Tractor, TractorTemplate.Create())
        : (MachineSpecs.Harvester, HarvesterTemplate.Create());

    [Theory]
    [MemberData(nameof(Machines))]
    public void TheBuiltMachineTakesEveryFigureFromItsRecord(string machine)
    {
        using var f = new GameFixture();
        var (spec, template) = Of(machine);
        var go = EngineObject.Instantiate(template);
        f.Host.Step();

        Assert.Equal(spec.Name, template.name);
        Assert.Equal("Vehicle", go.tag);
        Assert.Equal(spec.Mass, go.GetComponent<Rigidbody>()!.mass);
        var car = go.GetComponent<vo_VehicleController>()!;
        var d = spec.Drive;
        Assert.Equal(spec.CentreOfMass, car.centerOfMass);
        Assert.Equal(spec.MaxSpeed, car.maxSpeed);
        Assert.Equal(
            (d.MaxReverseSpeed, d.SpeedLimitBand, d.MotorTorque, d.BrakeTorque, d.HandbrakeTorque, d.EngineBrakeTorque, d.MaxSteerAngle, d.SteerAngleAtTopSpeed, d.AirDrag),
            (car.maxReverseSpeed, car.speedLimitBand, car.motorTorque, car.brakeTorque, car.handbrakeTorque, car.engineBrakeTorque, car.maxSteerAngle, car.steerAngleAtTopSpeed, car.airDrag));
        // Sequences are compared in order and length, so the wheels must be built in the order the
        // record lists them.
        Assert.Equal(spec.Wheels.Select(w => w.Name), car.wheels.Select(w => w.collider!.name));
        Assert.Equal(spec.Wheels.Select(w => w.Radius), car.wheels.Select(w => w.collider!.radius));
        var views = go.GetComponent<CameraViews>()!.CamViews;
        Assert.Equal(spec.Views().Select(v => (v.distance, v.height, v.lookAhead, v.isChild)), views.Select(v => (v.distance, v.height, v.lookAhead, v.isChild)));
        var figures = go.GetComponent<MachineFigures>()!;
        Assert.Equal(spec.StoreCategory, figures.category);
        // Checks for the very object the record holds; a copy with equal figures would fail.
        Assert.Same(spec.Delivered, figures.Applied);
        // Tank capacity is compared only where the machine carries a harvester controller.
        if (go.GetComponent<HarvesterController>() is { } harvester)
            Assert.Equal(spec.TankCapacity, harvester.MaxUnitStorage);
    }

    [Theory]
    [MemberData(nameof(Machines))]
    public void TheStoreSellsTheRecordsVariantsUnderItsCategory(string machine)
    {
        var spec = Of(machine).Spec;
        Assert.Same(spec.Store, StoreCatalog.Categories[spec.StoreCategory]);
        // Weight is divided by 1000 to give Mass, so 4500 in the variant goes with 4.5 in the
        // record.
        Assert.Equal(spec.Delivered.Weight / 1000f, spec.Mass);
        Assert.Equal(spec.Delivered.Body, spec.BodyColour);
    }
}
