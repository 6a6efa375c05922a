/*
 * Checks the tipping trailer's filling, emptying and losing of pieces on a parked trailer, and the
 * lost-piece count of a running level. Each trailer test builds its own Rig, picks a material with
 * SetMaterial, then calls TriggerEnter and TriggerExit by hand with a station's collider in place
 * of driving into it. Simulated seconds pass between the calls and the checks, because the fill
 * changes over time and not in the calls. The level test runs a whole gameplay scene instead and
 * drops pieces by calling Fall on them.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.machines;

/// <summary>The tipping trailer's loads at stations, on the real trailer template parked on flat ground.</summary>
public class KipperLoadTests
{
    private sealed class Rig : MachineOnFlat
    {
        /// <summary>
        /// The stations stand 20 m apart along x and are 6 m wide, so they do not touch one
        /// another: Load spans 37 to 43 and Load2 57 to 63. Which station the trailer is in is
        /// decided by the collider a test passes to the Kipper.
        /// </summary>
        public Rig()
            : base(VehicleIds.TippingTrailer, groundSize: 400f)
        {
            Kipper = Trailer.GetComponent<vo_Kipper>()!;
            Load = Station("LoadStation", new Vector3(40f, 0f, 0f));
            Load2 = Station("LoadStation", new Vector3(60f, 0f, 0f));
            Drop = Station("DropStation", new Vector3(80f, 0f, 0f));
            Host.Step(2, Time.fixedDeltaTime);
        }

        private static Collider Station(string tag, Vector3 at)
        {
            var go = new GameObject(tag) { tag = tag };
            go.transform.position = at;
            return go.AddComponent<BoxCollider>(b =>
            {
                b.isTrigger = true;
                b.size = new Vector3(6f, 3f, 8f);
            });
        }

        public GameObject Trailer => Machine;

        public vo_Kipper Kipper { get; }

        public Collider Load { get; }

        public Collider Load2 { get; }

        public Collider Drop { get; }

        /// <summary>
        /// Reads the children at the moment of the call. A piece that has fallen has no parent, so
        /// it is missing from later results and the last index then means another piece.
        /// </summary>
        public GameObject[] Pieces(int index) =>
            Kipper.countMaterials[index].parentTransfom!.Cast<Transform>().Select(t => t.gameObject).ToArray();
    }

    [Theory]
    [InlineData(vo_Kipper.typesEnum.Count, 3)]
    [InlineData(vo_Kipper.typesEnum.Scale, 0)]
    public void ALoadStationFillsInTenSecondsAndADropStationEmptiesIt(vo_Kipper.typesEnum kind, int index)
    {
        using var r = new Rig();
        r.Kipper.SetMaterial(kind, index, false);
        Assert.Equal(0.1f, r.Kipper.FillRate, 4);
        r.Kipper.TriggerEnter(r.Load);
        // At 0.1 per second, 5 s gives 0.5; the range leaves room for 0.2 s of timing either way.
        r.Seconds(5f);
        Assert.InRange(r.Kipper.Fill, 0.48f, 0.52f);
        Assert.False(r.Kipper.IsFull);
        Assert.False(r.Kipper.IsEmpty);
        // 10.2 s in all is a little more than a full load needs, so the exact 1 below also shows
        // that the fill stops there.
        r.Seconds(5.2f);
        Assert.True(r.Kipper.IsFull);
        Assert.Equal(1f, r.Kipper.Fill);
        if (kind == vo_Kipper.typesEnum.Count)
            Assert.All(r.Pieces(index), p => Assert.True(p.activeSelf));
        r.Kipper.TriggerExit(r.Load);
        r.Kipper.TriggerEnter(r.Drop);
        r.Seconds(5f);
        Assert.InRange(r.Kipper.Fill, 0.48f, 0.52f);
        r.Seconds(5.2f);
        Assert.True(r.Kipper.IsEmpty);
        Assert.False(r.Kipper.IsFull);
        // The two kinds keep their materials in separate lists, so the same index means a
        // different root in each.
        var root = kind == vo_Kipper.typesEnum.Count ? r.Kipper.countMaterials[index].parentTransfom! : r.Kipper.scaleMaterials[index].parentTransfom!;
        Assert.False(root.gameObject.activeSelf);
    }

    [Fact]
    public void EnteringAndLeavingTwiceKeepsOneRoutineAndTheRateStaysOneTenthPerSecond()
    {
        using var r = new Rig();
        r.Kipper.SetMaterial(vo_Kipper.typesEnum.Count, 3, false);
        r.Kipper.TriggerEnter(r.Load);
        r.Seconds(1f);
        r.Kipper.TriggerExit(r.Load);
        // Half a second lets the routine notice that no station is left and end, so the next entry
        // has to start a new one.
        r.Seconds(0.5f);
        Assert.False(r.Kipper.StationRoutineRunning);
        var before = r.Kipper.Fill;
        // No time passes between these three calls, so an old routine could still be alive when
        // the last one comes. Two running together would add about 0.4 in the 2 s below, well
        // outside the range.
        r.Kipper.TriggerEnter(r.Load);
        r.Kipper.TriggerExit(r.Load);
        r.Kipper.TriggerEnter(r.Load);
        r.Seconds(2f);
        Assert.InRange(r.Kipper.Fill - before, 0.19f, 0.22f);
    }

    [Fact]
    public void LeavingADropStationWhileInALoadStationKeepsLoading()
    {
        using var r = new Rig();
        r.Kipper.SetMaterial(vo_Kipper.typesEnum.Scale, 0, false);
        r.Kipper.TriggerEnter(r.Load);
        r.Kipper.TriggerEnter(r.Drop);
        r.Seconds(1f);
        r.Kipper.TriggerExit(r.Drop);
        // Taken after leaving the drop station, so the second spent in both stations does not
        // enter into the sum; only the 2 s of plain loading count, for about 0.2.
        var before = r.Kipper.Fill;
        r.Seconds(2f);
        Assert.InRange(r.Kipper.Fill - before, 0.19f, 0.22f);
        Assert.True(r.Kipper.StationRoutineRunning);
    }

    [Fact]
    public void TwoOverlappingLoadStationsFillAtTheRateOfOneAndLeavingOneKeepsFilling()
    {
        using var r = new Rig();
        r.Kipper.SetMaterial(vo_Kipper.typesEnum.Scale, 0, false);
        r.Kipper.TriggerEnter(r.Load);
        r.Kipper.TriggerEnter(r.Load2);
        // Two seconds at the rate of one station give 0.2; if the stations added up it would be
        // 0.4.
        r.Seconds(2f);
        Assert.InRange(r.Kipper.Fill, 0.19f, 0.22f);
        r.Kipper.TriggerExit(r.Load);
        // Load2 still holds the trailer, so the fill goes on from 0.2 to 0.4. Stopping at the
        // first exit would leave it at 0.2.
        r.Seconds(2f);
        Assert.InRange(r.Kipper.Fill, 0.39f, 0.42f);
    }

    [Fact]
    public void ALevelLoadedTrailerCountsAsFullAndALoadStationKeepsEveryPiece()
    {
        using var r = new Rig();
        // With true as the last argument the trailer is full at once, without a station.
        r.Kipper.SetMaterial(vo_Kipper.typesEnum.Count, 3, true);
        Assert.True(r.Kipper.IsFull);
        Assert.False(r.Kipper.IsEmpty);
        Assert.Equal(1f, r.Kipper.Fill);
        r.Kipper.TriggerEnter(r.Load);
        r.Seconds(1f);
        Assert.All(r.Pieces(3), p => Assert.True(p.activeSelf));
        // And a drop station empties it.
        r.Kipper.TriggerExit(r.Load);
        r.Kipper.TriggerEnter(r.Drop);
        r.Seconds(10.5f);
        Assert.True(r.Kipper.IsEmpty);
    }

    [Fact]
    public void AKnockedOffPieceIsCountedOnceDestroyedFiveSecondsLaterAndSkippedByLaterFills()
    {
        using var r = new Rig();
        var lost = 0;
        r.Kipper.SetMaterial(vo_Kipper.typesEnum.Count, 3, true);
        r.Kipper.CounterAction = () => lost++;
        // The load settles first, so the count below comes from the piece moved by hand and not
        // from the others finding their place.
        r.Seconds(3f);
        var piece = r.Pieces(3)[^1];
        var trigger = piece.GetComponent<MatTrigger>()!;
        // Knocked onto the ground beside the trailer.
        piece.GetComponent<Rigidbody>()!.position = r.Trailer.transform.position + new Vector3(3f, 0.5f, 0f);
        r.Seconds(0.5f);
        Assert.True(trigger.IsTriggered);
        Assert.Equal(1, lost);
        Assert.Null(piece.transform.parent);
        // The piece goes on lying on the ground for this second and must not be counted again.
        r.Seconds(1f);
        Assert.Equal(1, lost);
        // Emptied and filled again while the fallen piece still lies there, and after it is gone.
        r.Kipper.TriggerEnter(r.Drop);
        // Two seconds of emptying take the fill from 1 to about 0.8, enough to switch off the last
        // piece still on the bed.
        r.Seconds(2f);
        r.Kipper.TriggerExit(r.Drop);
        // Emptying the bed leaves the fallen piece lying where it fell.
        Assert.True(EngineObject.Alive(piece));
        Assert.True(piece.activeSelf);
        Assert.False(r.Pieces(3)[^1].activeSelf);
        r.Kipper.TriggerEnter(r.Load);
        r.Seconds(2f);
        Assert.True(piece.activeSelf);
        Assert.Null(piece.transform.parent);
        // By the end of this wait 7.5 s have passed since the piece was moved, so its five seconds
        // on the ground are over.
        r.Seconds(2f);
        Assert.False(EngineObject.Alive(piece));
        // Loading has now run for 10 s from about 0.8, so the trailer is full although one piece
        // is gone for good.
        r.Seconds(6f);
        Assert.True(r.Kipper.IsFull);
        Assert.Equal(1, lost);
        Assert.Empty(r.Host.Errors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryPieceLoadLiesStillOnTheParkedBedWithoutFalling(int index)
    {
        using var r = new Rig();
        var lost = 0;
        r.Kipper.SetMaterial(vo_Kipper.typesEnum.Count, index, true);
        r.Kipper.CounterAction = () => lost++;
        r.Seconds(3f);
        // Positions are taken in the trailer's own space, so any rocking of the trailer itself
        // does not count as movement of a piece.
        var start = r.Pieces(index).Select(p => r.Trailer.transform.InverseTransformPoint(p.transform.position)).ToArray();
        r.Seconds(20f);
        var end = r.Pieces(index).Select(p => r.Trailer.transform.InverseTransformPoint(p.transform.position)).ToArray();
        // Checked before the loop, since a lost piece would leave the parent and the two arrays
        // would no longer pair up by index.
        Assert.Equal(0, lost);
        for (var i = 0; i < start.Length; i++)
            Assert.True(Vector3.Distance(start[i], end[i]) < 0.02f, $"piece {i} moved {Vector3.Distance(start[i], end[i]):0.000} m");
    }
}

/// <summary>The lost-piece count of a delivery level on the real gameplay scene.</summary>
public class LostPiecesLevelTests
{
    [Fact]
    public void TheLevelFailsOnOnePieceMoreThanItAllowsAndNotBefore()
    {
        var events = new List<string>();
        // The event is static and outlives the fixture, so the finally block must take the handler
        // off again or it would go on collecting from later levels.
        GameManager.LevelEvent += events.Add;
        try
        {
            // Level 8: crates, one may be lost.
            using var f = new GameplayFixture(8, adverts: false);
            f.Gm.OnClickOK();
            f.Run(3f);
            var kipper = f.Gm.kipper!;
            Assert.True(kipper.IsFull);
            var pieces = kipper.countMaterials[3].Pieces.Select(p => p.GetComponent<MatTrigger>()!).ToArray();
            var hud = EngineObject.FindObjectOfType<LostPiecesHud>()!;
            Assert.Equal("Lost 0 of 1 allowed", hud.label!.text);
            pieces[^1].Fall();
            // A second Fall on the same piece must add nothing: the count below stays 1.
            pieces[^1].Fall();
            f.Run(0.5f);
            Assert.Equal(1, f.Gm.matCounter);
            Assert.DoesNotContain(events, e => e.StartsWith("failed"));
            Assert.Equal("Lost 1 of 1 allowed", hud.label.text);
            // Another piece makes two lost with one allowed, which is the first count that fails
            // the level.
            pieces[^2].Fall();
            f.Run(0.5f);
            Assert.Equal(2, f.Gm.matCounter);
            Assert.Contains(events, e => e.StartsWith("failed"));
        }
        finally
        {
            GameManager.LevelEvent -= events.Add;
        }
    }
}
