using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The mounted cultivator: its work toggle is what the tractor's task button runs while it is mounted. With
/// work on, the hitch down and the tractor moving, its work volume ploughs every tile it passes.
/// </summary>
public partial class vo_Cultivator : FixedAttach, IWorkVolumeHandler
{
    /// <summary>Work-effect objects (the ground painters and the soil thrown up), shown only while working.</summary>
    public GameObject? skider, skider2;

    /// <summary>Raised on every work toggle; the template binds it to <see cref="AnimationPlay"/>.</summary>
    public EngineEvent? AnimationAction;

    /// <summary>The work sound.</summary>
    public AudioSource? ploughingSound;

    private Animator? _anim;
    private float _lastNotice = float.NegativeInfinity;

    protected override void Start()
    {
        _anim = GetComponent<Animator>();
        TaskDelegate = Task;
        Invoke(SetCollider, 2f);
        ImplementWork.Show(isTask, skider2, skider);
    }

    /// <summary>Switches work on or off and returns the new state.</summary>
    public bool Task()
    {
        isTask = !isTask;
        ImplementWork.Show(isTask, skider2, skider);
        AnimationAction?.Invoke();
        ImplementWork.Sound(ploughingSound, isTask);
        return isTask;
    }

    /// <summary>Sets the animator's "isTask" to the work state (tines down in the soil while working).</summary>
    public void AnimationPlay() => _anim?.SetBool("isTask", isTask);

    /// <summary>Contact handler of the work volume: each field tile it touches while working is ploughed.</summary>
    public void WorkReceiver(Collider col)
    {
        if (ImplementWork.Tile(col) is { } tile && ImplementWork.MountedWorks(this, isTask))
            ImplementWork.Plough(tile, ref _lastNotice);
    }

    /// <summary>The work effects show only while the machine can work: a raised implement just travels.</summary>
    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (isTask)
            ImplementWork.Show(ImplementWork.Carrier(this)?.IsLifted != true, skider2, skider);
    }

    /// <summary>The work volume's contacts (entering and staying).</summary>
    void IWorkVolumeHandler.WorkContact(Collider col) => WorkReceiver(col);
}
