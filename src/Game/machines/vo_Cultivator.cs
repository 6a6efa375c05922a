namespace Furrow.Game;

/// <summary>The mounted cultivator: its work toggle is what the tractor's task button runs while it is mounted.</summary>
public partial class vo_Cultivator : FixedAttach
{
    protected override void Start() => TaskDelegate = Work;

    private bool Work()
    {
        isTask = !isTask;
        return isTask;
    }
}
