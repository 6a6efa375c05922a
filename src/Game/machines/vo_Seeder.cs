using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The mounted seeder: its work toggle, and the seed changer that picks the next crop it sows. With work on,
/// the hitch down and the tractor moving, its work volume sows every tile it passes that is not sown yet.
/// </summary>
public partial class vo_Seeder : FixedAttach, IWorkVolumeHandler
{
    /// <summary>The crop sown now; the designer's initial crop until the first seed change.</summary>
    public MainTile.PlantsName SeedingProducts = MainTile.PlantsName.Wheat;

    /// <summary>Position in the seed cycle: 0 wheat, 1 corn, 2 rice.</summary>
    private int index;

    /// <summary>Work-effect objects (the ground painters and the falling seed), shown only while working.</summary>
    public GameObject? SkidmakePrefab, SkidmakePrefab2;

    /// <summary>The work sound.</summary>
    public AudioSource? SeedingSound;

    private static readonly MainTile.PlantsName[] Cycle = { MainTile.PlantsName.Wheat, MainTile.PlantsName.Corn, MainTile.PlantsName.Rice };

    /// <summary>The crop sown now (the HUD's seed button names it).</summary>
    public MainTile.PlantsName seed => SeedingProducts;

    protected override void Awake()
    {
        base.Awake();
        TaskDelegate = MashineTask;
    }

    protected override void Start()
    {
        CoroutineHandler.DoDelay(2f, SetCollider);
        ImplementWork.Show(isTask, SkidmakePrefab2, SkidmakePrefab);
        SeedChangerDelegate = SeederSeedSelection;
    }

    /// <summary>Switches work on or off and returns the new state.</summary>
    public bool MashineTask()
    {
        isTask = !isTask;
        ImplementWork.Show(isTask, SkidmakePrefab, SkidmakePrefab2);
        ImplementWork.Sound(SeedingSound, isTask);
        return isTask;
    }

    /// <summary>The seed change: wheat, corn, rice and round again.</summary>
    public void SeederSeedSelection()
    {
        index++;
        if (index > 2)
            index = 0;
        SeedingProducts = Cycle[index];
    }

    /// <summary>Contact handler of the work volume: each field tile it touches while working is sown with the chosen crop.</summary>
    public void WorkReceiver(Collider col)
    {
        if (ImplementWork.Tile(col) is { isSeeded: false } tile && ImplementWork.MountedWorks(this, isTask))
            tile.Seeding(SeedingProducts);
    }

    /// <summary>The work effects show only while the machine can work: a raised implement just travels.</summary>
    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (isTask)
            ImplementWork.Show(ImplementWork.Carrier(this)?.IsLifted != true, SkidmakePrefab, SkidmakePrefab2);
    }

    /// <summary>The work volume's contacts (entering and staying).</summary>
    void IWorkVolumeHandler.WorkContact(Collider col) => WorkReceiver(col);
}
