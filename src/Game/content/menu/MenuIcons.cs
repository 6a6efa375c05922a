using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The menu's pictures, drawn in code from distance functions (no image files): switch icons, the lock,
/// the level marker, the coin, chevrons and the rounded button faces. Each is made once per process.
/// Distances are in pixels of the picture; edges get one pixel of anti-aliasing.
/// </summary>
public static class MenuIcons
{
    public const int Size = 128;

    private static readonly Color Off = new(0.55f, 0.57f, 0.55f);
    private static readonly Color Slash = new(0.86f, 0.2f, 0.16f);

    public static readonly Color BuyFace = new(0.93f, 0.6f, 0.12f);
    public static readonly Color SelectFace = new(0.33f, 0.62f, 0.2f);

    private static readonly Dictionary<string, Sprite> Made = new();

    public static Sprite MusicOn => Get("MusicOn", () => Paint(Size, (p, c) => Layer(c, Note(p), Color.white)));

    public static Sprite MusicOff => Get("MusicOff", () => Paint(Size, (p, c) =>
    {
        Layer(c, Note(p), Off);
        Layer(c, Segment(p, new Vector2(22, 22), new Vector2(106, 106), 6f), Slash);
    }));

    public static Sprite SoundOn => Get("SoundOn", () => Paint(Size, (p, c) =>
    {
        Layer(c, Speaker(p), Color.white);
        Layer(c, Arc(p, new Vector2(62, 64), 22f, 5f, 50f), Color.white);
        Layer(c, Arc(p, new Vector2(62, 64), 38f, 5f, 50f), Color.white);
    }));

    public static Sprite SoundOff => Get("SoundOff", () => Paint(Size, (p, c) =>
    {
        Layer(c, Speaker(p), Off);
        Layer(c, Segment(p, new Vector2(78, 44), new Vector2(112, 84), 5.5f), Slash);
        Layer(c, Segment(p, new Vector2(78, 84), new Vector2(112, 44), 5.5f), Slash);
    }));

    /// <summary>A padlock, white (tint it with the image colour).</summary>
    public static Sprite Lock => Get("Lock", () => Paint(Size, (p, c) =>
    {
        var shackle = MathF.Min(Arc(p, new Vector2(64, 70), 24f, 6.5f, 90f, 90f),
            MathF.Min(Segment(p, new Vector2(40, 70), new Vector2(40, 56), 6.5f), Segment(p, new Vector2(88, 70), new Vector2(88, 56), 6.5f)));
        Layer(c, shackle, Color.white);
        var body = RoundBox(p, new Vector2(64, 38), new Vector2(38, 30), 8f);
        var keyhole = MathF.Min(Circle(p, new Vector2(64, 44), 7f), RoundBox(p, new Vector2(64, 32), new Vector2(3f, 10f), 1f));
        Layer(c, MathF.Max(body, -keyhole), Color.white);
    }));

    /// <summary>A triangle pointing right: the level marker.</summary>
    public static Sprite Marker => Get("Marker", () => Paint(Size, (p, c) =>
        Layer(c, Convex(p, new Vector2(24, 20), new Vector2(112, 64), new Vector2(24, 108)) - 4f, Color.white)));

    /// <summary>A gold coin.</summary>
    public static Sprite Coin => Get("Coin", () => Paint(Size, (p, c) =>
    {
        var centre = new Vector2(64, 64);
        Layer(c, Circle(p, centre, 58f), new Color(0.72f, 0.5f, 0.08f));
        Layer(c, Circle(p, centre, 50f), new Color(0.98f, 0.78f, 0.22f));
        Layer(c, MathF.Abs(Circle(p, centre, 36f)) - 3.5f, new Color(0.86f, 0.62f, 0.12f));
        Layer(c, RoundBox(p, centre, new Vector2(5f, 20f), 2f), new Color(0.86f, 0.62f, 0.12f));
    }));

    /// <summary>A thick chevron pointing left (mirror it for right).</summary>
    public static Sprite ChevronLeft => Get("ChevronLeft", () => Paint(Size, (p, c) =>
        Layer(c, MathF.Min(Segment(p, new Vector2(84, 108), new Vector2(40, 64), 11f), Segment(p, new Vector2(40, 64), new Vector2(84, 20), 11f)), Color.white)));

    public static Sprite ChevronRight => Get("ChevronRight", () => Paint(Size, (p, c) =>
        Layer(c, MathF.Min(Segment(p, new Vector2(44, 108), new Vector2(88, 64), 11f), Segment(p, new Vector2(88, 64), new Vector2(44, 20), 11f)), Color.white)));

    /// <summary>A white rounded face with 24-pixel borders for sliced buttons and frames.</summary>
    public static Sprite Rounded => Get("Rounded", () => Face(Color.white));

    /// <summary>The main store button's face for a locked element.</summary>
    public static Sprite BuyButton => Get("BuyButton", () => Face(BuyFace));

    /// <summary>The main store button's face for an owned element.</summary>
    public static Sprite SelectButton => Get("SelectButton", () => Face(SelectFace));

