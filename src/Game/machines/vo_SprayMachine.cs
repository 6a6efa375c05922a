using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The mounted sprayer: its work toggle unfolds the booms (folded along the tank while off).</summary>
public partial class vo_SprayMachine : FixedAttach
{
    /// <summary>The sprayer's own animator; "BoomsOut" unfolds the booms.</summary>
    private Animator? anim;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        TaskDelegate = Work;
    }

    private bool Work()
    {
        isTask = !isTask;
        anim?.SetBool("BoomsOut", isTask);
        return isTask;
    }
}
