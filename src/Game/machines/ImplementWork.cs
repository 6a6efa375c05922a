using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// When an implement's work volume acts on the tiles it touches: work switched on, the tractor moving and,
/// for a mounted implement, the three-point hitch down. A tractor standing still with work on leaves the
/// tiles under it as they are, and a raised implement only travels.
/// </summary>
internal static class ImplementWork
{
    /// <summary>Below this ground speed (m/s) the implement counts as standing.</summary>
    public const float MovingSpeed = 0.3f;

    /// <summary>Seconds between two misuse notices of one implement, so one pass over a sown field says it once.</summary>
    public const float NoticeGap = 4f;

    /// <summary>The tractor carrying a mounted implement, when mounted.</summary>
    public static TractorController? Carrier(FixedAttach implement) =>
        implement.isAttached && implement.Points is { Length: >= 2 } p && p[1] is { } point && EngineObject.Alive(point)
            ? point.GetComponent<TractorController>()
            : null;

    /// <summary>A mounted implement works with work on, the hitch down and the tractor moving.</summary>
    public static bool MountedWorks(FixedAttach implement, bool isTask)
    {
        if (!isTask || Carrier(implement) is not { } tractor)
            return false;
        if (tractor.IsLifted)
            return false;
        var v = tractor.Vehicle ?? tractor.GetComponent<IVehicleInput>();
        return v is not null && MathF.Abs(v.speed) >= MovingSpeed;
    }

    /// <summary>A towed implement works with work on while its towing vehicle moves.</summary>
    public static bool TowedWorks(IVehicleInput? towing, bool isTask) =>
        isTask && towing is not null && MathF.Abs(towing.speed) >= MovingSpeed;

    /// <summary>The tile behind a contact, when it is a field tile.</summary>
    public static MainTile? Tile(Collider? col) =>
        col is not null && col.CompareTag("FieldPatch") ? col.GetComponent<MainTile>() : null;

    /// <summary>Shows or hides work-effect objects.</summary>
    public static void Show(bool visible, GameObject?[] objects)
    {
        foreach (var o in objects)
            Show(visible, o);
    }

    /// <summary>Shows or hides two work-effect objects, in this order (no array: this runs every physics step).</summary>
    public static void Show(bool visible, GameObject? first, GameObject? second)
    {
        Show(visible, first);
        Show(visible, second);
    }

    /// <summary>Shows or hides one work-effect object.</summary>
    public static void Show(bool visible, GameObject? o)
    {
        if (o is not null && EngineObject.Alive(o) && o.activeSelf != visible)
            o.SetActive(visible);
    }

    /// <summary>Plays or stops a work sound.</summary>
    public static void Sound(AudioSource? source, bool on)
    {
        if (source is null || !EngineObject.Alive(source))
            return;
        if (on)
        {
            if (!source.isPlaying)
                source.Play();
        }
        else
        {
            source.Stop();
        }
    }

    /// <summary>Plays or stops a particle effect.</summary>
    public static void Effect(ParticleEmitter? effect, bool on)
    {
        if (effect is null)
            return;
        if (on)
            effect.Play();
        else
            effect.Stop();
    }

    /// <summary>
    /// A cultivator over a tile: ploughs a tile that is not ploughed; over ploughed ground that is sown or grown
    /// it lets the tile tell the player what the cultivator would destroy, at most once per <see cref="NoticeGap"/>.
    /// </summary>
    public static void Plough(MainTile tile, ref float lastNotice)
    {
        if (!tile.isPlough)
        {
            tile.Ploughing();
            return;
        }
        if ((tile.isSeeded || tile.isGrow || tile.isRiped) && Time.time - lastNotice >= NoticeGap)
        {
            lastNotice = Time.time;
            tile.Ploughing();
        }
    }
}
