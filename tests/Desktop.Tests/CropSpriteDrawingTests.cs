using System.Numerics;
using Furrow.Engine;
using Furrow.Game;
using Furrow.Game.Content;
using Color = Furrow.Engine.Color;
using Sprite = Furrow.Engine.Sprite;

namespace Furrow.Desktop.Tests;

/// <summary>
/// Stubble sprites are drawn over only the rows of their pictures that can show; a tile of straw looks
/// the same as when every quad covered its whole picture, transparent rows included.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CropSpriteDrawingTests
{
    private readonly WindowFixture _window;

    public CropSpriteDrawingTests(WindowFixture window)
    {
        _window = window;
        if (window.Host is not null)
            window.Reset();
    }

    /// <summary>The whole picture of a sprite, its pivot on the same texel.</summary>
    private static Sprite Whole(Sprite s)
    {
        var t = s.texture;
        return Sprite.Create(t, new Rect(0, 0, t.width, t.height), (s.pivot + s.rect.position) / new Vector2(t.width, t.height), s.pixelsPerUnit);
    }

    [DisplayTheory]
    [InlineData(MainTile.PlantsName.Wheat)]
    [InlineData(MainTile.PlantsName.Rice)]
    [InlineData(MainTile.PlantsName.Corn)]
    public void ATileOfStrawLooksTheSameAsWithItsWholePictures(MainTile.PlantsName crop)
    {
        var go = new GameObject("camera");
        // From a cab's height a few metres off, the tile filling most of the window.
        go.transform.position = new Vector3(0f, 1.6f, -3.2f);
        go.transform.LookAt(new Vector3(0f, 0.3f, 0f));
        var camera = go.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        var model = EngineObject.Instantiate(CropTemplates.Straw(crop, 4f));
        var sprites = model.GetComponentsInChildren<SpriteRenderer>();
        var cut = sprites.Count(r => r.sprite!.rect.height < r.sprite.texture.height);
        Assert.True(cut > 0, "no sprite of the tile keeps fewer rows than its picture");

        var kept = _window.Draw();
        foreach (var r in sprites)
            r.sprite = Whole(r.sprite!);
        var whole = _window.Draw();

        int shown = 0, differ = 0;
        for (var y = 0; y < kept.Height; y++)
        {
            for (var x = 0; x < kept.Width; x++)
            {
                var a = kept.At(x, y);
                var b = whole.At(x, y);
                if (b.r + b.g + b.b > 0)
                    shown++;
                if (Math.Abs(a.r - b.r) > 3 || Math.Abs(a.g - b.g) > 3 || Math.Abs(a.b - b.b) > 3)
                    differ++;
            }
        }
        Assert.True(shown > kept.Width * kept.Height / 50, $"only {shown} pixels show the straw");
        // A pixel whose sample falls right on the cut-off may go either way as the quad's corners move.
        Assert.True(differ <= shown / 1000, $"{differ} of {shown} pixels differ");
    }
}
