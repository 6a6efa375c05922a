/*
 * Builds the tractor and the harvester from their templates and compares them with their design
 * records figure by figure, so a value that a template sets differently from its record fails
 * here. Machines feeds both names to each theory, and Of turns a name into its record and
 * template. One test places the machine, steps the host and reads its components; the other only
 * compares the record with the store catalogue.
 */
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.machines;

/// <summary>
/// A machine is tuned in its record alone: the built machine drives, weighs, films and stores by it, and the
/// store sells the record's variants under the record's category.
/// </summary>
public class MachineDesignTests
{
    public static TheoryData<string> Machines => new() { "Tractor", "Harvester" };

    /// <summary>
    /// Every name but "Tractor" gives the harvester, so a new name in Machines needs its own branch
    /// here or it would just test the harvester again.
    /// </summary>
    private static (MachineDesign Design, Prefab Template) Of(string machine) => machine == "Tractor"
        ? (MachineDesigns.Tractor, TractorTemplate.Create())
        : (MachineDesigns.Harvester, HarvesterTemplate.Create());

    [Theory]
    [MemberData(nameof(Machines))]
    public void TheBuiltMachineTakesEveryFigureFromItsRecord(string machine)
    {
        using var f = new GameFixture();
        var (design, template) = Of(machine);
        var go = EngineObject.Instantiate(template);
        f.Host.Step();

        Assert.Equal(design.Name, template.name);
        Assert.Equal("Vehicle", go.tag);
        Assert.Equal(design.Mass, go.GetComponent<Rigidbody>()!.mass);
        var car = go.GetComponent<vo_VehicleController>()!;
        var d = design.Drive;
        Assert.Equal(design.CentreOfMass, car.centerOfMass);
        Assert.Equal(design.MaxSpeed, car.maxSpeed);
        // The tuples are compared by position, so a figure added to one side must go in the same
        // place on the other.
        Assert.Equal(
            (d.MaxReverseSpeed, d.SpeedLimitBand, d.MotorTorque, d.BrakeTorque, d.HandbrakeTorque, d.EngineBrakeTorque, d.MaxSteerAngle, d.SteerAngleAtTopSpeed, d.AirDrag),
            (car.maxReverseSpeed, car.speedLimitBand, car.motorTorque, car.brakeTorque, car.handbrakeTorque, car.engineBrakeTorque, car.maxSteerAngle, car.steerAngleAtTopSpeed, car.airDrag));
        Assert.Equal(design.Wheels.Select(w => w.Name), car.wheels.Select(w => w.collider!.name));
        Assert.Equal(design.Wheels.Select(w => w.Radius), car.wheels.Select(w => w.collider!.radius));
        var views = go.GetComponent<CameraViews>()!.CamViews;
        Assert.Equal(design.Views().Select(v => (v.distance, v.height, v.lookAhead, v.isChild)), views.Select(v => (v.distance, v.height, v.lookAhead, v.isChild)));
        var figures = go.GetComponent<MachineFigures>()!;
        Assert.Equal(design.StoreCategory, figures.category);
        // The same instance is required, not just equal figures.
        Assert.Same(design.Delivered, figures.Applied);
        // The tractor has no such controller and passes without this check.
        if (go.GetComponent<HarvesterController>() is { } harvester)
            Assert.Equal(design.TankCapacity, harvester.MaxUnitStorage);
    }

    [Theory]
    [MemberData(nameof(Machines))]
    public void TheStoreSellsTheRecordsVariantsUnderItsCategory(string machine)
    {
        var design = Of(machine).Design;
        Assert.Same(design.Store, StoreCatalog.Categories[design.StoreCategory]);
        // The record's Mass is a thousandth of the variant's Weight: a Weight of 3000 needs a Mass
        // of 3.
        Assert.Equal(design.Delivered.Weight / 1000f, design.Mass);
        Assert.Equal(design.Delivered.Body, design.BodyColour);
    }
}
