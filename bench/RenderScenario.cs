/*
 * Times engine frames of a generated showcase scene, then redraws the same meshes with bare raylib
 * calls to show what the engine adds. Run checks for a display and hands over to Measure, which
 * opens the window, loads the scene, samples host.Step and splits the timings by part. RawLoop
 * then reads the still loaded scene, so it has to run while the host is open and after the meshes
 * have reached the GPU. The scene is not stepped meanwhile, so its camera and transforms stay
 * frozen.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Desktop;
using Furrow.Engine.Desktop.Showcase;
using Raylib_cs;

namespace Furrow.Bench;

/// <summary>
/// Frame time of the showcase at 1280x720 with 2,000 instanced plants (the whole engine frame: input,
/// behaviours, particles, culling, batching, drawing, UI, present), then of the same meshes at the
/// same places drawn by a minimal raw raylib loop in the same window, and their ratio. Needs a display
/// (run under xvfb-run on a machine without one).
/// </summary>
public static class RenderScenario
{
    private const int Plants = 2000;
    /// <summary>
    /// Shared by both TimeMs runs and by the trimming of the per-part lists, which have to agree on
    /// it.
    /// </summary>
    private const int Samples = 400;

    /// <summary>
    /// raylib binds vertexPosition, vertexColor and mvp by these names, so renaming them here
    /// breaks the link; instanceTransform is looked up by hand in RawLoop.
    /// </summary>
    private const string InstancingVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = fragColor * colDiffuse; }
        """;

    /// <summary>
    /// Not an iterator: the whole measurement runs during this call, before the caller prints its
    /// first figure. Without a display the list is empty, so Program carries on with the next
    /// scenario.
    /// </summary>
    public static IEnumerable<BenchFigure> Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("render: no display (DISPLAY/WAYLAND_DISPLAY empty); run under xvfb-run. Skipped.");
            return Array.Empty<BenchFigure>();
        }
        return Measure();
    }

    private static List<BenchFigure> Measure()
    {
        var figures = new List<BenchFigure>();
        ShowcaseScene.Register("ShowcaseBench", Plants);
        // VSync is off because waiting for the display's refresh would otherwise hide the real
        // frame cost.
        using var host = new DesktopHost(new DesktopHostOptions { Width = 1280, Height = 720, VSync = false, Title = "Furrow bench" });
        host.Open();
        SceneManager.LoadScene("ShowcaseBench");
        // These two frames run before the allocation counter is read, which keeps scene loading
        // work done in them out of bytes_per_frame.
        host.Step();
        host.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        var framesBefore = host.Frames;
        var scene = new List<double>();
        var ui = new List<double>();
        var present = new List<double>();
        var (median, p95) = Sampler.TimeMs(() =>
        {
            host.Step();
            var t = host.LastTimings;
            scene.Add(t.Scene);
            ui.Add(t.Ui);
            present.Add(t.Present);
        }, Samples, warmupSeconds: 1.5);
        // Both counters were read before TimeMs, so the average covers warm-up frames too, and
        // only this thread's allocations. Max avoids a division by zero.
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / Math.Max(1, host.Frames - framesBefore);
        var (calls, instances, culled) = host.LastFrameStats;
        figures.Add(new BenchFigure("render", "showcase_frame", median, p95, "ms", new Dictionary<string, string>
        {
            ["size"] = "1280x720",
            ["plants"] = Plants.ToString(),
            ["instances"] = instances.ToString(),
            ["draw_calls"] = calls.ToString(),
            ["culled"] = culled.ToString(),
            ["bytes_per_frame"] = bytes.ToString(),
        }));
        foreach (var (name, values) in new[] { ("showcase_cameras_cpu", scene), ("showcase_ui_cpu", ui), ("showcase_present", present) })
        {
            // The callback also fills the lists during warm-up, so only the last Samples entries
            // count: with 1000 entries the first 600 are skipped.
            var (m, p) = Sampler.Summarise(values.Skip(Math.Max(0, values.Count - Samples)).ToList());
            figures.Add(new BenchFigure("render", name, m, p, "ms"));
        }

        var (rawMedian, rawP95, rawCalls) = RawLoop(host.Runtime);
        figures.Add(new BenchFigure("render", "raw_raylib_frame", rawMedian, rawP95, "ms", new Dictionary<string, string>
        {
            ["size"] = "1280x720",
            ["draw_calls"] = rawCalls.ToString(),
        }));
        // The second value divides one p95 by the other; it is not the p95 of per-frame ratios.
        // Medians of 6 ms and 4 ms would give 1.5.
        figures.Add(new BenchFigure("render", "showcase_over_raw", median / rawMedian, p95 / rawP95, "ratio"));
        return figures;
    }

    /// <summary>Draws every visible mesh of the scene with plain raylib calls: instanced groups per mesh, singles with DrawMesh.</summary>
    private static unsafe (double Median, double P95, int Calls) RawLoop(Runtime runtime)
    {
        // Gather what the scene draws: the uploaded meshes and the world matrices of their renderers.
        var groups = new Dictionary<GpuMesh, List<Matrix4x4>>();
        // No frustum test is made here, so off-screen renderers are gathered too; those without a
        // mesh or a GPU copy are skipped.
        foreach (var renderer in EngineObject.FindObjectsOfType<MeshRenderer>())
        {
            var mesh = renderer.DrawMesh;
            if (mesh is null || GpuResources.GetMesh(mesh) is not { } gpu)
                continue;
            if (!groups.TryGetValue(gpu, out var list))
                groups[gpu] = list = new List<Matrix4x4>();
            // Raylib takes column-vector matrices: the transpose of System.Numerics' row-vector ones.
            list.Add(Matrix4x4.Transpose(renderer.transform.localToWorldMatrix));
        }
        var batches = groups.Select(g => (Meshes: g.Key.Parts.ToArray().Select(p => p.Mesh).ToArray(), Transforms: g.Value.ToArray())).ToList();

        var shader = Raylib.LoadShaderFromMemory(InstancingVertex, PlainFragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        // DrawMeshInstanced takes the per-instance matrix attribute from the MatrixModel slot, so
        // an attribute location is stored where a uniform's usually goes.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        var instanced = Raylib.LoadMaterialDefault();
        instanced.Shader = shader;
        var plain = Raylib.LoadMaterialDefault();
        var main = Furrow.Engine.Camera.main!;
        var camera = new Camera3D
        {
            Position = main.transform.position,
            Target = main.transform.position + main.transform.forward,
            Up = Vector3.UnitY,
            FovY = main.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        var calls = 0;
        void Frame()
        {
            // Reset per frame, so the returned count is that of one frame: a mesh of two parts
            // adds 2, however many instances it has.
            calls = 0;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(150, 190, 230, 255));
            Raylib.BeginMode3D(camera);
            foreach (var (meshes, transforms) in batches)
            {
                foreach (var m in meshes)
                {
                    if (transforms.Length == 1)
                        Raylib.DrawMesh(m, plain, transforms[0]);
                    else
                        Raylib.DrawMeshInstanced(m, instanced, transforms, transforms.Length);
                    calls++;
                }
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
        var (median, p95) = Sampler.TimeMs(Frame, Samples, warmupSeconds: 1.0);
        // Unloading this material also frees its custom shader. The meshes belong to the engine
        // and are left alone.
        Raylib.UnloadMaterial(instanced);
        Raylib.UnloadMaterial(plain);
        return (median, p95, calls);
    }
}
