using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// What the vehicle store sells: one category per drivable machine, one element per paint variant, in
/// showroom order. Element 0 of each category is the machine as the farm delivers it (owned from the
/// start). The machine templates paint themselves from the same table, so the showroom and the field
/// always agree. Prices in cash; power in hp, top speed in km/h, mass in kg.
/// </summary>
public static class StoreCatalog
{
    public const int TractorCategory = 0;
    public const int HarvesterCategory = 1;

    /// <summary>One paint variant: body paint and trim (cab roof, stripes, rims).</summary>
    public sealed record Variant(string Name, float Price, Color Body, Color Trim);

    /// <summary>One machine with its figures and its paint variants.</summary>
    public sealed record Category(string Name, int Hp, int Speed, int Weight, Variant[] Variants);

    public static readonly Category[] Categories =
    {
        new("TRACTORS", Hp: 120, Speed: 40, Weight: 5000, Variants: new Variant[]
        {
            new("FURROW T-120 FARM RED", 1000f, new Color(0.74f, 0.1f, 0.08f), new Color(0.92f, 0.9f, 0.82f)),
            new("FURROW T-120 MEADOW GREEN", 2500f, new Color(0.16f, 0.42f, 0.14f), new Color(0.95f, 0.8f, 0.12f)),
            new("FURROW T-120 HARBOUR BLUE", 4000f, new Color(0.1f, 0.27f, 0.62f), new Color(0.86f, 0.87f, 0.89f)),
            new("FURROW T-120 SUNSET ORANGE", 6000f, new Color(0.9f, 0.42f, 0.06f), new Color(0.16f, 0.16f, 0.18f)),
        }),
        new("HARVESTERS", Hp: 300, Speed: 25, Weight: 9000, Variants: new Variant[]
        {
            new("FURROW H-300 FIELD GREEN", 3000f, new Color(0.16f, 0.5f, 0.18f), new Color(0.95f, 0.8f, 0.12f)),
            new("FURROW H-300 HARVEST RED", 5000f, new Color(0.68f, 0.09f, 0.07f), new Color(0.84f, 0.84f, 0.84f)),
            new("FURROW H-300 GOLDEN WHEAT", 8000f, new Color(0.9f, 0.7f, 0.12f), new Color(0.14f, 0.14f, 0.14f)),
        }),
    };

    /// <summary>Body paints of a category's variants, in order (what a body's paint switcher holds).</summary>
    public static Color[] BodyColours(int category) => Categories[category].Variants.Select(v => v.Body).ToArray();

    /// <summary>Trim paints of a category's variants, in order.</summary>
    public static Color[] TrimColours(int category) => Categories[category].Variants.Select(v => v.Trim).ToArray();
}
