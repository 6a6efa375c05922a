/*
 * Prices a ripening, painted field by running the same headless loop twice, once empty and once
 * with the field, and subtracting the summaries. In each run a probe created first and another
 * created last leave timestamps in their fields, which Measure reads after every host step. Two
 * moving painters keep the ground colours changing, and mesh colour versions show which surfaces
 * were touched. Run turns the two results into figures and then appends those of the seeder
 * measurement, which shares the probes, the sample counts and the subtraction.
 */
using System.Diagnostics;
using System.Numerics;
using Furrow.Engine;
using Furrow.Game;
using Furrow.Game.Content;

namespace Furrow.Bench;

/// <summary>
/// A field of 400 ripening tiles (20 × 20 of 4 m) with two ground painters driving serpentines over
/// it, against the same host without the field. Reports the added cost of one fixed step (painters,
/// tile and ground colliders in the physics step) and of one frame's update phase (tile growth and
/// ripening), the painted surfaces re-assigned per step, and garbage per frame.
/// </summary>
public static partial class FieldsScenario
{
    /// <summary>
    /// At 0.02 s a step, 600 warm-up and 3000 measured steps make about 72 s of game time, inside
    /// the 100 s the tints take to settle. Raising either count eats into that margin.
    /// </summary>
    private const int Samples = 3000;
    private const int WarmupFrames = 600;

    /// <summary>Stamps the start of the fixed phase (first fixed behaviour) and of the update phase (first updater).</summary>
    private sealed class FirstProbe : Behaviour
    {
        public long FixedStart;
        public long UpdateStart;

        protected override void FixedUpdate() => FixedStart = Stopwatch.GetTimestamp();

        protected override void Update() => UpdateStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Stamps the end of the fixed step (after physics) and of the update phase (in LateUpdate).</summary>
    private sealed class LastProbe : Behaviour
    {
        public long FixedEnd;
        public long UpdateEnd;

        /// <summary>
        /// The coroutine must be running before the first sample is read, otherwise FixedEnd would
        /// still be zero; the warm-up steps see to that.
        /// </summary>
        protected override void Start() => StartCoroutine(AfterPhysics());

        private System.Collections.IEnumerator AfterPhysics()
        {
            // One wait object serves every pass, so the probe adds no garbage of its own to the
            // bytes counted per frame.
            var wait = new WaitForFixedUpdate();
            while (true)
            {
                yield return wait;
                FixedEnd = Stopwatch.GetTimestamp();
            }
        }

        protected override void LateUpdate() => UpdateEnd = Stopwatch.GetTimestamp();
    }

    /// <summary>Drives a painter back and forth across the field, one row further each pass (3 m/s).</summary>
    private sealed class Serpentine : Behaviour
    {
        public Vector3 Centre;
        public float HalfSize;
        /// <summary>
        /// Distance in metres from the low-Z edge; it reaches the position only at the next turn,
        /// so the starting position has to agree with it.
        /// </summary>
        public float Row;
        public float Direction = 1f;

        protected override void FixedUpdate()
        {
            var p = transform.position;
            p.X += Direction * 3f * Time.deltaTime;
            // With Centre.X 0 and HalfSize 38, a step to 38.04 is put back to 38, the direction
            // flips and Row grows by 3. After row 75 the next would be 78, beyond 76, so the
            // painter starts again at row 0.
            if (MathF.Abs(p.X - Centre.X) > HalfSize)
            {
                Direction = -Direction;
                p.X = Centre.X + MathF.Sign(p.X - Centre.X) * HalfSize;
                Row += 3f;
                if (Row > 2f * HalfSize)
                    Row = 0f;
                p.Z = Centre.Z - HalfSize + Row;
            }
            transform.position = p;
        }
    }

    /// <summary>
    /// As an iterator it measures nothing until enumerated; the first figure requested triggers
    /// both runs, and the seeder is measured only once the earlier figures have been taken.
    /// </summary>
    public static IEnumerable<BenchFigure> Run()
    {
        var baseline = Measure(withField: false);
        var field = Measure(withField: true);
        var fixedAdded = Subtract(field.FixedMs, baseline.FixedMs);
        var updateAdded = Subtract(field.UpdateMs, baseline.UpdateMs);
        yield return new BenchFigure("fields", "fixed_step_added", fixedAdded.Median, fixedAdded.P95, "ms",
            new Dictionary<string, string>
            {
                ["tiles"] = "400",
                ["painters"] = "2",
                ["budget_ms"] = "0.2",
                ["baseline_median_ms"] = Invariant(Sampler.Summarise(baseline.FixedMs).Median),
            });
        yield return new BenchFigure("fields", "frame_update_added", updateAdded.Median, updateAdded.P95, "ms",
            new Dictionary<string, string>
            {
                ["ripening_tiles"] = field.Ripening.ToString(),
                ["budget_ms"] = "1",
            });
        var uploads = Sampler.Summarise(field.UploadsPerStep);
        yield return new BenchFigure("fields", "surfaces_reassigned_per_step", uploads.Median, uploads.P95, "surfaces",
            new Dictionary<string, string>
            {
                ["surfaces"] = field.Surfaces.ToString(),
                ["max"] = field.UploadsPerStep.Max().ToString("0"),
                ["steps_with_paint"] = field.UploadsPerStep.Count(u => u > 0).ToString(),
            });
        // Allocation is kept as one average over the samples, so the same number fills both the
        // median and the p95.
        yield return new BenchFigure("fields", "bytes_per_frame", field.BytesPerFrame, field.BytesPerFrame, "bytes",
            new Dictionary<string, string> { ["baseline"] = baseline.BytesPerFrame.ToString("0") });
        foreach (var figure in ImplementAtWork())
            yield return figure;
    }

