using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// What the vehicle store sells: one category per drivable machine, one element per paint variant, in
/// showroom order. Element 0 of each category is the machine as the farm delivers it (owned from the
/// start). Each machine's variants are declared with the rest of its figures (<see cref="MachineDesigns"/>),
/// and the machine templates paint themselves from them, so the showroom and the field always agree.
/// Prices in cash; power in hp, top speed in km/h, mass in kg. Each variant is its own model with its own
/// figures, and the machine spawned for a level drives by the figures of the variant chosen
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

    /// <summary>In category order: the index is what "SelectedPlayer" + category and the showroom store.</summary>
    public static readonly Category[] Categories = { MachineDesigns.Tractor.Store, MachineDesigns.Harvester.Store };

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
