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
        var perFrame = frames.Sum() / (double)frames.Length;

        _window.Reset();
        Assert.True(perFrame <= 64,
            $"a moving mesh without normals allocates {perFrame:0} B a frame (largest {frames.Max()} B, in frame {Array.IndexOf(frames, frames.Max())})");
    }
}
