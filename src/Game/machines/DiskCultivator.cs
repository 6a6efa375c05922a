using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The towed disk harrow: its work toggle (the tractor's task button while hitched), its spinning disc gangs
/// and its work volume, which ploughs every tile it passes while work is on and the tractor pulls it.
/// </summary>
public partial class DiskCultivator : IJointAble, IWorkVolumeHandler
{
    /// <summary>The disc gangs, turned about their axles (local x) as the harrow rolls.</summary>
    public Transform[] discs = Array.Empty<Transform>();

    /// <summary>Disc radius, metres.</summary>
    public float discRadius = 0.28f;

    /// <summary>Work-effect objects (the ground painters and the dust behind the gangs), shown only while working.</summary>
    public GameObject[] Skiders = Array.Empty<GameObject>();

    /// <summary>Raised on every work toggle; the template binds it to <see cref="AnimationPlay"/>.</summary>
    public EngineEvent? AnimationAction;

    /// <summary>The work sound.</summary>
    public AudioSource? workSound;

    private Animator? _anim;
    private float _spin;
    private float _lastNotice = float.NegativeInfinity;

    protected override void Start()
    {
        base.Start();
        _anim = GetComponent<Animator>();
        TaskDelgate = Task;
        ImplementWork.Show(false, Skiders);
    }

    /// <summary>Switches work on or off and returns the new state.</summary>
    public bool Task()
    {
        isTask = !isTask;
        ImplementWork.Show(isTask, Skiders);
        AnimationAction?.Invoke();
        ImplementWork.Sound(workSound, isTask);
        return isTask;
    }

    /// <summary>Sets the animator's "isTask" to the work state (gangs down in the soil while working).</summary>
    public void AnimationPlay() => _anim?.SetBool("isTask", isTask);

    /// <summary>Contact handler of the work volume (through its trigger relay): tiles it touches while working are ploughed.</summary>
    public void Receiver2(Collider col)
    {
        if (ImplementWork.Tile(col) is { } tile && isAttached && ImplementWork.TowedWorks(TowingVehicle, isTask))
            ImplementWork.Plough(tile, ref _lastNotice);
    }

    /// <summary>Leaving a tile changes nothing.</summary>
    public void ReceiverExit(Collider col)
    {
    }

    protected override void Update()
    {
        if (!isTask && workSound is { isPlaying: true } && !isAttached)
            workSound.Stop();
        if (m_rigidBody is not { } rb || rb.isKinematic || discs.Length == 0)
            return;
        var along = System.Numerics.Vector3.Dot(rb.velocity, transform.forward);
        _spin = (_spin + along / discRadius * Time.deltaTime * Mathf.Rad2Deg) % 360f;
        foreach (var d in discs)
            d.localRotation = Rotation.Euler(_spin, 0f, 0f);
    }

    /// <summary>The work volume's contacts (entering and staying).</summary>
    void IWorkVolumeHandler.WorkContact(Collider col) => Receiver2(col);
}
