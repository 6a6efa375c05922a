using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests;

/// <summary>
/// Stubble sprites keep only the rows of their pictures that can show: every texel they keep lands where
/// it lands on the whole picture, nothing the cut-off would have kept is cut, and the templates size the
/// quads by the whole picture.
/// </summary>
public sealed class CropPictureTests
{
    /// <summary>Where a sprite's quad puts the texel point (x, y) of its texture, in the sprite's own metres.</summary>
    private static Vector2 Place(Sprite s, Vector2 texel) => (texel - s.rect.position - s.pivot) / s.pixelsPerUnit;

    /// <summary>The whole picture of a trimmed sprite, pivot on the same texel.</summary>
    private static Sprite Whole(Sprite s, Vector2 pivot) =>
        Sprite.Create(s.texture, new Rect(0, 0, s.texture.width, s.texture.height), pivot, s.pixelsPerUnit);

    public static TheoryData<string, MainTile.PlantsName> Pictures()
    {
        var data = new TheoryData<string, MainTile.PlantsName>();
        foreach (var kind in new[] { "side", "top", "stubble" })
        {
            foreach (var crop in new[] { MainTile.PlantsName.Wheat, MainTile.PlantsName.Rice, MainTile.PlantsName.Corn })
                data.Add(kind, crop);
        }
        return data;
    }

    private static (Sprite Sprite, Vector2 Pivot) Picture(string kind, MainTile.PlantsName crop) => kind switch
    {
        "side" => (CropTextures.Side(crop), new Vector2(0.5f, 0f)),
        "top" => (CropTextures.Top(crop), new Vector2(0.5f, 0.5f)),
        _ => (CropTextures.Stubble(crop), new Vector2(0.5f, 0f)),
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void AKeptTexelLandsWhereItDoesOnTheWholePictureAndACutRowSamplesBelowTheCutOff(string kind, MainTile.PlantsName crop)
    {
        var (sprite, pivot) = Picture(kind, crop);
        var whole = Whole(sprite, pivot);
        var t = sprite.texture;
        var rect = sprite.rect;
        Assert.Equal((0f, (float)t.width), (rect.x, rect.width));
        foreach (var texel in new[] { rect.position, rect.position + rect.size, rect.position + new Vector2(17.5f, rect.height * 0.5f) })
        {
            var a = Place(sprite, texel);
            var b = Place(whole, texel);
            Assert.True(Vector2.Distance(a, b) < 1e-5f, $"texel {texel}: {a} on the kept rows, {b} on the whole picture");
        }
        Assert.Equal(CropTextures.PictureSize(whole), CropTextures.PictureSize(sprite));

        // Bilinear samples in the cut rows, a quarter texel apart: none reaches the cut-off of 0.5.
        for (var y = 0.125f; y < t.height; y += 0.25f)
        {
            if (y >= rect.y && y <= rect.yMax)
                continue;
            for (var x = 0.125f; x < t.width; x += 0.25f)
                Assert.True(t.GetPixelBilinear(x / t.width, y / t.height).a < 0.5f, $"({x}, {y}) is cut but would show");
        }
    }

    [Theory]
    // Stubble stands 12 texels of 64 (rows 0-11, and one empty row kept above); the standing crop's
    // pictures stay whole, the rice's side view though its heads reach only row 55.
    [InlineData("stubble", MainTile.PlantsName.Wheat, 13)]
    [InlineData("stubble", MainTile.PlantsName.Rice, 13)]
    [InlineData("stubble", MainTile.PlantsName.Corn, 13)]
    [InlineData("side", MainTile.PlantsName.Rice, 64)]
    [InlineData("side", MainTile.PlantsName.Wheat, 64)]
    [InlineData("top", MainTile.PlantsName.Corn, 64)]
    public void StubbleKeepsTheRowsWithSomethingInThemAndOneAboveAndTheStandingCropItsWholePicture(string kind, MainTile.PlantsName crop, int rows)
    {
        var rect = Picture(kind, crop).Sprite.rect;
        Assert.Equal((0f, (float)rows), (rect.y, rect.height));
    }

    [Fact]
    public void ALoneRowKeepsAnEmptyRowEachSideAndAnEmptyPictureStaysWhole()
    {
        var t = new Texture2D(4, 8);
        t.SetPixel(2, 5, Color.white);
        var s = CropTextures.Trimmed(t, new Vector2(0.5f, 0f), 64f);
        Assert.Equal(new Rect(0, 4, 4, 3), s.rect);
        // The pivot stays on the texture's bottom centre, below the kept rows.
        Assert.Equal(new Vector2(2f, -4f), s.pivot);

        var empty = CropTextures.Trimmed(new Texture2D(4, 8), new Vector2(0.5f, 0.5f), 64f);
        Assert.Equal(new Rect(0, 0, 4, 8), empty.rect);
    }

    public static TheoryData<MainTile.PlantsName, bool> Templates()
    {
        var data = new TheoryData<MainTile.PlantsName, bool>();
        foreach (var crop in new[] { MainTile.PlantsName.Wheat, MainTile.PlantsName.Rice, MainTile.PlantsName.Corn })
        {
            data.Add(crop, false);
            data.Add(crop, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void ATemplatesStripsSpanTheTileAndStandOnTheGroundWhateverRowsTheyKeep(MainTile.PlantsName crop, bool straw)
    {
        const float tile = 4f;
        using var game = new GameFixture();
        var model = EngineObject.Instantiate(straw ? CropTemplates.Straw(crop, tile) : CropTemplates.Plant(crop, tile));
        foreach (var r in model.GetComponentsInChildren<SpriteRenderer>())
        {
            var s = r.sprite!;
            var t = r.transform;
            // The whole picture's bottom-left and top-right corners in the model's space.
            Vector3 At(Vector2 texel) => t.localPosition + Vector3.Transform(new Vector3(Place(s, texel), 0f) * t.localScale, t.localRotation);
            var low = At(Vector2.Zero);
            var high = At(new Vector2(s.texture.width, s.texture.height));
            var across = Vector3.Distance(low with { Y = 0f }, high with { Y = 0f });
            if (r.name == "Canopy")
            {
                Assert.Equal(tile * MathF.Sqrt(2f), across, 3);
                continue;
            }
            Assert.Equal(tile, across, 3);
            Assert.Equal(0f, low.Y, 4);
            Assert.Equal(straw ? 1f : CropTemplates.HeightOf(crop) / MainTile.FullHeight, high.Y, 4);
        }
    }
}
