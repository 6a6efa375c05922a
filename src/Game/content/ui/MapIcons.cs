using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The map's pictures, painted once from signed distances (64 px, smooth edges): round badges with a white
/// sign for the places, a white arrow for the player's machine and a yellow pointer for the destination.
/// </summary>
public static class MapIcons
{
    private const int Size = 64;
    private static readonly Dictionary<string, Sprite> Made = new();
    private static readonly Vector2 C = new(32f, 32f);
    private static readonly Color Rim = new(0.08f, 0.08f, 0.06f, 0.9f);

    public static readonly Color FieldColour = new(0.36f, 0.62f, 0.16f);
    public static readonly Color ImplementColour = new(0.9f, 0.5f, 0.1f);
    public static readonly Color TrailerColour = new(0.2f, 0.45f, 0.85f);
    public static readonly Color FinishColour = new(0.85f, 0.18f, 0.14f);
    public static readonly Color PumpColour = new(0.55f, 0.12f, 0.42f);
    public static readonly Color MarketColour = new(0.88f, 0.68f, 0.1f);
    public static readonly Color HomeColour = new(0.55f, 0.33f, 0.18f);

    /// <summary>The icon pictures in the map's template order (field, implement, trailer, finish, pump, market, home).</summary>
    public static Sprite[] Places() => new[] { Field, Implement, Trailer, Finish, Pump, Market, Home };

    // Three crop rows.
    public static Sprite Field => Badge("Field", FieldColour, p =>
        MathF.Min(RoundBox(p, new Vector2(22, 32), new Vector2(3, 14), 2), MathF.Min(RoundBox(p, C, new Vector2(3, 14), 2), RoundBox(p, new Vector2(42, 32), new Vector2(3, 14), 2))));

    // A cog: a ring with teeth.
    public static Sprite Implement => Badge("Implement", ImplementColour, p =>
    {
        var d = p - C;
        var angle = MathF.Atan2(d.Y, d.X);
        var teeth = MathF.Cos(angle * 6f) > 0.3f ? 2.5f : 0f;
        var ring = MathF.Abs(d.Length() - 10.5f) - 4f - teeth;
        return ring;
    });

    // A box on two wheels.
    public static Sprite Trailer => Badge("Trailer", TrailerColour, p =>
        MathF.Min(RoundBox(p, new Vector2(32, 36), new Vector2(15, 8), 2), MathF.Min(Circle(p, new Vector2(24, 22), 5), Circle(p, new Vector2(40, 22), 5))));

    // A flag on a pole.
    public static Sprite Finish => Badge("Finish", FinishColour, p =>
        MathF.Min(RoundBox(p, new Vector2(22, 32), new Vector2(2.2f, 17), 1), Convex(p, new Vector2(24, 48), new Vector2(24, 32), new Vector2(46, 40))));

    // A drop of fuel.
    public static Sprite Pump => Badge("Pump", PumpColour, p =>
        MathF.Min(Circle(p, new Vector2(32, 27), 10), Convex(p, new Vector2(23, 30), new Vector2(41, 30), new Vector2(32, 50))));

    // A coin with a bar.
    public static Sprite Market => Badge("Market", MarketColour, p =>
        MathF.Min(MathF.Abs(Circle(p, C, 12)) - 3f, RoundBox(p, C, new Vector2(2.5f, 8), 1)));

    // A house.
    public static Sprite Home => Badge("Home", HomeColour, p =>
        MathF.Min(RoundBox(p, new Vector2(32, 26), new Vector2(11, 9), 1), Convex(p, new Vector2(17, 34), new Vector2(47, 34), new Vector2(32, 48))));

    /// <summary>The player's machine: a white arrow pointing up with a dark rim.</summary>
    public static Sprite Player => Get("MapPlayer", () => Paint((p, cell) =>
    {
        // The notch makes the shape concave: it is the union of two convex halves.
        var shape = MathF.Min(Convex(p, new Vector2(32, 60), new Vector2(12, 6), new Vector2(32, 18)),
            Convex(p, new Vector2(32, 60), new Vector2(32, 18), new Vector2(52, 6)));
        Layer(cell, shape - 3f, Rim);
        Layer(cell, shape, Color.white);
    }));

    /// <summary>The destination pointer: a yellow triangle pointing up with a dark rim.</summary>
    public static Sprite Pointer => Get("MapPointer", () => Paint((p, cell) =>
    {
        var shape = Convex(p, new Vector2(32, 58), new Vector2(12, 14), new Vector2(52, 14));
        Layer(cell, shape - 3f, Rim);
        Layer(cell, shape, new Color(1f, 0.84f, 0.16f));
    }));

    private static Sprite Badge(string name, Color colour, Func<Vector2, float> sign) => Get("Map" + name, () => Paint((p, cell) =>
    {
        Layer(cell, Circle(p, C, 30f), Rim);
        Layer(cell, Circle(p, C, 27f), colour);
        Layer(cell, sign(p), Color.white);
    }));

    private static Sprite Get(string name, Func<Sprite> make)
    {
        lock (Made)
        {
            if (Made.TryGetValue(name, out var s) && s.IsAlive && s.texture.IsAlive)
                return s;
            s = make();
            s.name = name;
            s.texture.name = name;
            Made[name] = s;
            return s;
        }
    }

    /// <summary>Runs the layers for every pixel centre; each layer blends over the colour so far.</summary>
    private static Sprite Paint(Action<Vector2, Color[]> layers)
    {
        var texture = new Texture2D(Size, Size) { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        var cell = new Color[1];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                cell[0] = Color.clear;
                layers(new Vector2(x + 0.5f, y + 0.5f), cell);
                texture.SetPixel(x, y, cell[0]);
            }
        }
        texture.Apply();
        return Sprite.Create(texture);
    }

    /// <summary>Blends <paramref name="colour"/> over the pixel where the distance is negative (one pixel of smoothing).</summary>
    private static void Layer(Color[] cell, float distance, Color colour)
    {
        var cover = Math.Clamp(0.5f - distance, 0f, 1f) * colour.a;
        if (cover <= 0f)
            return;
        var under = cell[0];
        var a = cover + under.a * (1f - cover);
        var rgb = (new Vector3(colour.r, colour.g, colour.b) * cover + new Vector3(under.r, under.g, under.b) * under.a * (1f - cover)) / a;
        cell[0] = new Color(rgb.X, rgb.Y, rgb.Z, a);
    }

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    private static float RoundBox(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>Distance to a convex polygon (corners in either order), exact inside and close outside.</summary>
    private static float Convex(Vector2 p, params Vector2[] corners)
    {
        var area = 0f;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        var sign = area >= 0f ? 1f : -1f;
        var worst = float.MinValue;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            var edge = Vector2.Normalize(b - a);
            var outward = new Vector2(edge.Y, -edge.X) * sign;
            worst = MathF.Max(worst, Vector2.Dot(p - a, outward));
        }
        return worst;
    }
}
