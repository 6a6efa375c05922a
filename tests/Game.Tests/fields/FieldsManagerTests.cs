/*
 * Checks how FieldsManager counts tile reports, and how its set-up methods prepare a field. Tests
 * work tiles from a FieldKit, the tiles report to the manager, and the manager moves the bar and
 * raises a checkpoint once every tile of a field has reported. The bar's share is reports divided
 * by tiles minus one, so it is full one report before the field completes.
 */
using Furrow.Engine;

namespace Furrow.Game.Tests.fields;

public class FieldsManagerTests
{
    /// <summary>
    /// Four tiles give shares of 1/3, 2/3 and 3/3; the fourth report is compared after clamping, so
    /// it also counts as 1.
    /// </summary>
    private static readonly float[] Thirds = { 1f / 3f, 2f / 3f, 1f, 1f };

    /// <summary>
    /// Seeding is left out because it returns nothing and leaves a different last bar value; it has
    /// a test of its own.
    /// </summary>
    public static TheoryData<string> CountedWork => new() { "plough", "spray", "harvest" };

    /// <summary>Drives one tile through the work so that exactly one report of that kind is made.</summary>
    private static bool? Work(MainTile tile, string kind)
    {
        switch (kind)
        {
            case "plough":
                return tile.Ploughing();
            case "spray":
                return tile.Sprayinging();
            case "harvest":
                // Harvesting an unripe tile returns false and reports nothing, so the tile is made
                // ripe first.
                tile.isRiped = true;
                return tile.Harvesting();
            default:
                tile.Seeding(MainTile.PlantsName.Wheat);
                return null;
        }
    }

    [Theory]
    [MemberData(nameof(CountedWork))]
    public void AFourTileFieldFillsTheBarInThirdsAndCompletesOnTheFourthReport(string kind)
    {
        using var kit = new FieldKit(4);
        // ToList does the work here, once per tile and in order, before anything is asserted.
        var results = kit.Tiles(0).Select(t => Work(t, kind)).ToList();

        Assert.Equal(new bool?[] { false, false, false, true }, results);
        Assert.Equal(Thirds, kit.Bar.Select(v => Math.Clamp(v, 0f, 1f)), new FloatEq());
        Assert.Equal(1, kit.CheckPoints);

        // The count starts again: a fifth report is a third of the way.
        var again = kit.Tile(0, 0);
        again.reset();
        // A tile still marked as sprayed would refuse the work and report nothing, so the flag is
        // cleared by hand.
        again.isSpray = false;
        Work(again, kind);
        // Compared without clamping: a count that had not restarted would show 5/3 here.
        Assert.Equal(1f / 3f, kit.Bar[^1], 5);
        Assert.Equal(1, kit.CheckPoints);
    }

    [Fact]
    public void SeedingAFourTileFieldShowsZeroRightAfterItCompletes()
    {
        using var kit = new FieldKit(4);
        foreach (var tile in kit.Tiles(0))
            tile.Seeding(MainTile.PlantsName.Corn);

        // Unlike the other kinds of work, the last value is 0 and not a full bar, and the seeding
        // counter is back at 0 too.
        Assert.Equal(new[] { 1f / 3f, 2f / 3f, 1f, 0f }, kit.Bar, new FloatEq());
        Assert.Equal(1, kit.CheckPoints);
        Assert.Equal(0, kit.Manager.incrs2[0]);
    }

    [Theory]
    [MemberData(nameof(CountedWork))]
    [InlineData("seed")]
    public void AOneTileFieldShowsAFullBarAndCompletesOnTheFirstReport(string kind)
    {
        using var kit = new FieldKit(1);
        // The result is null for seeding, which the assertion below accepts as completed.
        var result = Work(kit.Tile(0, 0), kind);

        Assert.True(result ?? true);
        // Tiles minus one is 0 here, so the usual division has no usable result; the bar must
        // still receive exactly 1.
        Assert.Equal(new[] { 1f }, kit.Bar);
        Assert.Equal(1, kit.CheckPoints);
    }