    /// <summary>The four switch pictures in the menu manager's order: music on, music off, sound on, sound off.</summary>
    public static Sprite[] Switches() => new[] { MusicOn, MusicOff, SoundOn, SoundOff };

    private static Sprite Face(Color colour)
    {
        var texture = Draw(64, (p, c) =>
        {
            Layer(c, RoundBox(p, new Vector2(32, 32), new Vector2(31, 31), 20f), new Color(colour.r * 0.72f, colour.g * 0.72f, colour.b * 0.72f));
            Layer(c, RoundBox(p, new Vector2(32, 33.5f), new Vector2(29, 29.5f), 18f), colour);
            // A lighter upper half gives the face a little relief.
            Layer(c, MathF.Max(RoundBox(p, new Vector2(32, 33.5f), new Vector2(29, 29.5f), 18f), 34f - p.Y), Color.Lerp(colour, Color.white, 0.12f));
        });
        return Sprite.Create(texture, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 100f, new Vector4(24, 24, 24, 24));
    }

    private static Sprite Get(string name, Func<Sprite> make)
    {
        lock (Made)
        {
            if (Made.TryGetValue(name, out var s) && s.IsAlive && s.texture.IsAlive)
                return s;
            s = make();
            s.texture.name = name;
            s.name = name;
            Made[name] = s;
            return s;
        }
    }

    private static Sprite Paint(int size, Action<Vector2, Color[]> layers) => Sprite.Create(Draw(size, layers));

    /// <summary>Runs the layers for every pixel centre; each layer blends over the colour so far.</summary>
    private static Texture2D Draw(int size, Action<Vector2, Color[]> layers)
    {
        var texture = new Texture2D(size, size) { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        var cell = new Color[1];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                cell[0] = Color.clear;
                layers(new Vector2(x + 0.5f, y + 0.5f), cell);
                texture.SetPixel(x, y, cell[0]);
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>Blends <paramref name="colour"/> over the pixel where the distance is negative.</summary>
    private static void Layer(Color[] cell, float distance, Color colour)
    {
        var cover = Math.Clamp(0.5f - distance, 0f, 1f) * colour.a;
        if (cover <= 0f)
            return;
        var under = cell[0];
        var a = cover + under.a * (1f - cover);
        if (a <= 0f)
            return;
        var rgb = (new Vector3(colour.r, colour.g, colour.b) * cover + new Vector3(under.r, under.g, under.b) * under.a * (1f - cover)) / a;
        cell[0] = new Color(rgb.X, rgb.Y, rgb.Z, a);
    }

    // ---- shapes ----

    private static float Note(Vector2 p)
    {
        var heads = MathF.Min(Ellipse(p, new Vector2(42, 34), new Vector2(15, 11)), Ellipse(p, new Vector2(90, 44), new Vector2(15, 11)));
        var stems = MathF.Min(RoundBox(p, new Vector2(54, 70), new Vector2(3.5f, 36), 1f), RoundBox(p, new Vector2(102, 80), new Vector2(3.5f, 36), 1f));
        var beam = Convex(p, new Vector2(51, 96), new Vector2(105, 106), new Vector2(105, 122), new Vector2(51, 112));
        return MathF.Min(heads, MathF.Min(stems, beam));
    }

    private static float Speaker(Vector2 p) =>
        MathF.Min(RoundBox(p, new Vector2(28, 64), new Vector2(12, 16), 3f),
            Convex(p, new Vector2(36, 48), new Vector2(66, 24), new Vector2(66, 104), new Vector2(36, 80)));

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    private static float Ellipse(Vector2 p, Vector2 c, Vector2 radii)
    {
        var q = (p - c) / radii;
        return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
    }

    private static float RoundBox(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - halfWidth;
    }

    /// <summary>A ring band of radius <paramref name="r"/> limited to ±<paramref name="halfAngle"/> degrees about <paramref name="facing"/> (0 = right, 90 = up).</summary>
    private static float Arc(Vector2 p, Vector2 c, float r, float halfWidth, float halfAngle, float facing = 0f)
    {
        var d = p - c;
        var angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        var off = MathF.Abs(Mathf.DeltaAngle(facing, angle));
        if (off <= halfAngle)
            return MathF.Abs(d.Length() - r) - halfWidth;
        // Beyond the ends: distance to the nearer end point.
        var a1 = (facing + halfAngle) * MathF.PI / 180f;
        var a2 = (facing - halfAngle) * MathF.PI / 180f;
        var e1 = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r;
        var e2 = c + new Vector2(MathF.Cos(a2), MathF.Sin(a2)) * r;
        return MathF.Min(Vector2.Distance(p, e1), Vector2.Distance(p, e2)) - halfWidth;
    }

    /// <summary>Signed distance (exact inside, close enough outside for one pixel of smoothing) to a convex polygon given anticlockwise.</summary>
    private static float Convex(Vector2 p, params Vector2[] corners)
    {
        var worst = float.MinValue;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            var edge = Vector2.Normalize(b - a);
            var outward = new Vector2(edge.Y, -edge.X);
            worst = MathF.Max(worst, Vector2.Dot(p - a, outward));
        }
        return worst;
    }
}
