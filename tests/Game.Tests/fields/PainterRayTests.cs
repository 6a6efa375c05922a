/*
 * Tests painting driven by position: a vo_Painter2 colours the vertices of built fields and a
 * vo_PInput brush colours a painter's texture, each from above. Objects are placed or moved, the
 * host is stepped so that they cast their rays, and the ground is then read back. The ray reaches
 * about two metres, so heights of 1.5 and 2.5 serve as the hit and the miss.
 */
using Furrow.Game.Content;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.fields;

/// <summary>Painters and brushes finding their ground with a ray cast straight down.</summary>
public class PainterRayTests
{
    private static vo_Painter2 Painter(Vector3 at, vo_Painter2.ColorSelection color, float radius)
    {
        var go = new GameObject("Painter");
        go.transform.position = at;
        return go.AddComponent<vo_Painter2>(p =>
        {
            p.color = color;
            p.Radius = radius;
        });
    }

    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(2.5f, false)]
    public void APainterPaintsTheGroundUpToTwoMetresBelowIt(float height, bool paints)
    {
        using var f = new GameFixture();
        var built = FieldBuilder.Build(null, new FieldLayout { Rows = 2, Columns = 2 });
        Painter(new Vector3(0.1f, height, 0.1f), vo_Painter2.ColorSelection.Green, 1f);
        f.Host.Step(3, 0.02f);

        // Summed over all surfaces, because a field's ground may be made of several and the
        // painter can stand above any of them.
        var green = built.Surfaces.Sum(s => FieldKit.ColorsOf(s).Count(c => c == new Color(0, 1, 0, 0)));
        Assert.Equal(paints, green > 0);
    }

    [Fact]
    public void ARedPainterCrossingHarvestedGroundColoursOnlyItsTrack()
    {
        using var f = new GameFixture();
        var manager = FieldBuilder.BuildAll(null, new[] { new FieldLayout { Rows = 5, Columns = 5 } });
        // Lays down the whole colour that strokes need and fills WorkingFieldTexturers, which is
        // read below.
        manager.FullyHarvertedField();
        var painter = Painter(new Vector3(-9f, 1f, 0f), vo_Painter2.ColorSelection.Red, 1f);
        f.Host.Step();
        // Steps of 0.05 m are small beside the radius of 1 m, so neighbouring strokes overlap and
        // leave no gaps.
        for (var x = -9f; x <= 9f; x += 0.05f)
        {
            painter.transform.position = new Vector3(x, 1f, 0f);
            f.Host.Step(0.02f);
        }

        var red = 0;
        foreach (var surface in manager.WorkingFieldTexturers)
        {
            var mesh = surface.GetComponent<MeshFilter>()!.mesh!;
            var colors = mesh.colors;
            var vertices = mesh.vertices;
            for (var i = 0; i < vertices.Length; i++)
            {
                // Vertices are stored in the surface's own space, while the track is given in
                // world metres.
                var world = surface.transform.TransformPoint(vertices[i]);
                var onTrack = MathF.Abs(world.Z) < 0.9f && MathF.Abs(world.X) <= 9f;
                // The band from 0.9 to 1.2 m on either side is not judged, since the edge of a 1 m
                // stroke falls there.
                var offTrack = MathF.Abs(world.Z) > 1.2f;
                if (colors[i] == new Color(1, 0, 0, 0))
                    red++;
                if (onTrack)
                    Assert.Equal(new Color(1, 0, 0, 0), colors[i]);
                else if (offTrack)
                    Assert.Equal(new Color(0, 0, 0, 0), colors[i]);
            }
        }
        // Between 111 and 205 red vertices. The lower bound keeps the loop from passing when no
        // vertex was on the track; the upper one limits how far colour may spread.
        Assert.InRange(red, 3 * 37, 5 * 41);
    }

    [Fact]
    public void ABrushPaintsItsPaintersTextureAtThePointBelowIt()
    {
        using var f = new GameFixture();
        var painter = GroundPaintingTests.PaintedObject(256, out var texture);
        painter.transform.localScale = new Vector3(10f, 1f, 10f);
        // The brush finds its target by ray, so the painted object needs a collider; with the
        // scale of 10 it covers 10 x 10 m.
        painter.gameObject.AddComponent<BoxCollider>(b => b.size = new Vector3(1f, 0.01f, 1f));
        var brush = new GameObject("Brush");
        brush.transform.position = new Vector3(0f, 1.5f, 0f);
        brush.AddComponent<vo_PInput>(b =>
        {
            b.painter = painter;
            b.width = 4;
            b.color = Color.red;
        });
        f.Host.Step();

        // The plane's centre is uv (0.5, 0.5): the 8 x 8 square from 124 to 131.
        Assert.Equal(Color.red, texture.GetPixel(124, 124));
        Assert.Equal(Color.red, texture.GetPixel(131, 131));
        // One pixel outside the square on either side, to pin down its width.
        Assert.Equal(Color.white, texture.GetPixel(132, 128));
        Assert.Equal(Color.white, texture.GetPixel(123, 128));

        // Too high above it, nothing more is painted.
        brush.transform.position = new Vector3(2.5f, 2.5f, 2.5f);
        f.Host.Step();
        // At 2.5 m from the centre of a 10 m plane uv is 0.75, and 0.75 x 256 = 192: the pixel a
        // stroke would have hit.
        Assert.Equal(Color.white, texture.GetPixel(192, 192));
    }
}