    [Fact]
    public void KindsOfWorkAndFieldsAreCountedSeparately()
    {
        using var kit = new FieldKit(3, 2);
        kit.Tile(0, 0).Ploughing();
        kit.Tile(0, 1).Ploughing();
        kit.Tile(0, 2).isRiped = true;
        kit.Tile(0, 2).Harvesting();
        kit.Tile(1, 0).Ploughing();

        Assert.Equal(new[] { 2, 1 }, kit.Manager.incrs);
        Assert.Equal(new[] { 1, 0 }, kit.Manager.incrs3);
        // In order of the calls: 1/2 and 2/2 for ploughing field 0, 1/2 for its harvest, which has
        // a separate count, and 1/1 for field 1, which has two tiles.
        Assert.Equal(new[] { 0.5f, 1f, 0.5f, 1f }, kit.Bar, new FloatEq());
        Assert.Equal(0, kit.CheckPoints);
        // The second of two tiles completes field 1, while field 0 still has one tile unploughed.
        Assert.True(kit.Tile(1, 1).Ploughing());
        Assert.Equal(1, kit.CheckPoints);
    }

    [Fact]
    public void AReportForAFieldThatDoesNotExistChangesNothing()
    {
        using var kit = new FieldKit(2);
        // One index lies past the end and one below zero. Neither may throw to the caller; the
        // failure shows up only in the host's error list.
        Assert.False(kit.Manager.isPloughed(5));
        kit.Manager.isSeeded(-1);
        Assert.Empty(kit.Bar);
        Assert.Equal(0, kit.CheckPoints);
        Assert.NotEmpty(kit.Host.Errors);
    }

    [Fact]
    public void TheHarvesterCheckFindsARipeTileAnywhereInTheList()
    {
        using var kit = new FieldKit(5);
        var field = kit.Manager.ActiveFields[0].GetComponent<CreateField>()!;
        Assert.False(field.Checkingforhorvestor());
        // Only the last of five tiles is ripe, so a check that stopped at the first tile would
        // miss it.
        kit.Tile(0, 4).isRiped = true;
        Assert.True(field.Checkingforhorvestor());
        Assert.False(new GameObject("empty").AddComponent<CreateField>().Checkingforhorvestor());
    }

    [Fact]
    public void PreparedStatesTouchOnlyTheFirstFieldAndItsGround()
    {
        using var kit = new FieldKit(3, 3);
        var ground0 = new[] { kit.AddSurface(0), kit.AddSurface(0) };
        var ground1 = kit.AddSurface(1);
        // Taken before any set-up call, to prove at the end that the second ground kept its
        // colours.
        var before1 = FieldKit.ColorsOf(ground1);

        kit.Manager.FullyGrownField();
        Assert.All(kit.Tiles(0), t => Assert.True(t.isRiped && !t.isGrow && t.Model is not null));
        Assert.All(kit.Tiles(0), t => Assert.All(FieldKit.TintsOf(t.Model!), c => Assert.Equal(Color.yellow, c)));
        Assert.All(kit.Tiles(1), t => Assert.True(!t.isRiped && t.Model is null));

        kit.Manager.FullyPloughField();
        Assert.Equal(ground0, kit.Manager.WorkingFieldTexturers);
        Assert.All(ground0, s => Assert.All(FieldKit.ColorsOf(s), c => Assert.Equal(new Color(1, 0, 0, 0), c)));
        // The set-up paints the ground as ploughed but leaves the tile flags alone; the same holds
        // for seeding below.
        Assert.All(kit.Tiles(0), t => Assert.False(t.isPlough));

        kit.Manager.FullySeededField();
        Assert.All(ground0, s => Assert.All(FieldKit.ColorsOf(s), c => Assert.Equal(new Color(0, 1, 0, 0), c)));
        Assert.All(kit.Tiles(0), t => Assert.False(t.isSeeded));

        kit.Manager.FullyHarvertedField();
        Assert.All(ground0, s => Assert.All(FieldKit.ColorsOf(s), c => Assert.Equal(new Color(0, 0, 0, 0), c)));
        Assert.All(kit.Tiles(0), t => Assert.EndsWith("Straw", t.Model!.name));
        Assert.All(kit.Tiles(1), t => Assert.Null(t.Model));
        Assert.Equal(before1, FieldKit.ColorsOf(ground1));
        // Set-up calls are not work done by the player, so none of them moves the bar.
        Assert.Empty(kit.Bar);
    }

    private sealed class FloatEq : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-5f;

        /// <summary>
        /// Values that differ slightly can count as equal here, so they must share a hash code; a
        /// constant is the simple way to ensure that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
