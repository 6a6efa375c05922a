/*
 * Builds the finish point prefab from one size, so the trigger box, the floor pad and the four
 * corner posts share one footprint.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>The finish point: a glowing ring of posts around a trigger volume a trailer drives into.</summary>
public static class FinishPointTemplate
{
    public static readonly Vector3 Size = new(8f, 4f, 10f);

    public static Prefab Create() => new("FinishPoint", root =>
    {
        var volume = root.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = Size;
        // Raised by half its height, so the box spans 0 to 4 above the root instead of reaching
        // below it.
        volume.center = new Vector3(0f, Size.Y / 2f, 0f);
        root.AddComponent<FinishPoint>();
        root.layer = LayerMask.IgnoreRaycastLayer;

        var pad = new Material(ShaderKind.Transparent, new Color(1f, 0.82f, 0.2f, 0.35f));
        var floor = Primitives.CreateObject("Pad", Primitives.CreateBox(Size.X, 0.06f, Size.Z), pad, root.transform);
        floor.transform.localPosition = new Vector3(0f, 0.04f, 0f);
        var post = new Material(ShaderKind.Unlit, new Color(1f, 0.78f, 0.1f));
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            var p = Primitives.CreateObject("Post", Primitives.CreateCylinder(0.15f, 2.5f, 8), post, root.transform);
            // Half the size puts the posts on the trigger's corners, x ±4 and z ±5; 1.25 is half
            // the post's height, so its foot meets the root's level.
            p.transform.localPosition = new Vector3(x * Size.X / 2f, 1.25f, z * Size.Z / 2f);
        }
    });
}
