using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// A still copy of a machine template for show: built under a hidden holder (so none of its behaviours
/// wake), painted with one store variant by the template's own paint switchers, then stripped to its
/// transforms, meshes and renderers. No physics, no driving, no sound: it only stands and looks right.
/// </summary>
public static class DisplayModel
{
    public static GameObject Build(Prefab template, int category, int variant, Transform parent)
    {
        var holder = new GameObject("Holder");
        holder.SetActive(false);
        var copy = EngineObject.Instantiate(template, holder.transform);
        var switchers = copy.GetComponentsInChildren<StoreColorSwicter>(true);
        if (switchers.Length == 0)
            switchers = StorePaint.Attach(copy, category);
        foreach (var s in switchers)
            s.Paint(variant);
        Strip(copy);
        copy.transform.SetParent(parent, false);
        EngineObject.DestroyImmediate(holder);
        return copy;
    }

    /// <summary>Removes every component but transforms, mesh filters and renderers; behaviours first, bodies last.</summary>
    private static void Strip(GameObject root)
    {
        var all = root.GetComponentsInChildren<Component>(true);
        foreach (var pass in new Func<Component, bool>[]
        {
            c => c is Behaviour,
            c => c is ConfigurableJoint,
            c => c is Collider,
            c => c is not (Transform or MeshFilter or Renderer),
        })
        {
            foreach (var c in all)
            {
                if (c.IsAlive && pass(c))
                    EngineObject.DestroyImmediate(c);
            }
        }
    }
}
