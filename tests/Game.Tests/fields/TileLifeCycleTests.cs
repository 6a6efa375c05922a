/*
 * Follows a tile through ploughing, seeding, growing, ripening and harvesting, checking its flags,
 * model, tints and reports. Work methods change flags and report to the manager, while growth,
 * ripening and straw come later as the host's clock runs. The set-up methods FullGrowed,
 * FullRipped and Harvested show a state at once without reporting, so tests use them to skip the
 * long wait. Four-tile fields keep a single report from completing the field and restarting its
 * count.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.fields;

public class TileLifeCycleTests
{
    /// <summary>
    /// Both notices are compared letter for letter, so their spelling has to stay as the game sends
    /// it.
    /// </summary>
    private const string Seeded = "<color=red>Plants are seeded.cuttivating destroying</color>";
    private const string Grown = "<color=red>destroying already grown feild</color>";

    // Flags as letters: P plough, S seeded, G grow, R riped, H harvested, Y spray.
    private static void SetFlags(MainTile t, string flags)
    {
        // Writes all six flags, so a letter that is missing clears its flag.
        t.isPlough = flags.Contains('P');
        t.isSeeded = flags.Contains('S');
        t.isGrow = flags.Contains('G');
        t.isRiped = flags.Contains('R');
        t.isHarvested = flags.Contains('H');
        t.isSpray = flags.Contains('Y');
    }

    /// <summary>
    /// Letters come out in the fixed order P, S, G, R, H, Y, and expected strings must follow it:
    /// SG, not GS.
    /// </summary>
    private static string FlagsOf(MainTile t) =>
        (t.isPlough ? "P" : "") + (t.isSeeded ? "S" : "") + (t.isGrow ? "G" : "") + (t.isRiped ? "R" : "")
        + (t.isHarvested ? "H" : "") + (t.isSpray ? "Y" : "");

    /// <summary>
    /// On a one-tile field every report completes the field, so "returned true" and "one checkpoint"
    /// both mean "reported". Seeding returns nothing (shown as null).
    /// </summary>
    [Theory]
    [InlineData("", "plough", true, true, null, "P")]
    [InlineData("P", "plough", false, false, null, "P")]
    [InlineData("PS", "plough", false, false, Seeded, "PS")]
    [InlineData("PSG", "plough", false, false, Seeded, "PSG")]
    [InlineData("PG", "plough", false, false, Grown, "PG")]
    [InlineData("PR", "plough", false, false, Grown, "PR")]
    [InlineData("S", "plough", true, true, null, "P")]
    [InlineData("GR", "plough", true, true, null, "P")]
    [InlineData("HY", "plough", true, true, null, "PY")]
    [InlineData("", "seed", null, true, null, "S")]
    [InlineData("PR", "seed", null, true, null, "PS")]
    [InlineData("G", "seed", null, true, null, "SG")]
    [InlineData("S", "seed", null, false, null, "S")]
    [InlineData("", "spray", true, true, null, "Y")]
    [InlineData("PS", "spray", true, true, null, "PSY")]
    [InlineData("Y", "spray", false, false, null, "Y")]
    [InlineData("", "harvest", false, false, null, "")]
    [InlineData("PSG", "harvest", false, false, null, "PSG")]
    [InlineData("GR", "harvest", true, true, null, "H")]
    [InlineData("PSGRY", "harvest", true, true, null, "HY")]
    public void EachOperationInEachStateGivesItsResultReportAndNotice(string before, string op, bool? returns, bool reported,
        string? notice, string after)
    {
        // Ploughing is refused only when P is set, and a notice is sent if a crop is there too;
        // with both S and G the seeded notice wins. Without P it goes ahead and clears the crop
        // flags, so S becomes P. Harvesting needs R and keeps only Y: PSGRY becomes HY.
        using var kit = new FieldKit(1);
        var tile = kit.Tile(0, 0);
        SetFlags(tile, before);

        bool? result = op switch
        {
            "plough" => tile.Ploughing(),
            "spray" => tile.Sprayinging(),
            "harvest" => tile.Harvesting(),
            _ => Seed(tile),
        };

        Assert.Equal(returns, result);
        Assert.Equal(reported ? 1 : 0, kit.CheckPoints);
        Assert.Equal(notice is null ? Array.Empty<string>() : new[] { notice }, kit.Notices);
        Assert.Equal(after, FlagsOf(tile));
    }

    /// <summary>
    /// Seeding returns nothing, so null stands in for its result and the switch can treat all the
    /// work alike.
    /// </summary>
    private static bool? Seed(MainTile tile)
    {
        tile.Seeding(MainTile.PlantsName.Wheat);
        return null;
    }

    [Theory]
    [InlineData(MainTile.PlantsName.Wheat, 0, StockManager.ProductNames.Wheat)]
    [InlineData(MainTile.PlantsName.Rice, 1, StockManager.ProductNames.Rice)]
    [InlineData(MainTile.PlantsName.Corn, 2, StockManager.ProductNames.Corn)]
    [InlineData((MainTile.PlantsName)0, 1, StockManager.ProductNames.Rice)]
    [InlineData((MainTile.PlantsName)7, 1, StockManager.ProductNames.Rice)]
    public void SeedingSetsCropAndProductAndAnUnknownNameKeepsThePreviousCrop(MainTile.PlantsName name, int index, StockManager.ProductNames product)
    {
        using var kit = new FieldKit(4);
        var tile = kit.Tile(0, 0);
        // Starts at Rice and not at index 0, so an unknown name that fell back to the first crop
        // would be noticed.
        tile.PlantIndex = 1;
        tile.ProductNames = StockManager.ProductNames.Rice;

        tile.Seeding(name);

        Assert.Equal(index, tile.PlantIndex);
        Assert.Equal(product, tile.ProductNames);
        Assert.True(tile.isSeeded);
        // An unknown name still seeds the tile and counts as a report.
        Assert.Equal(new[] { 1 }, kit.Manager.incrs2.Take(1));
    }

    [Fact]
    public void ThePlantAppears360SecondsAfterSeedingAndGrowsForItsGrowthTime()
    {
        using var kit = new FieldKit(4);
        var tile = kit.Tile(0, 0);
        tile.GrowthTim = 10f;
        tile.Seeding(MainTile.PlantsName.Corn);

        // Stops half a second short of the 360 s, and the next run ends at 360.1 s, so the moment
        // of appearing is held between the two.
        kit.Host.RunFor(359.5f, 0.1f);
        Assert.Null(tile.Model);
        kit.Host.RunFor(0.6f, 0.1f);
        var model = tile.Model;
        Assert.NotNull(model);
        Assert.Equal("Corn", model!.name);
        Assert.Same(tile.transform, model.transform.parent);

        // (6.1 - 0.1) x 10 / 6 = 10 s of growth from the template's scale.
        kit.Host.RunFor(9.7f, 0.1f);
        // 9.7 s after the check above growth is still short of its 10 s; the further 0.5 s takes
        // it past the end.
        Assert.True(tile.isSeeded);
        Assert.False(tile.isRiped);
        kit.Host.RunFor(0.5f, 0.1f);
        Assert.False(tile.isSeeded);
        Assert.True(tile.isGrow);
        Assert.True(tile.isRiped);
        // Height rises by 0.6 a second, or 0.06 in a frame of 0.1 s, so the last frame may
        // overshoot 6.1 a little.
        Assert.InRange(model.transform.localScale.Y, 6.1f, 6.2f);
        // Only the height may change; Y is blanked out to compare the other two axes.
        Assert.Equal(new Vector3(1f, 0f, 1f), model.transform.localScale with { Y = 0f });
    }

    [Fact]
    public void ATilePloughedAfterSeedingStillGetsItsPlantButItDoesNotGrow()
    {
        using var kit = new FieldKit(4);
        var tile = kit.Tile(0, 0);
        tile.Seeding(MainTile.PlantsName.Wheat);
        kit.Host.RunFor(100f, 0.1f);
        // False means only that the field is not complete; the count below shows that the
        // ploughing was accepted.
        Assert.False(tile.Ploughing());
        Assert.Equal(1, kit.Manager.incrs[0]);

        // 100 + 270 s passes the 360 s mark. Ploughing does not cancel the plant that was ordered,
        // but it clears isSeeded, so the model stays at its starting height of 0.1.
        kit.Host.RunFor(270f, 0.1f);
        Assert.NotNull(tile.Model);
        Assert.Equal(0.1f, tile.Model!.transform.localScale.Y, 5);
        Assert.False(tile.isSeeded);
        Assert.False(tile.isRiped);
    }

    [Fact]
    public void HarvestingRemovesThePlantAndLeavesStrawOneSecondLater()
    {
        using var kit = new FieldKit(4);
        var tile = kit.Tile(0, 0);
        // FullGrowed puts the model in place and must come first, as FullRipped tints that model.
        tile.FullGrowed();
        tile.FullRipped();
        var plant = tile.Model!;

        Assert.True(tile.isRiped);
        Assert.False(tile.Harvesting());
        // The plant is gone after the next step, and the tile has no model until the straw
        // arrives.
        kit.Host.Step();
        Assert.False(plant.IsAlive);
        Assert.Null(tile.Model);
        kit.Host.RunFor(1.1f, 0.1f);
        Assert.Equal("Wheat Straw", tile.Model?.name);
        // The first cut cleared isRiped, so a second one is refused and the count stays at 1.
        Assert.False(tile.Harvesting());
        Assert.Equal(1, kit.Manager.incrs3[0]);
    }

    [Fact]
    public void RipeningTurnsTheSpritesYellowAndStepsAreNeverReset()
    {
        using var kit = new FieldKit(4);
        var tile = kit.Tile(0, 0);
        tile.GrowthTim = 1f;
        tile.Seeding(MainTile.PlantsName.Wheat);
        // 360 s to appear and 1 s to grow leave about a second of ripening, enough for a slight
        // change of tint.
        kit.Host.RunFor(362f, 0.1f);
        Assert.True(tile.isRiped);
        var first = tile.Model!;
        var early = FieldKit.TintsOf(first)[0];
        Assert.NotEqual(FieldKit.Green, early);
        Assert.True(early.b < FieldKit.Green.b && early.r > FieldKit.Green.r);

        // 100 s ripe brings the factor to 1: the tints are the engine's yellow.
        kit.Host.RunFor(100f, 0.1f);
        Assert.True(tile.Steps >= 1f);
        Assert.All(FieldKit.TintsOf(first), c => Assert.Equal(Color.yellow, c));
        Assert.Equal(new Color(1f, 235f / 255f, 4f / 255f, 1f), Color.yellow);

        // A second crop on the same tile is fully yellow on its first ripening frame.
        tile.Ploughing();
        tile.Seeding(MainTile.PlantsName.Rice);
        // Ends just after the second plant appears, while it is still growing and untouched by
        // ripening.
        kit.Host.RunFor(360.05f, 0.1f);
        var second = tile.Model!;
        Assert.Equal("Rice", second.name);
        Assert.All(FieldKit.TintsOf(second), c => Assert.Equal(FieldKit.Green, c));
        // Steps kept its value of at least 1 from the first crop, so there is no gradual change
        // this time.
        kit.Host.WaitUntil("the second crop ripe", () => tile.isRiped, 20f, 0.1f);
        Assert.All(FieldKit.TintsOf(second), c => Assert.Equal(Color.yellow, c));
    }

    [Fact]
    public void ASecondCropRipensFasterThanTheFirst()
    {
        using var kit = new FieldKit(4);
        var tile = kit.Tile(0, 0);
        // The plant starts at full height, so ripening begins almost at once and no growth time
        // enters the comparison.
        tile.FullGrowed();
        var first = tile.Model!;
        kit.Host.RunFor(10f, 0.1f);
        var firstTint = FieldKit.TintsOf(first)[0];

        tile.Ploughing();
        tile.FullGrowed();
        var second = tile.Model!;
        kit.Host.RunFor(10f, 0.1f);
        var secondTint = FieldKit.TintsOf(second)[0];

        // Both crops had the same 10 s, but the second began with the Steps left by the first.
        // Less blue means nearer to yellow, whose blue is 4/255 against 0.2 in the green.
        Assert.True(secondTint.b < firstTint.b, $"{secondTint} should be nearer yellow than {firstTint}");
    }

    [Fact]
    public void SetUpOperationsShowFullHeightYellowOrStrawWithoutTouchingOtherFlags()
    {
        using var kit = new FieldKit(4);
        var tile = kit.Tile(0, 0);
        tile.PlantIndex = 2;
        // Cleared so that the product found afterwards must come from FullGrowed, which takes it
        // from PlantIndex.
        tile.ProductNames = StockManager.ProductNames.Null;
        tile.isSeeded = true;

        tile.FullGrowed();
        Assert.Equal("Corn", tile.Model!.name);
        Assert.Equal(6.1f, tile.Model.transform.localScale.Y, 5);
        Assert.Equal(StockManager.ProductNames.Corn, tile.ProductNames);
        // Each set-up call moves the crop on by one flag: seeded gives way to grow here, and grow
        // to riped below.
        Assert.Equal((false, true), (tile.isSeeded, tile.isGrow));

        tile.FullRipped();
        Assert.All(FieldKit.TintsOf(tile.Model), c => Assert.Equal(Color.yellow, c));
        Assert.Equal((false, true), (tile.isGrow, tile.isRiped));

        tile.isPlough = true;
        tile.Harvested();
        Assert.Equal("Corn Straw", tile.Model!.name);
        // Harvested only swaps the model for straw; unlike Harvesting it leaves isRiped set and
        // isHarvested clear.
        Assert.Equal((true, true, false), (tile.isPlough, tile.isRiped, tile.isHarvested));
        Assert.Equal(0, kit.CheckPoints);
        Assert.All(new[] { kit.Manager.incrs, kit.Manager.incrs2, kit.Manager.incrs3, kit.Manager.incrs4 }, c => Assert.Equal(0, c[0]));
    }

    [Fact]
    public void ATileWithoutAModelWaitsAndAnIdleTileIsNotWalked()
    {
        using var kit = new FieldKit(4);
        var tile = kit.Tile(0, 0);
        // The flag alone is not enough: with no model to ripen, neither isRiped nor Steps may
        // move.
        tile.isGrow = true;
        kit.Host.RunFor(5f, 0.1f);
        Assert.False(tile.isRiped);
        Assert.Equal(0f, tile.Steps);

        // Deactivated tiles stop growing until they run again.
        tile.FullGrowed();
        // The plant is already at full height, so one active step would ripen it; five seconds
        // switched off must not.
        tile.gameObject.SetActive(false);
        kit.Host.RunFor(5f, 0.1f);
        Assert.False(tile.isRiped);
        tile.gameObject.SetActive(true);
        kit.Host.Step();
        // A single step after reactivation is enough, which shows that the tile resumes by itself.
        Assert.True(tile.isRiped);
    }
}
