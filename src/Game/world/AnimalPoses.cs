using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Shows the animal's body in the pose its animator's "Speed" asks for: one mesh per value (0..3: the
/// idle variants, then walking). Swaps the shared mesh only when the value changes, so a herd of block
/// figures stays a few instanced batches.
/// </summary>
public sealed class AnimalPoses : Behaviour
{
    public Animator? animator;
    public MeshFilter? body;

    /// <summary>Mesh per "Speed" value; a missing entry keeps the current mesh.</summary>
    public Mesh?[] poses = Array.Empty<Mesh?>();

    private int _shown = -1;

    protected override void Update()
    {
        if (animator is null || body is null)
            return;
        var pose = Math.Clamp((int)animator.GetFloat(AnimalController.SpeedParameter), 0, 3);
        if (pose == _shown)
            return;
        _shown = pose;
        if (pose < poses.Length && poses[pose] is { } mesh)
            body.sharedMesh = mesh;
    }
}
