using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A picture (a sprite, a whole texture, or plain colour) stretched over the element's rectangle, tinted
/// by <see cref="Graphic.color"/>. <see cref="Type.Filled"/> shows only <see cref="fillAmount"/> of it,
/// as progress bars and round timers do; <see cref="Type.Sliced"/> keeps a sprite's borders unscaled.
/// </summary>
public class Image : Graphic
{
    public enum Type
    {
        Simple,
        Sliced,
        Filled,
    }

    public enum FillMethod
    {
        Horizontal,
        Vertical,
        Radial360,
    }

    /// <summary>Values of <see cref="fillOrigin"/> for <see cref="FillMethod.Horizontal"/>.</summary>
    public enum OriginHorizontal
    {
        Left,
        Right,
    }

    /// <summary>Values of <see cref="fillOrigin"/> for <see cref="FillMethod.Vertical"/>.</summary>
    public enum OriginVertical
    {
        Bottom,
        Top,
    }

    /// <summary>Values of <see cref="fillOrigin"/> for <see cref="FillMethod.Radial360"/>: where the sweep starts.</summary>
    public enum Origin360
    {
        Bottom,
        Right,
        Top,
        Left,
    }

    private float _fillAmount = 1f;

    /// <summary>The picture; null draws plain colour (or <see cref="texture"/>).</summary>
    public Sprite? sprite;

    /// <summary>A whole texture to show when there is no sprite.</summary>
    public Texture2D? texture;

    /// <summary>Shrinks the drawn picture to its own aspect ratio inside the rectangle.</summary>
    public bool preserveAspect;

    public Type type = Type.Simple;

    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Start side of the fill: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value.</summary>
    public int fillOrigin;

    /// <summary>Radial fills sweep clockwise (true) or counter-clockwise.</summary>
    public bool fillClockwise = true;

    /// <summary>Draw the middle of a sliced picture.</summary>
    public bool fillCenter = true;

