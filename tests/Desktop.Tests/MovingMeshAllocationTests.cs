/*
 * Measures the managed bytes that drawing allocates while a mesh's data changes every frame. Both
 * tests reset the shared window, place a camera, fill a mesh through a local function and step 30
 * unmeasured frames before 60 measured ones. The mesh is refilled before the byte counter is read,
 * so only the allocations of host.Step() count, and only those on the test's own thread. The first
 * test moves the vertices of a fixed grid and accepts a small mean; the second also changes the
 * vertex and triangle counts and accepts nothing.
 */
using System.Numerics;
using Furrow.Engine;
using Material = Furrow.Engine.Material;
using Mesh = Furrow.Engine.Mesh;

namespace Furrow.Desktop.Tests;

/// <summary>
/// A mesh without normals of its own whose vertices move every frame (a flag, a water surface) is lit with
/// normals the backend works out; sending them again reuses their array instead of making one per frame.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MovingMeshAllocationTests
{
    private readonly WindowFixture _window;

    public MovingMeshAllocationTests(WindowFixture window) => _window = window;

    [DisplayFact]
    public void AMovingMeshWithoutNormalsIsDrawnWithoutGarbage()
    {
        var host = _window.Window;
        _window.Reset();
        var cam = new GameObject("camera");
        cam.transform.position = new Vector3(0f, 2f, -6f);
        cam.transform.eulerAngles = new Vector3(15f, 0f, 0f);
        cam.AddComponent<Camera>().clearFlags = CameraClearFlags.SolidColor;

        // A 32 x 32 grid of quads, 1,089 vertices: no normals given.
        const int n = 32;
        var vertices = new Vector3[(n + 1) * (n + 1)];
        var triangles = new int[n * n * 6];
        // t runs on across all rows and ends at 6,144, the array's length. A row holds n + 1 = 33
        // vertices, so the first quad becomes triangles 0, 33, 1 and 1, 33, 34, which share the
        // edge from 1 to 33.
        for (int z = 0, t = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var i = z * (n + 1) + x;
                triangles[t++] = i;
                triangles[t++] = i + n + 1;
                triangles[t++] = i + 1;
                triangles[t++] = i + 1;
                triangles[t++] = i + n + 1;
                triangles[t++] = i + n + 2;
            }
        }
        var mesh = new Mesh("Waves");
        // Rewrites the one captured array, so only the sine's phase differs between calls. The
        // grid spans -3.2 to 3.2 on both axes and rises and falls by 0.2.
        void Wave(float phase)
        {
            for (var z = 0; z <= n; z++)
            {
                for (var x = 0; x <= n; x++)
                    vertices[z * (n + 1) + x] = new Vector3(x * 0.2f - 3.2f, 0.2f * MathF.Sin(x * 0.5f + phase), z * 0.2f - 3.2f);
            }
            mesh.SetVertices(vertices);
        }
        Wave(0f);
        mesh.triangles = triangles;
        Primitives.CreateObject("waves", mesh, new Material(ShaderKind.Lit, Engine.Color.white));
        // First-use costs, such as compiling methods and growing buffers, fall in these frames
        // instead of the measured ones.
        for (var i = 0; i < 30; i++)
        {
            Wave(i * 0.1f);
            host.Step();
        }

        var frames = new long[60];
        for (var i = 0; i < frames.Length; i++)
        {
            Wave(3f + i * 0.1f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            frames[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The limit applies to the mean: 60 frames may allocate 3,840 B together, so one larger
        // frame can pass. The message names the largest to help find it.
        var perFrame = frames.Sum() / (double)frames.Length;

        _window.Reset();
        Assert.True(perFrame <= 64,
            $"a moving mesh without normals allocates {perFrame:0} B a frame (largest {frames.Max()} B, in frame {Array.IndexOf(frames, frames.Max())})");
    }

    [DisplayFact]
    public void AMeshRemadeWithOtherTrianglesIsDrawnWithoutGarbage()
    {
        var host = _window.Window;
        _window.Reset();
        var cam = new GameObject("camera");
        cam.transform.position = new Vector3(0f, 2f, -6f);
        cam.transform.eulerAngles = new Vector3(15f, 0f, 0f);
        cam.AddComponent<Camera>().clearFlags = CameraClearFlags.SolidColor;

        // A load heaping up: a strip of 20 to 39 quads, its vertices and triangles set anew every frame.
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        var mesh = new Mesh("Heap");
        // Builds quads + 1 pairs of vertices, the lower one at an even index and the upper one at
        // the odd index after it. 20 quads give 42 vertices and 120 indices.
        void Heap(int quads)
        {
            vertices.Clear();
            normals.Clear();
            triangles.Clear();
            for (var q = 0; q <= quads; q++)
            {
                vertices.Add(new Vector3(q * 0.1f - 2f, 0f, 0f));
                vertices.Add(new Vector3(q * 0.1f - 2f, 0.5f + 0.01f * q, 0f));
                normals.Add(-Vector3.UnitZ);
                normals.Add(-Vector3.UnitZ);
            }
            for (var q = 0; q < quads; q++)
                triangles.AddRange([2 * q, 2 * q + 1, 2 * q + 2, 2 * q + 2, 2 * q + 1, 2 * q + 3]);
            // Going from 39 quads back to 20 leaves 42 vertices, while the old triangles reach
            // index 79. Clearing first means the new vertices never meet the old indices.
            mesh.Clear();
            mesh.SetVertices(vertices);
            mesh.SetNormals(normals);
            mesh.SetTriangles(triangles, 0);
        }
        Heap(20);
        Primitives.CreateObject("heap", mesh, new Material(ShaderKind.Lit, Engine.Color.white));
        for (var i = 0; i < 30; i++)
        {
            // Sizes 20 to 39 all occur in these 30 frames, so the measured ones, three rounds of
            // the same sizes, bring no new largest mesh.
            Heap(20 + i % 20);
            host.Step();
        }

        // The frames only: setting the mesh's lists copies them, which is the game's business.
        var drawing = 0L;
        for (var i = 0; i < 60; i++)
        {
            Heap(20 + i % 20);
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            drawing += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        _window.Reset();
        Assert.True(drawing == 0, $"drawing a mesh remade every frame allocated {drawing / 60.0:0} B a frame");
    }
}
