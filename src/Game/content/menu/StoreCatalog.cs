using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// What the vehicle store sells: one category per drivable machine, one element per paint variant, in
/// showroom order. Element 0 of each category is the machine as the farm delivers it (owned from the
/// start). The machine templates paint themselves from the same table, so the showroom and the field
/// always agree. Prices in cash; power in hp, top speed in km/h, mass in kg. Each variant is its own model
/// with its own figures, and the machine spawned for a level drives by the figures of the variant chosen
/// (<see cref="MachineFigures"/>): the top speed shown is the one the machine reaches on flat ground.
/// </summary>
public static class StoreCatalog
{
    public const int TractorCategory = 0;
    public const int HarvesterCategory = 1;

    /// <summary>One variant: body paint and trim (cab roof, stripes, rims), engine power (hp), top speed (km/h), mass (kg).</summary>
    public sealed record Variant(string Name, float Price, Color Body, Color Trim, int Hp, int Speed, int Weight);

    /// <summary>One machine and its variants.</summary>
    public sealed record Category(string Name, Variant[] Variants);

    public static readonly Category[] Categories =
    {
        new("TRACTORS", new Variant[]
        {
            new("FURROW T-120 FARM RED", 1000f, new Color(0.74f, 0.1f, 0.08f), new Color(0.92f, 0.9f, 0.82f), Hp: 120, Speed: 40, Weight: 5000),
            new("FURROW T-135 MEADOW GREEN", 2500f, new Color(0.16f, 0.42f, 0.14f), new Color(0.95f, 0.8f, 0.12f), Hp: 135, Speed: 42, Weight: 5200),
            new("FURROW T-150 HARBOUR BLUE", 4000f, new Color(0.1f, 0.27f, 0.62f), new Color(0.86f, 0.87f, 0.89f), Hp: 150, Speed: 45, Weight: 5400),
            new("FURROW T-175 SUNSET ORANGE", 6000f, new Color(0.9f, 0.42f, 0.06f), new Color(0.16f, 0.16f, 0.18f), Hp: 175, Speed: 50, Weight: 5700),
        }),
        new("HARVESTERS", new Variant[]
        {
            new("FURROW H-300 FIELD GREEN", 3000f, new Color(0.16f, 0.5f, 0.18f), new Color(0.95f, 0.8f, 0.12f), Hp: 300, Speed: 15, Weight: 9000),
            new("FURROW H-340 HARVEST RED", 5000f, new Color(0.68f, 0.09f, 0.07f), new Color(0.84f, 0.84f, 0.84f), Hp: 340, Speed: 16, Weight: 9400),
            new("FURROW H-380 GOLDEN WHEAT", 8000f, new Color(0.9f, 0.7f, 0.12f), new Color(0.14f, 0.14f, 0.14f), Hp: 380, Speed: 18, Weight: 9800),
        }),
    };

    /// <summary>The variant stored as chosen for a category ("SelectedPlayer" + category), element 0 when missing or out of range.</summary>
    public static Variant Chosen(int category)
    {
        var variants = Categories[category].Variants;
        var i = StoredValues.SelectedElement(category);
        return variants[i >= 0 && i < variants.Length ? i : 0];
    }

    /// <summary>Body paints of a category's variants, in order (what a body's paint switcher holds).</summary>
    public static Color[] BodyColours(int category) => Categories[category].Variants.Select(v => v.Body).ToArray();

    /// <summary>Trim paints of a category's variants, in order.</summary>
    public static Color[] TrimColours(int category) => Categories[category].Variants.Select(v => v.Trim).ToArray();
}
