using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// Tyre tracks on the fields: one shared mark renderer in the gameplay scene, and a mark maker on every
/// wheel of the drivable machines.
/// </summary>
internal static class TyreMarks
{
    /// <summary>
    /// Bands kept (4 vertices each, one mesh and one draw). A machine's four wheels make 40 points a second,
    /// but a straight run lengthens its band instead of adding one (<see cref="Straightness"/>), so the
    /// bands go on the turns: a minute of ploughing leaves about a dozen. Only the slots in use are drawn; a
    /// full ring of bands spread over most of the view measured 0.6-1.9 ms a frame under software rendering
    /// on a busy machine, which is why it is kept this small.
    /// </summary>
    public const int MarksKept = 1024;

    /// <summary>A wheel whose track bends less than this over a band (metres) lengthens the band.</summary>
    public const float Straightness = 0.02f;

    /// <summary>Band width, metres: between the tractor's front (0.34 m) and rear (0.5 m) tyres.</summary>
    public const float Width = 0.42f;

    /// <summary>Pressed soil: darker than any of the field looks, half see-through so the look shows under it.</summary>
    private static readonly Color Soil = new(0.16f, 0.11f, 0.07f, 0.55f);

    /// <summary>The scene's one mark renderer, under <paramref name="parent"/> (its pose is the identity).</summary>
    public static SkidMarks AddRenderer(Transform parent)
    {
        var go = new GameObject("SkidMarks");
        go.transform.SetParent(parent, false);
        return go.AddComponent<SkidMarks>(s =>
        {
            s.maxMarks = MarksKept;
            s.markWidth = Width;
            s.straightTolerance = Straightness;
            s.groundOffset = 0.025f;
            s.color = Soil;
        });
    }

    /// <summary>A mark maker on each wheel's object, making marks from the start.</summary>
    public static void Fit(vo_VehicleController.Wheel[] wheels)
    {
        foreach (var wheel in wheels)
        {
            if (wheel.collider is { } collider)
                collider.gameObject.AddComponent<SkidCreator>(c => c.isCreate = true);
        }
    }
}
