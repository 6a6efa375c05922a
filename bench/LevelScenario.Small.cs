using System.Globalization;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Bench;

public static partial class LevelScenario
{
    /// <summary>
    /// With FURROW_BENCH_GROUPS=1: the renderers the window camera sees (in its view and nearer than the far
    /// plane) by their size on screen, the largest side of their world box at its nearest point in pixels,
    /// with their vertices: what a cull of things smaller than a pixel or a few would leave out.
    /// </summary>
    private static void PrintSmallOnScreen(int height)
    {
        var camera = Camera.main;
        if (camera is null)
            return;
        var eye = camera.transform.position;
        var tanHalf = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        var limits = new[] { 1f, 2f, 4f, 8f };
        var counts = new int[limits.Length];
        var vertices = new long[limits.Length];
        foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>())
        {
            if (!r.IsVisibleFrom(camera) || r.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh)
                continue;
            var b = r.bounds;
            var d = Vector3.Distance(Vector3.Clamp(eye, b.min, b.max), eye);
            if (d > camera.farClipPlane)
                continue;
            var side = MathF.Max(b.size.X, MathF.Max(b.size.Y, b.size.Z));
            var pixels = d <= 0f ? float.PositiveInfinity : side / (2f * d * tanHalf) * height;
            for (var i = 0; i < limits.Length; i++)
            {
                if (pixels < limits[i])
                {
                    counts[i]++;
                    vertices[i] += mesh.vertexCount;
                }
            }
        }
        for (var i = 0; i < limits.Length; i++)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"small_on_screen below_px={limits[i]} renderers={counts[i]} vertices={vertices[i]}"));
    }
}
