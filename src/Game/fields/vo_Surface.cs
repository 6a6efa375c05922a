using System.Numerics;
using System.Runtime.InteropServices;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A painted ground surface: its own copy of its mesh whose vertex colours the ground shader turns into
/// soil looks (all zero stubble, red ploughed, green seeded, blue and alpha two more). Whole colours come
/// from the fields manager, local ones from ground painters passing over it.
/// </summary>
public class vo_Surface : Behaviour
{
    public string Tile_ID = "VO";

    // This object's own mesh (a copy, so surfaces sharing a model are coloured independently).
    private Mesh? mesh;

    // Vertex positions in this object's space, taken at the last whole colour; empty before it.
    private readonly List<Vector3> vertices = new();

    // One colour per vertex, in vertex order.
    private Color[] colors = Array.Empty<Color>();

    // Box around the vertices, to skip strokes that cannot reach any of them.
    private Vector3 _min;
    private Vector3 _max;

    /// <summary>Gives every vertex the colour <paramref name="col"/>.</summary>
    public void ChangeWholeColor(Color col)
    {
        mesh = GetComponent<MeshFilter>()?.mesh;
        if (mesh is null)
            return;
        mesh.GetVertices(vertices);
        if (colors.Length != vertices.Count)
            colors = new Color[vertices.Count];
        Array.Fill(colors, col);
        mesh.SetColors(colors);
        _min = new Vector3(float.MaxValue);
        _max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            _min = Vector3.Min(_min, v);
            _max = Vector3.Max(_max, v);
        }
    }

    /// <summary>
    /// Colours with <paramref name="_MainColor"/> every vertex strictly closer than √<paramref name="sqrRadius"/>
    /// (in this object's units, in three dimensions) to the world point <paramref name="relativePoint"/>.
    /// Does nothing before the first whole colour. The mesh's colours are re-assigned only when a vertex
    /// actually changed, so a painter resting on finished ground uploads nothing.
    /// </summary>
    public void ColorModification(Vector3 relativePoint, float sqrRadius, Color _MainColor)
    {
        if (mesh is null || !mesh.IsAlive || vertices.Count == 0)
            return;
        var p = transform.InverseTransformPoint(relativePoint);
        var nearest = Vector3.Clamp(p, _min, _max);
        if (!(Vector3.DistanceSquared(nearest, p) < sqrRadius))
            return;
        var changed = false;
        var positions = CollectionsMarshal.AsSpan(vertices);
        for (var i = 0; i < positions.Length; i++)
        {
            if (sqrRadius > Vector3.DistanceSquared(positions[i], p) && colors[i] != _MainColor)
            {
                colors[i] = _MainColor;
                changed = true;
            }
        }
        if (changed)
            mesh.SetColors(colors);
    }
}
