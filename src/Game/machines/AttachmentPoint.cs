using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A hitch point of a towing vehicle. A vehicle that can hitch carries a hook collider tagged "Huk" and two
/// of these on the hook's object and its ancestors: the nearest one is the tow point (where a towed
/// implement's drawbar eye is pinned, joined to <see cref="connnetedBody"/>); the next one sits on the
/// vehicle's own object, and its <see cref="attamentPoint"/> is the mount of the three-point hitch.
/// </summary>
public class AttachmentPoint : Behaviour
{
    /// <summary>The hitch point: the tow pin (nearest the hook) or the mount (on the vehicle).</summary>
    public Transform? attamentPoint;

    /// <summary>A towed implement hangs on this vehicle.</summary>
    public bool isAttached;

    /// <summary>The body a towed implement's joint connects to (the vehicle's).</summary>
    public Rigidbody? connnetedBody;

    /// <summary>What is hitched here now (towed or mounted), so that a second hitch is refused.</summary>
    public Behaviour? hitched;

    /// <summary>
    /// The vehicle points from <paramref name="hook"/>'s object upwards, nearest first; null (with an error in
    /// the log) when fewer than two are found, which is a template fault.
    /// </summary>
    public static AttachmentPoint[]? Collect(Collider hook)
    {
        var found = new List<AttachmentPoint>(2);
        for (var t = hook.transform; t is not null; t = t.parent)
        {
            foreach (var p in t.GetComponents<AttachmentPoint>())
                found.Add(p);
        }
        if (found.Count < 2)
        {
            Debug.LogError($"{hook.name}: a hook needs two hitch points above it, found {found.Count}");
            return null;
        }
        return found.ToArray();
    }
}
