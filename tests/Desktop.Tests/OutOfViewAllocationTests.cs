using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Material = Furrow.Engine.Material;
using Mesh = Furrow.Engine.Mesh;

namespace Furrow.Desktop.Tests;

/// <summary>
/// Scenery that the camera first sees in play (a hill wood behind the machine, a road beyond the fog as the
/// machine drives towards it) comes into view without garbage: renderers out of view are made ready to draw a
/// few a frame from the start, their meshes' GPU copies, their pictures and their batches with them.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class OutOfViewAllocationTests
{
    private const int Objects = 12;

    private readonly WindowFixture _window;

    public OutOfViewAllocationTests(WindowFixture window) => _window = window;

    public enum Look
    {
        // Lit, each with a mesh of its own (chunks of merged scenery).
        Plain,
        // Lit and each with a picture of its own.
        Textured,
        // Field grids, drawn coarse through a map of their colours.
        GroundGrid,
    }

    [DisplayTheory]
    // Behind the camera, and ahead of it beyond what it sees.
    [InlineData(Look.Plain, true)]
    [InlineData(Look.Plain, false)]
    [InlineData(Look.Textured, true)]
    [InlineData(Look.GroundGrid, false)]
    public void SceneryFirstSeenInPlayComesIntoViewWithoutGarbage(Look look, bool behind)
    {
        var host = _window.Window;
        _window.Reset();
        try
        {
            var cam = new GameObject("camera");
            var camera = cam.AddComponent<Camera>();
            camera.clearFlags = CameraClearFlags.SolidColor;
            cam.transform.position = new Vector3(0f, 4f, 0f);
            if (!behind)
                camera.farClipPlane = 100f;
            // Out of view: 30 m behind the camera, or 200 m ahead, past the far plane.
            var far = behind ? -30f : 200f;
            for (var i = 0; i < Objects; i++)
            {
                var at = new Vector3((i - Objects / 2) * 3f, 0f, far);
                Make(look, i).transform.position = at;
            }
            // One of the same look in view meanwhile, as the level's first frames draw its kinds: the GPU programs
            // are made then.
            var shown = Make(look, Objects);
            shown.transform.position = new Vector3(0f, 2f, 8f);
            // Room for the frames that make them ready (a few a frame), and the renderer's own arrays.
            for (var i = 0; i < 10; i++)
                host.Step();
            Assert.Equal(1, host.LastFrameStats.Instances);
            shown.SetActive(false);
            host.Step();
            // What earlier tests left to free goes now, not in a periodic sweep among the frames measured.
            Furrow.Engine.Desktop.GpuResources.Sweep();

            // The camera turns round or drives up to them.
            if (behind)
                cam.transform.eulerAngles = new Vector3(10f, 180f, 0f);
            else
                cam.transform.position = new Vector3(0f, 4f, far - 25f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 5; i++)
                host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(Objects, host.LastFrameStats.Instances);
            Assert.True(bytes == 0, $"the first frames that showed {Objects} objects allocated {bytes} B");
        }
        finally
        {
            _window.Reset();
        }
    }

    private static GameObject Make(Look look, int i)
    {
        switch (look)
        {
            case Look.Textured:
                var picture = new Texture2D(8, 8);
                picture.SetPixel(i % 8, 0, Color.red);
                picture.Apply();
                var textured = new Material(ShaderKind.Lit, Color.white) { mainTexture = picture };
                return Primitives.CreateObject("sign", Primitives.CreateBox(1f, 1f, 1f), textured);
            case Look.GroundGrid:
                return Primitives.CreateObject("Fields", Primitives.CreatePlane(2f, 2f, 4, 4), FieldBuilder.GroundMaterial);
            default:
                return Primitives.CreateObject("chunk", Primitives.CreateBox(1f, 1f + i * 0.1f, 1f), new Material(ShaderKind.Lit, Color.white));
        }
    }
}