    /// <summary>Shown part of a filled image, 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Mathf.Clamp01(value) : _fillAmount;
    }

    /// <summary>Canvas units per sprite pixel: a sprite of 100 pixels per unit maps one pixel to one unit.</summary>
    private float UnitsPerPixel => sprite is null ? 1f : 100f / sprite.pixelsPerUnit;

    public override float preferredWidth => sprite is not null ? sprite.rect.width * UnitsPerPixel : texture?.width ?? 0f;

    public override float preferredHeight => sprite is not null ? sprite.rect.height * UnitsPerPixel : texture?.height ?? 0f;

    /// <summary>Whether the image has a picture (a sprite or a texture) rather than plain colour.</summary>
    public bool hasPicture => sprite is not null || texture is not null;

    internal override void Emit(UiDrawList list, in UiPaint paint)
    {
        var tex = (Texture?)sprite?.texture ?? texture;
        var uv = sprite is not null ? sprite.UvRect : new Vector4(0f, 0f, 1f, 1f);
        var r = paint.Rect;
        if (preserveAspect && tex is not null)
            r = FitAspect(r, preferredWidth, preferredHeight);
        var col = paint.Final(color);
        if (col.a == 0)
            return;
        switch (type)
        {
            case Type.Sliced when sprite is not null && sprite.border != Vector4.Zero:
                EmitSliced(list, paint, tex, r, uv, col);
                break;
            case Type.Filled:
                EmitFilled(list, paint, tex, r, uv, col);
                break;
            default:
                EmitRect(list, paint, tex, r, uv, col);
                break;
        }
    }

    private static Rect FitAspect(Rect r, float w, float h)
    {
        if (w <= 0f || h <= 0f || r.width <= 0f || r.height <= 0f)
            return r;
        var pivot = new Vector2(-r.x / r.width, -r.y / r.height);
        var aspect = w / h;
        if (r.width / r.height > aspect)
        {
            var old = r.width;
            r.width = r.height * aspect;
            r.x += (old - r.width) * pivot.X;
        }
        else
        {
            var old = r.height;
            r.height = r.width / aspect;
            r.y += (old - r.height) * pivot.Y;
        }
        return r;
    }

    /// <summary>The sub-rectangle (x0..x1, y0..y1 in 0..1 of the rect) with the matching part of the uvs.</summary>
    private static void EmitPart(UiDrawList list, in UiPaint paint, Texture? tex, in Rect r, Vector4 uv,
        float x0, float y0, float x1, float y1, Color32 col)
    {
        var a = new Vector2(r.x + r.width * x0, r.y + r.height * y0);
        var b = new Vector2(r.x + r.width * x1, r.y + r.height * y1);
        var ua = new Vector2(uv.X + uv.Z * x0, uv.Y + uv.W * y0);
        var ub = new Vector2(uv.X + uv.Z * x1, uv.Y + uv.W * y1);
        list.AddQuad(tex,
            paint.ToScreenPoint(a), paint.ToScreenPoint(new Vector2(a.X, b.Y)), paint.ToScreenPoint(b), paint.ToScreenPoint(new Vector2(b.X, a.Y)),
            ua, new Vector2(ua.X, ub.Y), ub, new Vector2(ub.X, ua.Y), col);
    }

    private static void EmitRect(UiDrawList list, in UiPaint paint, Texture? tex, in Rect r, Vector4 uv, Color32 col) =>
        EmitPart(list, paint, tex, r, uv, 0f, 0f, 1f, 1f, col);

    private void EmitSliced(UiDrawList list, in UiPaint paint, Texture? tex, in Rect r, Vector4 uv, Color32 col)
    {
        var s = sprite!;
        var unit = UnitsPerPixel;
        var border = s.border * unit; // left, bottom, right, top in canvas units
        // Borders wider than the rectangle shrink together so they still meet.
        var fx = border.X + border.Z > r.width && border.X + border.Z > 0f ? r.width / (border.X + border.Z) : 1f;
        var fy = border.Y + border.W > r.height && border.Y + border.W > 0f ? r.height / (border.Y + border.W) : 1f;
        Span<float> xs = stackalloc float[4] { r.xMin, r.xMin + border.X * fx, r.xMax - border.Z * fx, r.xMax };
        Span<float> ys = stackalloc float[4] { r.yMin, r.yMin + border.Y * fy, r.yMax - border.W * fy, r.yMax };
        var tw = (float)s.texture.width;
        var th = (float)s.texture.height;
        var u0 = uv.X;
        var v0 = uv.Y;
        var u1 = uv.X + uv.Z;
        var v1 = uv.Y + uv.W;
        Span<float> us = stackalloc float[4] { u0, u0 + s.border.X / tw, u1 - s.border.Z / tw, u1 };
        Span<float> vs = stackalloc float[4] { v0, v0 + s.border.Y / th, v1 - s.border.W / th, v1 };
        for (var iy = 0; iy < 3; iy++)
        {
            for (var ix = 0; ix < 3; ix++)
            {
                if (ix == 1 && iy == 1 && !fillCenter)
                    continue;
                if (xs[ix + 1] - xs[ix] <= 0f || ys[iy + 1] - ys[iy] <= 0f)
                    continue;
                list.AddQuad(tex,
                    paint.ToScreenPoint(new Vector2(xs[ix], ys[iy])), paint.ToScreenPoint(new Vector2(xs[ix], ys[iy + 1])),
                    paint.ToScreenPoint(new Vector2(xs[ix + 1], ys[iy + 1])), paint.ToScreenPoint(new Vector2(xs[ix + 1], ys[iy])),
                    new Vector2(us[ix], vs[iy]), new Vector2(us[ix], vs[iy + 1]), new Vector2(us[ix + 1], vs[iy + 1]), new Vector2(us[ix + 1], vs[iy]),
                    col);
            }
        }
    }

    private void EmitFilled(UiDrawList list, in UiPaint paint, Texture? tex, in Rect r, Vector4 uv, Color32 col)
    {
        var f = _fillAmount;
        if (f <= 0f)
            return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                if (fillOrigin == (int)OriginHorizontal.Right)
                    EmitPart(list, paint, tex, r, uv, 1f - f, 0f, 1f, 1f, col);
                else
                    EmitPart(list, paint, tex, r, uv, 0f, 0f, f, 1f, col);
                break;
            case FillMethod.Vertical:
                if (fillOrigin == (int)OriginVertical.Top)
                    EmitPart(list, paint, tex, r, uv, 0f, 1f - f, 1f, 1f, col);
                else
                    EmitPart(list, paint, tex, r, uv, 0f, 0f, 1f, f, col);
                break;
            default:
                if (f >= 1f)
                    EmitRect(list, paint, tex, r, uv, col);
                else
                    EmitRadial(list, paint, tex, r, uv, f, col);
                break;
        }
    }

    /// <summary>
    /// The part of the rectangle swept by a hand turning from the origin side through
    /// <paramref name="amount"/> of a full turn about the centre: a fan of triangles from the centre.
    /// </summary>
    private void EmitRadial(UiDrawList list, in UiPaint paint, Texture? tex, in Rect r, Vector4 uv, float amount, Color32 col)
    {
        var hw = r.width * 0.5f;
        var hh = r.height * 0.5f;
        if (hw <= 0f || hh <= 0f)
            return;
        var centre = r.center;
        var start = (fillOrigin & 3) switch
        {
            (int)Origin360.Right => 0f,
            (int)Origin360.Top => MathF.PI * 0.5f,
            (int)Origin360.Left => MathF.PI,
            _ => -MathF.PI * 0.5f,
        };
        var dir = fillClockwise ? -1f : 1f;
        var sweep = amount * MathF.Tau;

        // Boundary points in sweep order: the start edge point, corners passed, the end edge point.
        Span<Vector2> points = stackalloc Vector2[6];
        var count = 0;
        points[count++] = EdgePoint(start, hw, hh);
        Span<float> cornerProgress = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[4]
        {
            new(hw, hh), new(-hw, hh), new(-hw, -hh), new(hw, -hh),
        };
        for (var i = 0; i < 4; i++)
        {
            var a = MathF.Atan2(corners[i].Y, corners[i].X);
            var p = (a - start) * dir;
            p %= MathF.Tau;
            if (p < 0f)
                p += MathF.Tau;
            cornerProgress[i] = p;
        }
        for (var pass = 0; pass < 4; pass++)
        {
            var best = -1;
            for (var i = 0; i < 4; i++)
            {
                if (cornerProgress[i] > 1e-5f && cornerProgress[i] < sweep && (best < 0 || cornerProgress[i] < cornerProgress[best]))
                    best = i;
            }
            if (best < 0)
                break;
            points[count++] = corners[best];
            cornerProgress[best] = float.MaxValue;
        }
        points[count++] = EdgePoint(start + dir * sweep, hw, hh);

        var c = centre;
        var cuv = ToUv(c, r, uv);
        for (var i = 0; i + 1 < count; i++)
        {
            var p0 = c + points[i];
            var p1 = c + points[i + 1];
            list.AddTriangle(tex, paint.ToScreenPoint(c), paint.ToScreenPoint(p0), paint.ToScreenPoint(p1),
                cuv, ToUv(p0, r, uv), ToUv(p1, r, uv), col);
        }
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> leaves a box of half sizes hw, hh.</summary>
    private static Vector2 EdgePoint(float angle, float hw, float hh)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return d * MathF.Min(tx, ty);
    }

    private static Vector2 ToUv(Vector2 p, in Rect r, Vector4 uv) =>
        new(uv.X + uv.Z * ((p.X - r.x) / r.width), uv.Y + uv.W * ((p.Y - r.y) / r.height));
}
