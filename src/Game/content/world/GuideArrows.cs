using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The two guidance arrows' objects: the marker arrow that hovers over the finish point (one per gameplay
/// scene) and the small arrow above a vehicle's cab. Both models point along their object's +z, the axis
/// the arrows aim at their target; sizes are metres.
/// </summary>
public static class GuideArrows
{
    private static readonly Color Head = new(1f, 0.62f, 0.08f);
    private static readonly Color Shaft = new(1f, 0.84f, 0.2f);
    private static readonly Color Band = new(0.16f, 0.12f, 0.06f);

    /// <summary>The marker arrow (hidden under the scene until the first checkpoint moves it), bobbing while its animator is on.</summary>
    public static DirectionalArrow Marker(Transform parent)
    {
        var root = new GameObject("DirectionalArrow");
        root.transform.SetParent(parent, false);
        root.transform.position = new Vector3(0f, -50f, 0f);
        var animator = root.AddComponent<Animator>();
        animator.enabled = false;
        var arrow = root.AddComponent<DirectionalArrow>(a => a.animator = animator);
        // The tip at the object's origin, the shaft behind it: pointing down, the arrow stands above its spot.
        var model = Model(2f, 1.4f, 0.9f, 0.3f, tipZ: 0f).Build("ArrowModel", Paint(), root.transform);
        model.AddComponent<ArrowBob>(b => b.animator = animator);
        return arrow;
    }

    /// <summary>The vehicle's arrow, centred on <paramref name="at"/> (vehicle space, above the cab).</summary>
    public static Arrow OnVehicle(Transform vehicle, Vector3 at)
    {
        var root = new GameObject("Arrow");
        root.transform.SetParent(vehicle, false);
        root.transform.localPosition = at;
        var arrow = root.AddComponent<Arrow>();
        Model(0.85f, 0.7f, 0.36f, 0.13f, tipZ: 0.75f).Build("ArrowModel", Paint(), root.transform);
        return arrow;
    }

    private static Material Paint() => new(ShaderKind.Lit, Color.white) { name = "GuideArrow" };

    /// <summary>A round arrow along +z: a cone head ending at <paramref name="tipZ"/>, a shaft behind it with a dark band.</summary>
    private static ModelKit Model(float shaftLength, float headLength, float headRadius, float shaftRadius, float tipZ)
    {
        var alongZ = new Vector3(90f, 0f, 0f);
        var headCentre = tipZ - headLength / 2f;
        var shaftCentre = tipZ - headLength - shaftLength / 2f + 0.05f;
        return new ModelKit()
            .Cone(new Vector3(0f, 0f, headCentre), headRadius, headLength, Head, alongZ, segments: 16)
            .Cylinder(new Vector3(0f, 0f, tipZ - headLength - 0.01f), headRadius * 0.98f, 0.04f, Band, alongZ, segments: 16)
            .Cylinder(new Vector3(0f, 0f, shaftCentre), shaftRadius, shaftLength, Shaft, alongZ, segments: 12)
            .Cylinder(new Vector3(0f, 0f, shaftCentre - shaftLength * 0.2f), shaftRadius * 1.06f, shaftLength * 0.12f, Band, alongZ, segments: 12);
    }
}
