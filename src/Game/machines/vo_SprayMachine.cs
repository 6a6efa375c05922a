using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The mounted sprayer: its work toggle unfolds the booms (folded along the tank while off) and starts the
/// mist. With work on, the hitch down and the tractor moving, its work volume sprays every sown tile it passes;
/// bare ground is left alone (there is nothing growing to spray).
/// </summary>
public partial class vo_SprayMachine : FixedAttach, IWorkVolumeHandler
{
    /// <summary>The spray mist from the booms.</summary>
    public ParticleEmitter? Effects;

    /// <summary>The work sound.</summary>
    public AudioSource? SparyAudio;

    /// <summary>Work-effect objects (the ground painters), shown only while working.</summary>
    public GameObject? skider, skider2;

    /// <summary>The sprayer's own animator; "BoomsOut" unfolds the booms.</summary>
    private Animator? anim;

    private float _lastNotice = float.NegativeInfinity;

    /// <summary>Told once per pass when the sprayer crosses ground with nothing sown on it.</summary>
    public const string BareNotice = "<color=red>Nothing is sown here: spray the sown field</color>";

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        isTask = false;
        TaskDelegate = MachineTask;
        Effects?.Stop(true);
        ImplementWork.Show(false, skider, skider2);
    }

    /// <summary>Switches work on or off and returns the new state.</summary>
    public bool MachineTask()
    {
        isTask = !isTask;
        ImplementWork.Show(isTask, skider, skider2);
        ImplementWork.Effect(Effects, isTask);
        ImplementWork.Sound(SparyAudio, isTask);
        anim?.SetBool("BoomsOut", isTask);
        return isTask;
    }

    /// <summary>Contact handler of the work volume: each sown tile it touches while working is sprayed.</summary>
    public void WorkReceiver(Collider col)
    {
        if (ImplementWork.Tile(col) is not { isSpray: false } tile || !ImplementWork.MountedWorks(this, isTask))
            return;
        if (tile.isSeeded || tile.isGrow || tile.isRiped)
        {
            tile.Sprayinging();
        }
        else if (Time.time - _lastNotice >= ImplementWork.NoticeGap)
        {
            _lastNotice = Time.time;
            FieldEvents.Notice(BareNotice);
        }
    }

    /// <summary>The work effects show only while the machine can work: a raised implement just travels.</summary>
    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (isTask)
            ImplementWork.Show(ImplementWork.Carrier(this)?.IsLifted != true, skider, skider2);
    }

    /// <summary>The work volume's contacts (entering and staying).</summary>
    void IWorkVolumeHandler.WorkContact(Collider col) => WorkReceiver(col);
}
