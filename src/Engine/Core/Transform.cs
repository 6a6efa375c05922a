/*
 * Keeps each object's pose as local position, rotation and scale, and derives the world matrix,
 * position and rotation from them on demand. Local setters store a value and call MarkDirty, which
 * flags the whole subtree; the next world read runs UpdateWorld, which brings the parent up to
 * date first. World setters convert their value into the parent's frame and store that, so the
 * local values stay the only source. SetParent relinks the parent, the child lists and the scene's
 * root list together, then raises the parent change.
 */
using System.Collections;
using System.Numerics;

namespace Furrow.Engine;

/// <summary>Which frame a rotation or translation is expressed in.</summary>
public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale of an object relative to its parent, with ordered children.
/// World values are cached and recomputed lazily after any change above them.
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    /// <summary>
    /// List order is sibling order. A transform with a parent sits in that parent's list; one
    /// without is kept in its scene's root list instead.
    /// </summary>
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// A clean transform has clean ancestors, because UpdateWorld refreshes the parent before
    /// clearing this flag. Code that changes a local value or the parent has to call MarkDirty, or
    /// world reads return the old pose.
    /// </summary>
    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;

    /// <summary>Set whenever the world pose changes; cleared by whoever watches it.</summary>
    public bool hasChanged { get; set; } = true;

    /// <summary>Increases on every change of the world pose (this object or an ancestor).</summary>
    public int Version { get; private set; }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// Makes room for <paramref name="count"/> children, so that parenting that many under this transform later
    /// grows nothing (a holder that objects move in and out of in play).
    /// </summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    /// <summary>
    /// Enumerates a copy, so a loop body may reparent, reorder or detach children without breaking
    /// the iteration. Each enumeration allocates a list.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => _children.ToList().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // ---- local values ----

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            if (!GuardFinite(value, nameof(localPosition)))
                return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            // Tested before NormalizeSafe, which would turn a non-finite value into identity; this
            // way the previous rotation is kept.
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || !float.IsFinite(value.W))
            {
                Debug.LogWarning($"{name}: ignored a non-finite rotation");
                return;
            }
            _localRotation = NormalizeSafe(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (!GuardFinite(value, nameof(localScale)))
                return;
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => _localRotation.ToEulerAngles();
        set => localRotation = Rotation.Euler(value);
    }

    // ---- world values ----

    public Vector3 position
    {
        get
        {
            UpdateWorld();
            return _worldPosition;
        }
        set
        {
            if (!GuardFinite(value, nameof(position)))
                return;
            // With a parent at (10,0,0), unrotated and scaled by 2, setting (14,0,0) stores a
            // local position of (2,0,0).
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }
        set
        {
            value = NormalizeSafe(value);
            // UpdateWorld computes parent rotation times local rotation, so the parent's inverse
            // has to be multiplied on the left to cancel it.
            localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => rotation.ToEulerAngles();
        set => rotation = Rotation.Euler(value);
    }

    /// <summary>World scale, exact for uniform scales and unrotated non-uniform ones.</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return _localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public Vector3 forward
    {
        // Built from the rotation alone, so the result keeps unit length whatever the scale.
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Rotation.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        // Replaces the whole rotation with the one taking the X axis to the given direction; the
        // current rotation is not consulted, so any earlier twist about that axis is lost.
        set => rotation = Rotation.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Rotation.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Both fields are written before a single MarkDirty, so the subtree is walked once and
        // Version rises by one.
        _localPosition = position;
        _localRotation = NormalizeSafe(rotation);
        MarkDirty();
    }

    // ---- conversions ----

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));

    /// <summary>
    /// For a transform at (10,0,0), unrotated and scaled by 2, the point (14,0,0) becomes the
    /// offset (4,0,0) and then (2,0,0).
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        // Undo translation, rotation and scale in turn: stays exact where a matrix inverse would drift.
        var local = Vector3.Transform(point - position, Quaternion.Inverse(rotation));
        var s = lossyScale;
        return new Vector3(SafeDiv(local.X, s.X), SafeDiv(local.Y, s.Y), SafeDiv(local.Z, s.Z));
    }

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 TransformDirection(float x, float y, float z) => TransformDirection(new Vector3(x, y, z));

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    /// <summary>Transforms a vector by rotation and scale (no translation).</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector)
    {
        var local = InverseTransformDirection(vector);
        var s = lossyScale;
        return new Vector3(SafeDiv(local.X, s.X), SafeDiv(local.Y, s.Y), SafeDiv(local.Z, s.Z));
    }

    /// <summary>
    /// An axis scaled to zero has no inverse; returning 0 keeps infinities and NaN from the
    /// division out of the local values.
    /// </summary>
    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    // ---- motion ----

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // The Self case turns the vector by the rotation only, so the distance moved is in world
        // units even on a scaled object.
        position += relativeTo == Space.World ? translation : TransformDirection(translation);
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) =>
        Translate(new Vector3(x, y, z), relativeTo);

    /// <summary>Rotates by Euler angles in degrees, about local axes by default.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Rotation.Euler(eulers);
        // Multiplying on the right applies the new turn first, about the object's own axes; the
        // other branch multiplies on the left, which applies it last, about the world axes.
        if (relativeTo == Space.Self)
            localRotation = _localRotation * q;
        else
            rotation = q * rotation;
    }

    public void Rotate(float xAngle, float yAngle, float zAngle, Space relativeTo = Space.Self) =>
        Rotate(new Vector3(xAngle, yAngle, zAngle), relativeTo);

    /// <summary>Rotates by <paramref name="angle"/> degrees about <paramref name="axis"/>.</summary>
    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        // An axis shorter than about 1e-6 gives no usable direction, so the call does nothing.
        if (axis.LengthSquared() < 1e-12f)
            return;
        var q = Rotation.AngleAxis(angle, axis);
        if (relativeTo == Space.Self)
            localRotation = _localRotation * q;
        else
            rotation = q * rotation;
    }

    /// <summary>Rotates about a world axis through a world point, moving and turning the object.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        if (axis.LengthSquared() < 1e-12f)
            return;
        var q = Rotation.AngleAxis(angle, axis);
        // The offset from the point is turned and added back: half a turn about Y through (1,0,0)
        // takes (3,0,0) to (-1,0,0).
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    /// <summary>Turns the object so its forward points at <paramref name="worldPosition"/>.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        // A target at the object's own position gives no direction to face, so the rotation stays
        // as it is.
        if (dir.LengthSquared() < 1e-12f)
            return;
        rotation = Rotation.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    // ---- hierarchy ----

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (null for the scene root). With
    /// <paramref name="worldPositionStays"/> the world pose is kept; otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent)
            return;
        // A cycle would make the parent walks in root and IsChildOf endless and MarkDirty recurse
        // without end, so it is refused before any link changes.
        if (newParent is not null && (newParent == this || newParent.IsChildOf(this)))
        {
            Debug.LogWarning($"{name}: cannot be parented under itself or its own child");
            return;
        }
        if (newParent is not null && !newParent.IsAlive)
            return;
        var go = gameObject;
        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        // The world pose has to be read while the old parent is still linked; after relinking,
        // these properties would be computed through the new one.
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }

        // Runs before the object can change scene, so go.Scene is still the scene whose root list
        // holds it.
        if (_parent is null)
            go.Scene.RemoveRoot(go);
        else
            _parent._children.Remove(this);

        _parent = newParent;
        if (newParent is null)
        {
            go.Scene.AddRoot(go);
        }
        else
        {
            newParent._children.Add(this);
            // A child has to live in its parent's scene, so a move across scenes takes the whole
            // subtree along.
            var targetScene = newParent.gameObject.Scene;
            if (targetScene != go.Scene)
                go.SetSceneRecursive(targetScene);
        }

        // Solves for the local values that reproduce the saved pose under the new parent: a world
        // scale of 6 under a parent scale of 2 becomes 3. Fields are written directly so that the
        // subtree is dirtied only once, below.
        if (worldPositionStays)
        {
            _localPosition = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
            _localRotation = NormalizeSafe(newParent is null ? worldRot : Quaternion.Inverse(newParent.rotation) * worldRot);
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        // Needed even when the local values were kept, since the same local pose means another
        // world pose under a new parent.
        MarkDirty();
        go.RefreshActiveInHierarchy();
        // Raised last, so listeners see the finished links, pose and active state.
        OnParentChanged();
    }

    /// <summary>Hook for engine components that depend on the hierarchy (colliders finding their body); the current game's.</summary>
    internal static event Action<Transform>? ParentChanged
    {
        // The handler is attached to the registry current at the time of the call, so it must be
        // removed while that same registry is current.
        add => ServiceRegistry.Current.ParentChanged += value;
        remove => ServiceRegistry.Current.ParentChanged -= value;
    }

    private void OnParentChanged() => ServiceRegistry.CurrentOrNull?.RaiseParentChanged(this);

    /// <summary>
    /// Cuts the two parent links and nothing else: unlike SetParent(null), it adds no scene root,
    /// raises no event and does not mark the pose dirty.
    /// </summary>
    internal void DetachFromParent()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so a transform counts as a child of itself.
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    public int GetSiblingIndex() => _parent is null ? gameObject.Scene.RootIndexOf(gameObject) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            gameObject.Scene.SetRootIndex(gameObject, index);
            return;
        }
        var list = _parent._children;
        list.Remove(this);
        // The index is clamped after the removal and so counts the remaining siblings: moving A to
        // 2 in A, B, C leaves B, C and inserts at the end. This is also how int.MaxValue means
        // last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a direct child by name, or a descendant by a path such as "Cab/Seat".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so leading, trailing and doubled slashes have no effect.
            if (part.Length == 0)
                continue;
            Transform? next = null;
            foreach (var c in t._children)
            {
                // The first living match at each level is taken without going back: if two
                // children are named Cab and only the second has a Seat, "Cab/Seat" gives null.
                if (c.gameObject.name == part && c.IsAlive)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
                return null;
            t = next;
        }
        return t;
    }

    public void DetachChildren()
    {
        // Works on a copy because SetParent removes each child from the list being walked.
        foreach (var c in _children.ToArray())
            c.SetParent(null, true);
    }

    // ---- caching ----

    private void MarkDirty()
    {
        Version++;
        hasChanged = true;
        _worldDirty = true;
        // Descends even if this transform is already dirty, because each descendant's Version has
        // to rise on every change, not only on the first since the last read.
        foreach (var c in _children)
            c.MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty)
            return;
        // System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale, then
        // rotation, then translation, and below that the parent's matrix.
        var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldPosition = _parent.TransformPoint(_localPosition);
            // Normalized again at each level, so rounding errors do not build up down a deep
            // hierarchy.
            _worldRotation = NormalizeSafe(_parent.rotation * _localRotation);
        }
        _worldDirty = false;
    }

    private static Quaternion NormalizeSafe(Quaternion q)
    {
        var len = q.LengthSquared();
        // A near-zero quaternion cannot be normalized, and NaN or overflow makes the squared
        // length non-finite; either way the result is identity.
        if (len < 1e-20f || !float.IsFinite(len))
            return Quaternion.Identity;
        // A quaternion already within 1e-6 of unit squared length is returned unchanged, so
        // storing it repeatedly does not alter it.
        return MathF.Abs(len - 1f) < 1e-6f ? q : Quaternion.Normalize(q);
    }

    /// <summary>
    /// False tells the setter to return before storing, so a rejected value leaves the pose,
    /// Version and hasChanged untouched.
    /// </summary>
    private bool GuardFinite(Vector3 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z))
            return true;
        Debug.LogWarning($"{name}: ignored a non-finite {what} {v}");
        return false;
    }
}
