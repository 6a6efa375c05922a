namespace Furrow.Game;

/// <summary>The mounted seeder: its work toggle, and the seed changer that picks the next crop it sows.</summary>
public partial class vo_Seeder : FixedAttach
{
    /// <summary>The crop sown now.</summary>
    public MainTile.PlantsName seed = MainTile.PlantsName.Wheat;

    protected override void Start()
    {
        TaskDelegate = Work;
        SeedChangerDelegate = NextSeed;
    }

    private bool Work()
    {
        isTask = !isTask;
        return isTask;
    }

    private void NextSeed() =>
        seed = seed switch
        {
            MainTile.PlantsName.Wheat => MainTile.PlantsName.Rice,
            MainTile.PlantsName.Rice => MainTile.PlantsName.Corn,
            _ => MainTile.PlantsName.Wheat,
        };
}
