/*
 * Builds a camera's view volume as world-space planes and tests boxes or points against it by
 * signed distance. FromCamera lays the planes out in camera space, then ToWorld moves each by the
 * camera's rotation and position. Both tests need every plane to pass and stop at the first that
 * fails. The struct is a snapshot, so build a new one after the camera moves or its lens settings
 * change.
 */
using System.Numerics;

namespace Furrow.Engine.Backend;

/// <summary>The six planes around what a camera sees (normals point inwards), for culling boxes.</summary>
public readonly struct Frustum
{
    private readonly Plane _left;
    private readonly Plane _right;
    private readonly Plane _bottom;
    private readonly Plane _top;
    private readonly Plane _near;
    private readonly Plane _far;

    private Frustum(Plane left, Plane right, Plane bottom, Plane top, Plane near, Plane far)
    {
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
        _near = near;
        _far = far;
    }

    public static Frustum FromCamera(Camera camera)
    {
        var t = camera.transform;
        var rot = t.rotation;
        var pos = t.position;
        var half = camera.HalfExtent;
        var near = camera.nearClipPlane;
        var far = camera.farClipPlane;
        Plane left, right, bottom, top;
        if (camera.orthographic)
        {
            // D is the distance from the camera's axis: with half.X = 5, a point at x = -5 gives
            // -5 + 5 = 0, exactly on the left plane.
            left = new Plane(Vector3.UnitX, half.X);
            right = new Plane(-Vector3.UnitX, half.X);
            bottom = new Plane(Vector3.UnitY, half.Y);
            top = new Plane(-Vector3.UnitY, half.Y);
        }
        else
        {
            // A side plane through the eye, tilted by the half-angle of the view on that side.
            left = new Plane(Vector3.Normalize(new Vector3(1f, 0f, half.X)), 0f);
            // Mirrors the left plane: with half.X = 1, the point x = 2, z = 2 gives -2 + 2 = 0, on
            // the edge.
            right = new Plane(Vector3.Normalize(new Vector3(-1f, 0f, half.X)), 0f);
            bottom = new Plane(Vector3.Normalize(new Vector3(0f, 1f, half.Y)), 0f);
            top = new Plane(Vector3.Normalize(new Vector3(0f, -1f, half.Y)), 0f);
        }
        // The view runs along local +Z, so these D values keep near <= z <= far.
        return new Frustum(
            ToWorld(left, rot, pos),
            ToWorld(right, rot, pos),
            ToWorld(bottom, rot, pos),
            ToWorld(top, rot, pos),
            ToWorld(new Plane(Vector3.UnitZ, -near), rot, pos),
            ToWorld(new Plane(-Vector3.UnitZ, far), rot, pos));
    }

    /// <summary>
    /// Rotates the normal, then shifts D so distances count from the world origin: near 1 with an
    /// unrotated camera at z = 10 gives D = -1 - 10 = -11, zero at z = 11.
    /// </summary>
    private static Plane ToWorld(Plane local, Quaternion rotation, Vector3 position)
    {
        var n = Vector3.Transform(local.Normal, rotation);
        return new Plane(n, local.D - Vector3.Dot(n, position));
    }

    /// <summary>False only when the box lies entirely outside one of the planes.</summary>
    public bool Intersects(in Bounds box) =>
        Inside(_left, box) && Inside(_right, box) && Inside(_bottom, box) && Inside(_top, box) && Inside(_near, box) && Inside(_far, box);

    private static bool Inside(in Plane p, in Bounds box)
    {
        var n = p.Normal;
        // The box's half-size along the normal; adding it tests the corner furthest inside. Centre
        // distance -1 with reach 2 gives 1, so the box is kept.
        var reach = MathF.Abs(n.X) * box.extents.X + MathF.Abs(n.Y) * box.extents.Y + MathF.Abs(n.Z) * box.extents.Z;
        return Vector3.Dot(n, box.center) + p.D + reach >= 0f;
    }

    public bool Contains(Vector3 point) =>
        Side(_left, point) && Side(_right, point) && Side(_bottom, point) && Side(_top, point) && Side(_near, point) && Side(_far, point);

    /// <summary>
    /// Zero counts as inside, so points on a plane are contained.
    /// </summary>
    private static bool Side(in Plane p, Vector3 point) => Vector3.Dot(p.Normal, point) + p.D >= 0f;
}
