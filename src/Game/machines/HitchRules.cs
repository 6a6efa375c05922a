using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// What towed and mounted hitching share: one implement per vehicle at a time, the vehicle's speed held to a
/// towed machine's limit, and the HUD refresh after every change.
/// </summary>
internal static class HitchRules
{
    /// <summary>Shown when a hook touches a second implement while one is hitched.</summary>
    public const string BusyNotice = "Detach the {0} first: the tractor pulls one implement at a time.";

    /// <summary>Shown once per hitch when the towing limit is what holds the vehicle back.</summary>
    public const string CapNotice = "Towing: the top speed is {0:0} km/h while the {1} is hitched.";

    /// <summary>The implement already hitched to these vehicle points, if any.</summary>
    public static Behaviour? Taken(AttachmentPoint[] points)
    {
        foreach (var p in points)
        {
            if (p.hitched is { } h && EngineObject.Alive(h))
                return h;
        }
        return null;
    }

    /// <summary>
    /// Claims the vehicle's hitch for <paramref name="implement"/>; when something else is hitched already,
    /// refuses with a notice (its slots stay as they are, so it can still be detached).
    /// </summary>
    public static bool TryClaim(AttachmentPoint[] points, Behaviour implement)
    {
        var taken = Taken(points);
        if (taken is not null && taken != implement)
        {
            Notification.Note(string.Format(BusyNotice, DisplayName(taken)));
            return false;
        }
        points[0].hitched = implement;
        points[1].hitched = implement;
        return true;
    }

    public static void Release(AttachmentPoint[]? points, Behaviour implement)
    {
        if (points is null)
            return;
        foreach (var p in points)
        {
            if (p is not null && EngineObject.Alive(p) && p.hitched == implement)
                p.hitched = null;
        }
    }

    /// <summary>The implement's name for notices: its object's name, words split ("DiskHarrow" → "disk harrow").</summary>
    public static string DisplayName(Behaviour implement)
    {
        var name = implement.gameObject.name.Replace("(Clone)", "").Trim();
        var sb = new System.Text.StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]))
                sb.Append(' ');
            sb.Append(char.ToLowerInvariant(name[i]));
        }
        return sb.ToString();
    }

    /// <summary>A vehicle was set down elsewhere (a reset): its towed machine follows it there.</summary>
    public static void VehicleMoved(GameObject vehicle)
    {
        foreach (var p in vehicle.GetComponentsInChildren<AttachmentPoint>())
        {
            if (p.hitched is IJointAble towed && EngineObject.Alive(towed))
            {
                towed.FollowVehicle();
                return;
            }
        }
    }

    public static void RefreshHud(bool attached)
    {
        var gm = GameManager.instance;
        if (gm is null)
            return;
        gm.checkDetachingStatus();
        gm.checktaskStatus();
        if (attached)
            gm.OnAttachment();
    }
}

/// <summary>
/// The hook an implement was just detached from. Its hitch trigger is armed again while the tractor may still
/// stand there, which would hitch it again at once: contacts of that hook are ignored until it has been
/// <see cref="ClearDistance"/> away from the hitch point.
/// </summary>
internal struct HookMemory
{
    /// <summary>Metres between hook and hitch point at which the hook counts as gone.</summary>
    public const float ClearDistance = 2.5f;

    private Collider? _hook;

    public void Remember(Collider? hook) => _hook = hook;

    public readonly bool Blocks(Collider col) => _hook is not null && col == _hook;

    /// <summary>Forgets the hook once it is far enough from <paramref name="hitchPoint"/> (or gone).</summary>
    public void Update(Transform? hitchPoint)
    {
        if (_hook is null)
            return;
        if (!EngineObject.Alive(_hook) || hitchPoint is null
            || System.Numerics.Vector3.Distance(_hook.transform.position, hitchPoint.position) > ClearDistance)
            _hook = null;
    }
}
