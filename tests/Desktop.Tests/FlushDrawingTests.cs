using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Desktop;
using Color = Furrow.Engine.Color;
using Material = Furrow.Engine.Material;

namespace Furrow.Desktop.Tests;

/// <summary>
/// The renderer flushes what it has drawn between groups of opaque draws, so the pixels of the first are
/// shaded while the next are sent. The picture must not depend on where the flushes fall.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FlushDrawingTests
{
    private readonly WindowFixture _window;

    public FlushDrawingTests(WindowFixture window)
    {
        _window = window;
        if (window.Host is not null)
            window.Reset();
    }

    /// <summary>
    /// 40 boxes of their own materials (40 opaque groups) in overlapping rows, the farther rows half hidden
    /// by the nearer, on a ground: a draw of a later group that failed to see an earlier group's depth or colour
    /// after a flush would show as a changed pixel.
    /// </summary>
    private static void BuildRows()
    {
        var go = new GameObject("camera");
        go.transform.position = new Vector3(0f, 4f, -14f);
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        var camera = go.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.1f, 0.1f, 0.2f);
        var box = Primitives.CreateBox(1.6f, 1.6f, 1.6f);
        for (var i = 0; i < 40; i++)
        {
            var tint = new Color(0.2f + 0.02f * i, 0.9f - 0.02f * i, (i % 3) * 0.4f);
            var o = Primitives.CreateObject($"box {i}", box, new Material(ShaderKind.Lit, tint) { name = $"paint {i}" });
            // Row by row from the back: later groups lie in front of earlier ones, and each row is offset by
            // half a box so every row is partly hidden.
            o.transform.position = new Vector3((i % 8) * 1.5f - 5.5f + (i / 8 % 2) * 0.75f, 0.8f, 8f - (i / 8) * 2f);
        }
        var ground = Primitives.CreateObject("ground", Primitives.CreatePlane(40f, 40f, 4, 4), new Material(ShaderKind.Lit, new Color(0.3f, 0.5f, 0.2f)));
        ground.transform.position = Vector3.Zero;
    }

    [DisplayTheory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(SceneRenderer.DefaultFlushEvery)]
    public void ThePictureIsTheSameWhereverTheFlushesFall(int every)
    {
        BuildRows();
        try
        {
            Assert.True(GpuFlush.Available, "no glFlush was found to call");
            SceneRenderer.FlushEvery = 0;
            var unflushed = _window.Draw();
            SceneRenderer.FlushEvery = every;
            var before = GpuFlush.Count;
            var flushed = _window.Draw();
            // 41 opaque groups (40 boxes and the ground): a flush before each group after every `every` of them.
            Assert.Equal(40 / every, GpuFlush.Count - before);

            var differing = 0;
            for (var y = 0; y < unflushed.Height; y++)
            {
                for (var x = 0; x < unflushed.Width; x++)
                {
                    if (!unflushed.At(x, y).Equals(flushed.At(x, y)))
                        differing++;
                }
            }
            Assert.Equal(0, differing);
        }
        finally
        {
            SceneRenderer.FlushEvery = SceneRenderer.DefaultFlushEvery;
        }
    }
}
