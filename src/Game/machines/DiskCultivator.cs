using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The towed disk harrow: its work toggle (the tractor's task button while hitched) and its spinning disc gangs.</summary>
public partial class DiskCultivator : IJointAble
{
    /// <summary>The disc gangs, turned about their axles (local x) as the harrow rolls.</summary>
    public Transform[] discs = Array.Empty<Transform>();

    /// <summary>Disc radius, metres.</summary>
    public float discRadius = 0.28f;

    private float _spin;

    protected override void Start()
    {
        base.Start();
        TaskDelgate = Work;
    }

    private bool Work()
    {
        isTask = !isTask;
        return isTask;
    }

    protected override void Update()
    {
        if (m_rigidBody is not { } rb || rb.isKinematic || discs.Length == 0)
            return;
        var along = System.Numerics.Vector3.Dot(rb.velocity, transform.forward);
        _spin = (_spin + along / discRadius * Time.deltaTime * Mathf.Rad2Deg) % 360f;
        foreach (var d in discs)
            d.localRotation = Rotation.Euler(_spin, 0f, 0f);
    }
}
