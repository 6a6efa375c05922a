using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Desktop;
using Color = Furrow.Engine.Color;
using Color32 = Furrow.Engine.Color32;
using Material = Furrow.Engine.Material;
using Texture2D = Furrow.Engine.Texture2D;

namespace Furrow.Desktop.Tests;

/// <summary>
/// Surfaces without a texture of their own are drawn by a program that samples none; those with one
/// by a program that samples it. Which one a draw takes follows what it binds, frame by frame.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UntexturedDrawingTests
{
    private static readonly Color Paint = new(0.2f, 0.4f, 0.8f);
    private static readonly Color Picture = new(0.9f, 0.5f, 0.1f);

    private readonly WindowFixture _window;

    public UntexturedDrawingTests(WindowFixture window)
    {
        _window = window;
        if (window.Host is not null)
        {
            window.Reset();
            // Ambient light alone, at full strength: a lit pixel is its surface's colour.
            RenderSettings.ambientLight = Color.white;
        }
    }

    private static Texture2D Solid(Color c)
    {
        var t = new Texture2D(4, 4);
        t.Fill(c);
        t.Apply();
        return t;
    }

    private static void Near(Color expected, Color32 actual, string what)
    {
        Color32 e = expected;
        Assert.True(Math.Abs(e.r - actual.r) <= 3 && Math.Abs(e.g - actual.g) <= 3 && Math.Abs(e.b - actual.b) <= 3,
            $"{what}: expected {e}, got {actual}");
    }

    public static TheoryData<ShaderKind> Kinds => new()
    {
        ShaderKind.Lit,
        ShaderKind.Unlit,
        ShaderKind.Transparent,
        ShaderKind.Cutout,
    };

    [DisplayTheory]
    [MemberData(nameof(Kinds))]
    public void APaintedSurfaceShowsItsColourAndATexturedOneItsPictureSideBySide(ShaderKind kind)
    {
        var go = new GameObject("camera");
        go.transform.position = new Vector3(0f, 0f, -10f);
        var camera = go.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;

        // Same kind, same mesh: the painted box's material has no texture, the other's a picture under a white tint.
        var painted = new Material(kind, Paint) { name = "painted" };
        var textured = new Material(kind, Color.white) { name = "textured", mainTexture = Solid(Picture) };
        var box = Primitives.CreateBox(2f, 2f, 2f);
        var left = Primitives.CreateObject("painted", box, painted);
        left.transform.position = new Vector3(-2f, 0f, 0f);
        var right = Primitives.CreateObject("textured", box, textured);
        right.transform.position = new Vector3(2f, 0f, 0f);
        var leftAt = camera.WorldToScreenPoint(new Vector3(-2f, 0f, -1f));
        var rightAt = camera.WorldToScreenPoint(new Vector3(2f, 0f, -1f));

        var picture = _window.Draw();
        Near(Paint, picture.At(leftAt), $"{kind} without a texture");
        Near(Picture, picture.At(rightAt), $"{kind} with a texture");

        // The textures change hands: each box's next frame follows what it binds now.
        painted.mainTexture = Solid(Picture);
        painted.color = Color.white;
        textured.mainTexture = null;
        textured.color = Paint;
        picture = _window.Draw();
        Near(Picture, picture.At(leftAt), $"{kind} given a texture");
        Near(Paint, picture.At(rightAt), $"{kind} whose texture was taken away");
    }
}
