/*
 * Checks the geometry that Primitives builds by walking the finished triangles instead of
 * comparing stored vertex lists. The common tool is the cross product of two triangle edges: its
 * direction shows which way the winding faces and its length is twice the area. Solids, planes,
 * quads, extrusions and combined meshes each compare that direction with what counts as outwards
 * for their shape. Inside serves the extrusion test, where the outline may be concave.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Rendering;

public class PrimitivesTests
{
    /// <summary>
    /// Sizes are full extents: radius 0.5 gives a width of 1, and the capsule's height of 3
    /// includes its round ends. Segment counts divide by four, so a ring that starts on an axis
    /// touches both axes and fills its bounds.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, Vector3> Solids => new()
    {
        // name, builder, expected bounds size
        { "box", () => Primitives.CreateBox(2f, 1f, 3f), new Vector3(2f, 1f, 3f) },
        { "cylinder", () => Primitives.CreateCylinder(0.5f, 2f, 12), new Vector3(1f, 2f, 1f) },
        { "cone", () => Primitives.CreateCone(1f, 2f, 16), new Vector3(2f, 2f, 2f) },
        { "sphere", () => Primitives.CreateSphere(1.5f, 16, 10), new Vector3(3f, 3f, 3f) },
        { "capsule", () => Primitives.CreateCapsule(0.5f, 3f, 12, 4), new Vector3(1f, 3f, 1f) },
        { "frustum", () => Primitives.CreateFrustum("frustum", 1f, 0.5f, 1f, 12), new Vector3(2f, 1f, 2f) },
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void ConvexSolidsFaceOutwardsWithUnitNormalsAndTheirSize(string name, Func<Mesh> build, Vector3 size)
    {
        var mesh = build();
        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.triangles;
        Assert.True(Vector3.Distance(size, mesh.bounds.size) < 1e-3f, $"{name}: bounds {mesh.bounds.size}");
        Assert.True(mesh.bounds.center.Length() < 1e-3f, $"{name}: centred");
        Assert.All(n, x => Assert.Equal(1f, x.Length(), 3));
        var faces = 0;
        for (var i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]];
            var face = Vector3.Cross(v[t[i + 1]] - a, v[t[i + 2]] - a);
            // Such a triangle has no reliable direction, so the sign tests below would depend on
            // rounding.
            if (face.Length() < 1e-8f)
                continue; // a degenerate sliver at a pole or tip
            faces++;
            // The solid is convex and centred on the origin, so the vector from the origin to a
            // triangle's centroid points outwards and a positive dot product means the face does
            // too.
            var centroid = (a + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{name}: triangle {i / 3} faces inwards");
            for (var k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, n[t[i + k]]) > 0f, $"{name}: triangle {i / 3} disagrees with its vertex normal");
        }
        // Guards against a mesh with no triangles, or only slivers, passing because the loop
        // checked nothing.
        Assert.True(faces > 0);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 3)]
    [InlineData(16, 40)]
    public void APlaneGridHasTheCellsAskedForFacingUp(int cellsX, int cellsZ)
    {
        var mesh = Primitives.CreatePlane(8f, 6f, cellsX, cellsZ);
        // Neighbouring cells share vertices: 4 x 3 cells need 5 x 4 = 20 vertices and 2 x 12 = 24
        // triangles.
        Assert.Equal((cellsX + 1) * (cellsZ + 1), mesh.vertexCount);
        Assert.Equal(2 * cellsX * cellsZ, mesh.triangleCount);
        Assert.Equal(new Vector3(8f, 0f, 6f), mesh.bounds.size);
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (var i = 0; i < t.Length; i += 3)
            Assert.True(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Y > 0f);
        // Rows run along +z, each row along +x: vertex (x, z) sits at index z * (cellsX + 1) + x.
        Assert.Equal(new Vector3(4f, 0f, -3f), v[cellsX]);
        // With 4 x 3 cells this is index 3 * 5 = 15, the first vertex of the last row.
        Assert.Equal(new Vector3(-4f, 0f, 3f), v[cellsZ * (cellsX + 1)]);
    }

    [Fact]
    public void AQuadFacesMinusZLikeASpriteSeenByACameraLookingAlongZ()
    {
        var mesh = Primitives.CreateQuad(2f, 1f);
        var v = mesh.vertices;
        var t = mesh.triangles;
        Assert.True(Vector3.Cross(v[t[1]] - v[t[0]], v[t[2]] - v[t[0]]).Z < 0f);
        Assert.All(mesh.normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    /// <summary>
    /// Both windings of the square must give the same result. The L is 3 x 1 plus 1 x 2 = 5, and
    /// the barn is 4 x 2 plus a gable of half 4 x 1 = 10.
    /// </summary>
    public static TheoryData<string, Vector2[], float> Outlines => new()
    {
        // name, outline, area
        { "square counter-clockwise", new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 2), new Vector2(0, 2) }, 4f },
        { "square clockwise", new[] { new Vector2(0, 0), new Vector2(0, 2), new Vector2(2, 2), new Vector2(2, 0) }, 4f },
        { "L shape (concave)", new[] { new Vector2(0, 0), new Vector2(3, 0), new Vector2(3, 1), new Vector2(1, 1), new Vector2(1, 3), new Vector2(0, 3) }, 5f },
        { "barn", new[] { new Vector2(-2, 0), new Vector2(2, 0), new Vector2(2, 2), new Vector2(0, 3), new Vector2(-2, 2) }, 10f },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void AnExtrusionCapsTheOutlineExactlyAndFacesOutwards(string name, Vector2[] outline, float area)
    {
        var mesh = Primitives.CreateExtrusion(outline, 2f);
        var v = mesh.vertices;
        var t = mesh.triangles;
        float front = 0f, back = 0f;
        for (var i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]];
            var b = v[t[i + 1]];
            var c = v[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // Exact equality is enough: a cap's corners share one z, while a side triangle has
            // corners at both ends of the extrusion.
            if (a.Z == b.Z && b.Z == c.Z)
            {
                // Caps: the one at −z faces −z, the one at +z faces +z; their areas add up to the outline's.
                Assert.True(MathF.Sign(face.Z) == MathF.Sign(a.Z), $"{name}: a cap triangle faces inwards");
                if (a.Z < 0f)
                    front += face.Length() * 0.5f;
                else
                    back += face.Length() * 0.5f;
            }
            else
            {
                // Sides face away from the outline's inside: test with a point just outside the edge.
                var mid = (a + b + c) / 3f;
                // The centroid test used for convex solids fails at the L's notch, so this steps
                // 0.001 along the face direction from the triangle's middle and asks whether the
                // point left the outline.
                var probe = new Vector2(mid.X, mid.Y) + Vector2.Normalize(new Vector2(face.X, face.Y)) * 1e-3f;
                Assert.False(Inside(outline, probe), $"{name}: a side faces inwards");
            }
        }
        // The sum catches gaps, overlaps and caps that cover a notch: filling the L out to its
        // convex hull would give 7 instead of 5.
        Assert.Equal(area, front, 3);
        Assert.Equal(area, back, 3);
    }

    /// <summary>
    /// Even-odd test: a ray from p towards +x crosses the outline an odd number of times when p is
    /// inside, whichever way the outline is wound.
    /// </summary>
    private static bool Inside(Vector2[] poly, Vector2 p)
    {
        var inside = false;
        // j trails i by one and starts at the last point, so the closing edge is tested too.
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            // An edge counts only if its ends lie on different sides of p's height. That also
            // skips horizontal edges, which would divide by zero in the next condition.
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y)
                && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside;
    }

    [Fact]
    public void CombinePlacesAndPaintsPartsAndKeepsMirroredPartsFacingOut()
    {
        var box = Primitives.CreateBox(1f, 1f, 1f);
        // Row vectors apply the left matrix first, so the box is mirrored about its own centre and
        // then moved to x = 5. Mirroring reverses the winding, which Combine has to turn back for
        // the faces to point out.
        var mirrored = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(5f, 0f, 0f);
        var mesh = Primitives.Combine(new[]
        {
            (box, Matrix4x4.CreateTranslation(-5f, 0f, 0f), Color.red),
            (box, mirrored, Color.blue),
        });
        Assert.Equal(box.vertexCount * 2, mesh.vertexCount);
        // The unit boxes at -5 and 5 reach from -5.5 to 5.5, hence 11.
        Assert.Equal(new Vector3(11f, 1f, 1f), mesh.bounds.size);
        var colors = mesh.colors;
        Assert.Equal(Color.red, colors[0]);
        Assert.Equal(Color.blue, colors[^1]);
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]];
            var face = Vector3.Cross(v[t[i + 1]] - a, v[t[i + 2]] - a);
            // The combined mesh is not convex, so each triangle is measured from the centre of its
            // own box, chosen by the sign of x.
            var centre = a.X < 0f ? new Vector3(-5f, 0f, 0f) : new Vector3(5f, 0f, 0f);
            Assert.True(Vector3.Dot(face, (a + v[t[i + 1]] + v[t[i + 2]]) / 3f - centre) > 0f, $"triangle {i / 3} faces inwards");
        }
    }
}
