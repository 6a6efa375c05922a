using System.Numerics;
using Furrow.Engine;
using Material = Furrow.Engine.Material;

namespace Furrow.Desktop.Tests;

/// <summary>
/// Copies of one mesh that come into view for the first time (a camera lifting over a field it only saw
/// a corner of) are drawn without garbage: the renderer's instance arrays are sized by the objects that
/// exist, not by how many the views so far happened to show.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ViewGrowthAllocationTests
{
    private readonly WindowFixture _window;

    public ViewGrowthAllocationTests(WindowFixture window) => _window = window;

    [DisplayTheory]
    // Opaque copies (one instanced batch) and see-through ones (drawn back to front one by one).
    [InlineData(false)]
    [InlineData(true)]
    public void AWiderViewOfExistingCopiesAllocatesNothing(bool seeThrough)
    {
        var host = _window.Window;
        _window.Reset();
        try
        {
            var cam = new GameObject("camera");
            cam.AddComponent<Camera>().clearFlags = CameraClearFlags.SolidColor;
            // Straight down from 3 m: a handful of the cubes in view.
            cam.transform.position = new Vector3(0f, 3f, 0f);
            cam.transform.eulerAngles = new Vector3(90f, 0f, 0f);

            // 1,600 cubes, 1.5 m apart: more than any array of the renderer holds before it grows.
            var mesh = Primitives.CreateBox(0.5f, 0.5f, 0.5f);
            var material = new Material(seeThrough ? ShaderKind.Transparent : ShaderKind.Lit, new Engine.Color(0.8f, 0.6f, 0.2f, seeThrough ? 0.5f : 1f));
            for (var x = 0; x < 40; x++)
            {
                for (var z = 0; z < 40; z++)
                    Primitives.CreateObject("cube", mesh, material).transform.position = new Vector3((x - 20) * 1.5f, 0f, (z - 20) * 1.5f);
            }
            for (var i = 0; i < 10; i++)
                host.Step();
            var near = host.LastFrameStats.Instances;
            // What earlier tests left to free goes now, not in a periodic sweep among the frames measured.
            Furrow.Engine.Desktop.GpuResources.Sweep();

            // Up to 80 m: the whole field in view.
            cam.transform.position = new Vector3(0f, 80f, 0f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 5; i++)
                host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var far = host.LastFrameStats.Instances;

            Assert.True(near < 50 && far == 1600, $"{near} cubes drawn from near, {far} from far (expected a few, then all 1,600)");
            Assert.True(bytes == 0, $"the first frames of the wider view allocated {bytes} B");
        }
        finally
        {
            _window.Reset();
        }
    }
}
