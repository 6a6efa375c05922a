using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// Collects simple parts (boxes, cylinders, cones) placed in one object's space and merges them into one
/// mesh with vertex colours, so a whole group of a machine draws in one batch. Parts painted white take the
/// material's colour unchanged, which is how paint variants recolour a machine.
/// </summary>
internal sealed class ModelKit
{
    private readonly List<(Mesh Mesh, Matrix4x4 Transform, Color Color)> _parts = new();

    public int Count => _parts.Count;

    public ModelKit Box(Vector3 centre, Vector3 size, Color? color = null, Vector3? euler = null) =>
        Add(Primitives.CreateBox(size), centre, euler, color);

    /// <summary>A cylinder whose axis runs along x (an axle, a reel, a tyre).</summary>
    public ModelKit CylinderX(Vector3 centre, float radius, float length, Color? color = null, int segments = 16) =>
        Add(Primitives.CreateCylinder(radius, length, segments), centre, new Vector3(0f, 0f, 90f), color);

    /// <summary>A cylinder standing along y, then turned by <paramref name="euler"/> (degrees).</summary>
    public ModelKit Cylinder(Vector3 centre, float radius, float length, Color? color = null, Vector3? euler = null, int segments = 12) =>
        Add(Primitives.CreateCylinder(radius, length, segments), centre, euler, color);

    /// <summary>A cone with its tip along +y, then turned by <paramref name="euler"/> (degrees).</summary>
    public ModelKit Cone(Vector3 centre, float radius, float length, Color? color = null, Vector3? euler = null, int segments = 12) =>
        Add(Primitives.CreateCone(radius, length, segments), centre, euler, color);

    public ModelKit Add(Mesh mesh, Vector3 centre, Vector3? euler, Color? color) =>
        Add(mesh, centre, euler is { } e ? Rotation.Euler(e) : Quaternion.Identity, color);

    public ModelKit Add(Mesh mesh, Vector3 centre, Quaternion rotation, Color? color)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre);
        _parts.Add((mesh, m, color ?? Color.white));
        return this;
    }

    /// <summary>The merged mesh alone, for parts that share it.</summary>
    public Mesh Mesh(string name) => Primitives.Combine(_parts, name);

    /// <summary>The merged mesh on a new child object of <paramref name="parent"/>.</summary>
    public GameObject Build(string name, Material material, Transform parent)
    {
        var mesh = Primitives.Combine(_parts, name);
        return Primitives.CreateObject(name, mesh, material, parent);
    }
}
