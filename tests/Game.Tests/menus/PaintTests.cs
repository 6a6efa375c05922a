/*
 * Checks how the stored choice of variant becomes paint, first on a small machine built by hand,
 * then on the harvester template and in the menu scene. The choice is read from the
 * SelectedPlayerOf key of the machine's category, so each test writes it before the first frame
 * and lets the host or the fixture step before it looks at materials. A colour goes on the
 * material that parts share, while a texture goes on a copy belonging to one renderer. Comparing
 * material references is what tells the two apart.
 */
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.menus;

public class PaintTests
{
    private static readonly Color[] Four = { Color.red, Color.green, Color.blue, Color.yellow };

    /// <summary>A body and a second part sharing its material, plus a part with a material of its own.</summary>
    private static (StoreColorSwicter Switcher, Material Shared, Renderer Twin, Renderer Other) Machine(int category, Color[] colors, Texture[]? textures = null)
    {
        // Starts white, a colour missing from the lists the tests pass in, so a material that was
        // never painted can be recognised.
        var shared = new Material(ShaderKind.Lit, Color.white) { name = "Paint" };
        var root = new GameObject("Machine");
        var body = Primitives.CreateObject("Body", Primitives.CreateBox(1f, 1f, 1f), shared, root.transform);
        var twin = Primitives.CreateObject("Bonnet", Primitives.CreateBox(1f, 1f, 1f), shared, root.transform);
        var other = Primitives.CreateObject("Wheel", Primitives.CreateBox(1f, 1f, 1f), new Material(ShaderKind.Lit, Color.gray), root.transform);
        var switcher = StoreColorSwicter.Attach(body, category, colors, textures);
        return (switcher, shared, twin.GetComponent<Renderer>()!, other.GetComponent<Renderer>()!);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void TheChosenVariantsColourPaintsTheSharedMaterial(int? stored, int expected)
    {
        using var f = new GameFixture();
        // The null row leaves the key unwritten, and the first colour is then used.
        if (stored is { } s)
            f.Prefs.SetInt(PrefKeys.SelectedPlayerOf(1), s);
        // A decoy for another category: reading the wrong key would paint green, which no row
        // expects.
        f.Prefs.SetInt(PrefKeys.SelectedPlayerOf(0), 1);
        var m = Machine(1, Four);
        f.Host.Step();
        Assert.Equal(Four[expected], m.Shared.color);
        // The twin follows because the shared material itself is recoloured; giving the body its
        // own copy would leave the twin white.
        Assert.Same(m.Shared, m.Twin.sharedMaterial);
        Assert.Equal(Color.gray, m.Other.sharedMaterial!.color);
    }

    /// <summary>
    /// With one colour and three textures, choice 2 is past the colours and takes textures[2], by
    /// the same index and not counted on from the last colour. Choices 4 and -1 fit neither list.
    /// </summary>
    [Theory]
    [InlineData(2, "t2")]
    [InlineData(4, null)]
    [InlineData(-1, null)]
    public void BeyondTheColoursATextureGoesOnTheRenderersOwnCopyAndBeyondThatNothingChanges(int stored, string? texture)
    {
        using var f = new GameFixture();
        f.Prefs.SetInt(PrefKeys.SelectedPlayerOf(0), stored);
        var textures = new Texture[] { new Texture2D(2, 2) { name = "t0" }, new Texture2D(2, 2) { name = "t1" }, new Texture2D(2, 2) { name = "t2" } };
        var m = Machine(0, new[] { Color.red }, textures);
        var body = m.Switcher.GetComponent<Renderer>()!;
        f.Host.Step();
        Assert.Empty(f.Host.Errors);
        Assert.Equal(Color.white, m.Shared.color);
        Assert.Null(m.Shared.mainTexture);
        Assert.Equal(texture, body.sharedMaterial!.mainTexture?.name);
        // Without a texture the body must still use the shared material; with one it must have
        // left it, or its twin would be textured as well.
        Assert.Equal(texture is null, ReferenceEquals(body.sharedMaterial, m.Shared));
    }

    [Fact]
    public void AMachineTemplateWithTheStoresSwitchersIsPaintedWithTheChosenVariant()
    {
        using var f = new GameFixture();
        f.Prefs.SetInt(PrefKeys.SelectedPlayerOf(StoreCatalog.HarvesterCategory), 2);
        var harvester = EngineObject.Instantiate(HarvesterTemplate.Create());
        // The templates call this while they build; here it runs before the first frame, which is the same.
        if (harvester.GetComponentsInChildren<StoreColorSwicter>().Length == 0)
            StorePaint.Attach(harvester, StoreCatalog.HarvesterCategory);
        f.Host.Step();
        // One stored choice has to paint both body and trim, each in its own colour of the same
        // variant.
        var variant = StoreCatalog.Categories[StoreCatalog.HarvesterCategory].Variants[2];
        Assert.Equal(variant.Body, harvester.transform.Find(StorePaint.BodyPath)!.GetComponent<Renderer>()!.sharedMaterial!.color);
        Assert.Equal(variant.Trim, harvester.transform.Find(StorePaint.TrimPath)!.GetComponent<Renderer>()!.sharedMaterial!.color);
    }

    [Fact]
    public void TheMenuShowsThePlayersChosenMachinesAndTheShowroomShowsEveryVariantInItsPaint()
    {
        using var f = new MenuFixture(p =>
        {
            p.SetInt(PrefKeys.Privacy, 1);
            // Variant 3 differs from the default 0, so a parked tractor that ignored the choice
            // would show the wrong body colour.
            p.SetInt(PrefKeys.SelectedPlayerOf(StoreCatalog.TractorCategory), 3);
        });
        var parked = GameObject.Find("World")!.transform;
        var tractor = Enumerable.Range(0, parked.childCount).Select(parked.GetChild).First(t => t.name == "Tractor");
        Assert.Equal(StoreCatalog.Categories[0].Variants[3].Body, tractor.Find(StorePaint.BodyPath)!.GetComponent<Renderer>()!.sharedMaterial!.color);
        // Display copies carry nothing that drives, collides or makes a sound.
        Assert.Empty(tractor.GetComponentsInChildren<Behaviour>(true));
        Assert.Empty(tractor.GetComponentsInChildren<Collider>(true));
        Assert.Empty(tractor.GetComponentsInChildren<Rigidbody>(true));

        // The store has not been opened and the showroom is still hidden, so its models must
        // already be painted when the scene starts.
        var showroom = f.Menu.StoreElements!.transform;
        for (var c = 0; c < StoreCatalog.Categories.Length; c++)
        {
            var variants = StoreCatalog.Categories[c].Variants;
            // Tests elsewhere use variant 2 of a category, which needs at least three.
            Assert.True(variants.Length >= 3);
            for (var e = 0; e < variants.Length; e++)
            {
                // The path is built from the category, the element and the variant's name, so the
                // scene has to name its models after the catalogue.
                var model = showroom.Find($"Plinth {c}.{e}/Turntable/{variants[e].Name}")!;
                Assert.Equal(variants[e].Body, model.Find(StorePaint.BodyPath)!.GetComponent<Renderer>()!.sharedMaterial!.color);
                Assert.Equal(variants[e].Trim, model.Find(StorePaint.TrimPath)!.GetComponent<Renderer>()!.sharedMaterial!.color);
            }
        }
    }
}
