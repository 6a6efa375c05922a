/*
 * Holds the level list as static data, built from a few shared places and three checkpoint
 * helpers. A row names its vehicle, start, allowed count and then its checkpoints in driving
 * order: harvester rows go straight to FieldWork, while tractor rows Pick an implement or trailer
 * first and end in FieldWork or Deliver. Because rows share the same Spot fields, moving one place
 * moves it in each level that uses it. The fields initialise from top to bottom, so the places
 * must stay above Levels.
 */
namespace Furrow.Game.Content;

/// <summary>
/// The 20 levels. Places refer to the farm's layout: the farmyard around the origin, field 0 north-east
/// of it, the grain barn (delivery point) to the west.
/// </summary>
public static class LevelTable
{
    // Where things stand on the farm.
    public static readonly Spot YardStart = new(0f, -6f, 0f);
    public static readonly Spot FieldGate = new(0f, 34f, 0f);
    /// <summary>
    /// 8 m south of FieldGate (z 26 against 34) and facing it, so a harvester level begins with a
    /// short straight drive north.
    /// </summary>
    public static readonly Spot HarvesterStart = new(0f, 26f, 0f);
    // Implements and the trailer park either side of the tractor's start facing north, hitch first: the
    // tractor drives past, lines up in front of the hitch and backs in, with the yard gate straight ahead.
    public static readonly Spot ImplementBay = new(-6f, -2f, 0f);
    /// <summary>
    /// Mirrors ImplementBay across the tractor's line: 6 m to the east and 4 m ahead of YardStart
    /// (z -2 against -6).
    /// </summary>
    public static readonly Spot TrailerBay = new(6f, -2f, 0f);
    /// <summary>
    /// Heading 270 faces west, so the marker points away from the yard, in the direction a tractor
    /// arrives from it.
    /// </summary>
    public static readonly Spot BarnDoor = new(-46f, 8f, 270f);

    /// <summary>
    /// Leaves both flags false and VehicleId at 0, which is also VehicleIds.Tractor, so the id
    /// alone does not tell whether a checkpoint concerns a vehicle.
    /// </summary>
    private static CheckPointData FieldWork() => new(FieldGate);

    /// <summary>
    /// The place must be the bay where that vehicle stands: TrailerBay for the tipping trailer,
    /// ImplementBay for the field implements. Nothing here checks the pairing.
    /// </summary>
    private static CheckPointData Pick(int vehicle, Spot at) => new(at, IsPick: true, VehicleId: vehicle);

    /// <summary>
    /// The one helper that sets FinishPointActive; field levels end on a checkpoint without it.
    /// </summary>
    private static CheckPointData Deliver() => new(BarnDoor, FinishPointActive: true);

    /// <summary>
    /// Rows stay in Number order without gaps, so level n sits at index n - 1. The number before
    /// the checkpoints is CountRequire, and it has to agree with the text: level 4 says "no more
    /// than 2" and passes 2, level 17 says "none" and passes 0. Placed above the Spot fields, this
    /// initialiser would read them as all zeros and put each start and checkpoint at the origin,
    /// with no error.
    /// </summary>
    public static readonly LevelData[] Levels =
    {
        new(1, 300, "Harvest the ripe wheat field. Drive into the field and press START to cut.",
            VehicleIds.Harvester, HarvesterStart, 0, FieldWork()),
        new(2, 360, "The field is harvested. Hitch the cultivator and plough the whole field.",
            VehicleIds.Tractor, YardStart, 0, Pick(VehicleIds.Cultivator, ImplementBay), FieldWork()),
        new(3, 240, "Hitch the loaded grain trailer and bring the wheat to the barn without spilling.",
            VehicleIds.Tractor, YardStart, 0, Pick(VehicleIds.TippingTrailer, TrailerBay), Deliver()),
        new(4, 240, "Hitch the trailer and deliver the bales to the barn. Lose no more than 2.",
            VehicleIds.Tractor, YardStart, 2, Pick(VehicleIds.TippingTrailer, TrailerBay), Deliver()),
        new(5, 240, "Hitch the trailer and deliver the crates to the barn. Lose no more than 2.",
            VehicleIds.Tractor, YardStart, 2, Pick(VehicleIds.TippingTrailer, TrailerBay), Deliver()),
        new(6, 240, "Another load of wheat for the barn. Drive carefully on the bends.",
            VehicleIds.Tractor, YardStart, 0, Pick(VehicleIds.TippingTrailer, TrailerBay), Deliver()),
        new(7, 360, "The field is ploughed. Hitch the seeder and sow the whole field.",
            VehicleIds.Tractor, YardStart, 0, Pick(VehicleIds.Seeder, ImplementBay), FieldWork()),
        new(8, 240, "Deliver the crates to the barn. Lose no more than 1.",
            VehicleIds.Tractor, YardStart, 1, Pick(VehicleIds.TippingTrailer, TrailerBay), Deliver()),
        new(9, 240, "Deliver the sacks to the barn. Lose no more than 1.",
            VehicleIds.Tractor, YardStart, 1, Pick(VehicleIds.TippingTrailer, TrailerBay), Deliver()),
        new(10, 240, "Deliver the logs to the barn. Lose no more than 2.",
            VehicleIds.Tractor, YardStart, 2, Pick(VehicleIds.TippingTrailer, TrailerBay), Deliver()),
        new(11, 360, "The field is sown. Hitch the sprayer and spray the whole field.",
            VehicleIds.Tractor, YardStart, 0, Pick(VehicleIds.Sprayer, ImplementBay), FieldWork()),
        new(12, 300, "Harvest season again: cut the whole ripe field with the harvester.",
            VehicleIds.Harvester, HarvesterStart, 0, FieldWork()),
        new(13, 240, "Deliver the barrels to the barn. Lose no more than 1.",
            VehicleIds.Tractor, YardStart, 1, Pick(VehicleIds.TippingTrailer, TrailerBay), Deliver()),
        new(14, 220, "Deliver the crates to the barn in time. Lose no more than 1.",
            VehicleIds.Tractor, YardStart, 1, Pick(VehicleIds.TippingTrailer, TrailerBay), Deliver()),
        new(15, 220, "Deliver the bales to the barn in time. Lose no more than 1.",
            VehicleIds.Tractor, YardStart, 1, Pick(VehicleIds.TippingTrailer, TrailerBay), Deliver()),
        new(16, 360, "Hitch the disk harrow and work the harvested field.",
            VehicleIds.Tractor, YardStart, 0, Pick(VehicleIds.DiskHarrow, ImplementBay), FieldWork()),
        new(17, 200, "A quick run: sacks to the barn. Lose none.",
            VehicleIds.Tractor, YardStart, 0, Pick(VehicleIds.TippingTrailer, TrailerBay), Deliver()),
        new(18, 200, "Barrels to the barn, quickly. Lose none.",
            VehicleIds.Tractor, YardStart, 0, Pick(VehicleIds.TippingTrailer, TrailerBay), Deliver()),
        new(19, 330, "Spray the sown field before the time runs out.",
            VehicleIds.Tractor, YardStart, 0, Pick(VehicleIds.Sprayer, ImplementBay), FieldWork()),
        new(20, 200, "The last delivery of the season: logs to the barn. Lose none.",
            VehicleIds.Tractor, YardStart, 0, Pick(VehicleIds.TippingTrailer, TrailerBay), Deliver()),
    };
}
