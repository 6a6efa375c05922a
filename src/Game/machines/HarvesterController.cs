using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The harvester's machine component: cuts ripe tiles that enter its receiving volume while its work is
/// on and it drives forward, offers the autopilot on entering a field with ripe crop, and swings its
/// unloading pipe out when a trailer is beside it.
/// </summary>
public class HarvesterController : MachineActionSlots
{
    private Animator? anim;
    private bool isClutivating;
    private IVehicleInput? _Controller;

    /// <summary>Capacity of the grain tank.</summary>
    public float MaxUnitStorage = 500f;

    /// <summary>Current tank content.</summary>
    public float AmountStorage;

    /// <summary>A trailer has been seen in the receiving volume.</summary>
    public bool isTrailer;

    /// <summary>The tank is full (never left once entered).</summary>
    public bool isFilled;

    private Trolly? Trl;

    /// <summary>The product of the last tile touched.</summary>
    public StockManager.ProductNames ProductName;

    /// <summary>Harvesting is switched on.</summary>
    public bool IsWorking => isClutivating;

    /// <summary>The trailer last seen in the receiving volume.</summary>
    public Trolly? LastTrailer => Trl;

    protected override void Awake()
    {
        TaskCheckDelegate = MachineTask;
        StorageAmountDelegate = showStorage;
        HornDelegate = PlayHorn;
    }

    protected override void Start()
    {
        _Controller = GetComponent<IVehicleInput>();
        anim = GetComponent<Animator>();
    }

    private void showStorage()
    {
    }

    /// <summary>Switches harvesting on or off and returns the new state.</summary>
    public bool MachineTask()
    {
        isClutivating = !isClutivating;
        anim?.SetBool("IsStart", isClutivating);
        return isClutivating;
    }

    public void ControlActivity() => anim?.SetBool("IsDrop", isFilled);

    /// <summary>Contact handler of the receiving volume (wired through a trigger relay).</summary>
    public void Receiver(Collider col)
    {
        if (col.CompareTag("FieldPatch") && isClutivating && _Controller is not null && _Controller.speed > 0f)
        {
            var tile = col.GetComponent<MainTile>();
            if (tile is not null)
            {
                tile.Harvesting();
                ProductName = tile.ProductNames;
            }
            if (AmountStorage >= MaxUnitStorage)
            {
                isFilled = true;
                ControlActivity();
            }
        }
        if (col.gameObject.name == "Trailler")
        {
            var trolly = col.GetComponentInParent<Trolly>(true);
            if (trolly is not null)
            {
                isTrailer = true;
                Trl = trolly;
            }
        }
    }

    /// <summary>Entering a field with ripe crop offers the autopilot over that field.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("FieldTag"))
            return;
        var field = other.GetComponentInParent<CreateField>(true);
        if (field is null || !field.Checkingforhorvestor())
            return;
        if (_Controller is null || _Controller.IsAIActive)
            return;
        var ai = GetComponent<vo_VehichleAI>();
        if (ai is null)
            return;
        ai.MeshTransfrom = other.transform;
        AIDelegate = ai.StartAI;
    }

    /// <summary>Lets tests deliver a field entry without driving into it.</summary>
    internal void OnTriggerEnterForTest(Collider other) => OnTriggerEnter(other);

    public void ReceiverEnterSide(Collider col)
    {
        if (col.gameObject.name == "Trailler")
            anim?.SetBool("IsDrop", true);
    }

    public void ReceiverExitSide(Collider col)
    {
        if (col.gameObject.name == "Trailler")
            anim?.SetBool("IsDrop", false);
    }
}
