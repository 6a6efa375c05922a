using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The steering-wheel layout's wheel: a three-spoke wheel picture with a yellow mark at the top of its rim
/// (so its turn reads at a glance), on a dark disc that keeps it readable over ripe wheat, in the steering
/// corner at the bottom left. The picture is painted in code from distance functions; sizes are canvas
/// units of the 1920x1080 reference.
/// </summary>
public static class SteeringWheelHud
{
    /// <summary>Diameter of the wheel on the canvas; it fills the steering corner under the switch button.</summary>
    public const float Diameter = 250f;

    /// <summary>The wheel's centre, canvas units from the bottom-left corner.</summary>
    public static readonly Vector2 Centre = new(220f, 30f + Diameter / 2f);

    private const int Pixels = 256;

    private static Sprite? s_picture;

    public static InputSteer Build(Transform layout, string axis)
    {
        var rt = UI.CreateElement("SteeringWheel", layout);
        rt.Place(Vector2.Zero, Centre, new Vector2(Diameter, Diameter), UiKit.Center);
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = s_picture ??= Paint();
        image.color = Color.white;
        return rt.gameObject.AddComponent<InputSteer>(s => s._name = axis);
    }

    private static Sprite Paint()
    {
        var texture = new Texture2D(Pixels, Pixels) { name = "SteeringWheel", filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        var c = new Vector2(Pixels / 2f, Pixels / 2f);
        var plate = new Color(0.05f, 0.06f, 0.04f, 0.55f);
        var rim = new Color(0.13f, 0.14f, 0.13f);
        var rimLight = new Color(0.36f, 0.38f, 0.36f);
        var spoke = new Color(0.28f, 0.3f, 0.29f);
        var hub = new Color(0.1f, 0.11f, 0.1f);
        var badge = UiKit.Neutral;
        var mark = UiKit.Title;
        for (var y = 0; y < Pixels; y++)
        {
            for (var x = 0; x < Pixels; x++)
            {
                // y grows upwards in the picture, as on the canvas.
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var r = Vector2.Distance(p, c);
                var colour = Color.clear;
                colour = Over(colour, r - 126f, plate);
                var spokes = MathF.Min(MathF.Min(Segment(p, c, new Vector2(20f, 110f), 11f), Segment(p, c, new Vector2(236f, 110f), 11f)),
                    Segment(p, c, new Vector2(128f, 20f), 11f));
                colour = Over(colour, spokes, spoke);
                colour = Over(colour, MathF.Abs(r - 106f) - 16f, rim);
                colour = Over(colour, MathF.Abs(r - 117f) - 2.5f, rimLight);
                colour = Over(colour, Box(p, new Vector2(128f, 234f), new Vector2(9f, 17f)), mark);
                colour = Over(colour, r - 36f, hub);
                colour = Over(colour, r - 24f, badge);
                colour = Over(colour, MathF.Abs(r - 24f) - 1.5f, rimLight);
                texture.SetPixel(x, y, colour);
            }
        }
        texture.Apply();
        return Sprite.Create(texture);
    }

    /// <summary>Blends <paramref name="top"/> over <paramref name="under"/> where the distance is negative (one pixel of anti-aliasing).</summary>
    private static Color Over(Color under, float distance, Color top)
    {
        var a = Math.Clamp(0.5f - distance, 0f, 1f) * top.a;
        if (a <= 0f)
            return under;
        var outA = a + under.a * (1f - a);
        if (outA <= 0f)
            return Color.clear;
        return new Color((top.r * a + under.r * under.a * (1f - a)) / outA, (top.g * a + under.g * under.a * (1f - a)) / outA,
            (top.b * a + under.b * under.a * (1f - a)) / outA, outA);
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - halfWidth;
    }

    private static float Box(Vector2 p, Vector2 centre, Vector2 half)
    {
        var d = Vector2.Abs(p - centre) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }
}