    private sealed record Result(List<double> FixedMs, List<double> UpdateMs, List<double> UploadsPerStep, double BytesPerFrame,
        int Ripening, int Surfaces);

    /// <summary>
    /// Without the field the mesh list stays empty and the upload counts are all zero, while
    /// probes, warm-up and sampling are identical, so the difference between two calls is the
    /// field's share.
    /// </summary>
    private static Result Measure(bool withField)
    {
        using var host = new HeadlessHost();
        var first = new GameObject("first probe").AddComponent<FirstProbe>();
        var painters = new List<Serpentine>();
        List<Mesh> meshes = new();
        var ripening = 0;
        if (withField)
        {
            var layout = new FieldLayout { Name = "Bench Field", Rows = 20, Columns = 20, TileSize = 4f, Position = Vector3.Zero };
            var built = FieldBuilder.Build(null, layout);
            foreach (var tile in built.Tiles)
                tile.FullGrowed();
            ripening = built.Tiles.Count;
            foreach (var surface in built.Surfaces)
                meshes.Add(surface.GetComponent<MeshFilter>()!.mesh!);
            var selections = new[] { vo_Painter2.ColorSelection.Red, vo_Painter2.ColorSelection.Green };
            for (var i = 0; i < 2; i++)
            {
                var go = new GameObject("painter " + i);
                // Painter 0 starts at (-38, -38) and painter 1 at (-28, -18) in X and Z; the
                // second matches its Row of 20, since -38 + 20 = -18.
                go.transform.position = new Vector3(-38f + i * 10f, 1f, -38f + i * 20f);
                // Both initialisers capture the loop variable, so they depend on AddComponent
                // running them before i moves on.
                go.AddComponent<vo_Painter2>(p =>
                {
                    p.color = selections[i];
                    p.Radius = 1.5f;
                });
                painters.Add(go.AddComponent<Serpentine>(s =>
                {
                    s.HalfSize = 38f;
                    s.Centre = Vector3.Zero;
                    s.Row = i * 20f;
                }));
            }
        }
        // Created after the field and the painters, so that its stamps close the interval around
        // their work.
        var last = new GameObject("last probe").AddComponent<LastProbe>();
        const float dt = 0.02f;
        host.Step(dt);

        // Warm up the JIT and the physics world by frame count, not by wall time: the tints must still be
        // moving towards yellow while measured (they settle after 100 s of game time).
        for (var i = 0; i < WarmupFrames; i++)
            host.Step(dt);

        var fixedMs = new List<double>(Samples);
        var updateMs = new List<double>(Samples);
        var uploads = new List<double>(Samples);
        // Taken after the warm-up, so paint applied before sampling is not counted as a change in
        // the first sample.
        var versions = meshes.Select(ColourVersion).ToArray();
        long allocated = 0;
        for (var i = 0; i < Samples; i++)
        {
            // Only the host step lies between the two readings; list growth and the version checks
            // below stay out of the byte count.
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(dt);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            fixedMs.Add(Stopwatch.GetElapsedTime(first.FixedStart, last.FixedEnd).TotalMilliseconds);
            updateMs.Add(Stopwatch.GetElapsedTime(first.UpdateStart, last.UpdateEnd).TotalMilliseconds);
            var changed = 0;
            for (var m = 0; m < meshes.Count; m++)
            {
                var v = ColourVersion(meshes[m]);
                // A surface counts once per step however often its colours were assigned in it, so
                // the figure cannot exceed the number of surfaces.
                if (v != versions[m])
                    changed++;
                versions[m] = v;
            }
            uploads.Add(changed);
        }
        return new Result(fixedMs, updateMs, uploads, allocated / (double)Samples, ripening, meshes.Count);
    }

    private static int ColourVersion(Mesh mesh) => mesh.GetVersion(Mesh.Stream.Colors);

    /// <summary>
    /// Subtracts summaries, not paired samples, because the runs are separate and their steps do
    /// not correspond. Noise can make the loaded run look faster, so 0.12 against 0.15 gives 0
    /// instead of -0.03.
    /// </summary>
    private static (double Median, double P95) Subtract(List<double> with, List<double> without)
    {
        var a = Sampler.Summarise(with);
        var b = Sampler.Summarise(without);
        return (Math.Max(0, a.Median - b.Median), Math.Max(0, a.P95 - b.P95));
    }

    private static string Invariant(double v) => v.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture);
}
