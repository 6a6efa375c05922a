using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// Puts the store's paint switchers on a machine: one on the body ("Model/Body") and one on the trim
/// ("Model/Trim"), with the category's colours from <see cref="StoreCatalog"/>. Machine templates call
/// <see cref="Attach"/> while they build; the showroom uses the same switchers to paint its models.
/// </summary>
public static class StorePaint
{
    public const string BodyPath = "Model/Body";
    public const string TrimPath = "Model/Trim";

    /// <summary>The switchers made (none when the machine has neither part).</summary>
    public static StoreColorSwicter[] Attach(GameObject machineRoot, int category)
    {
        ArgumentNullException.ThrowIfNull(machineRoot);
        var made = new List<StoreColorSwicter>(2);
        if (machineRoot.transform.Find(BodyPath) is { } body)
            made.Add(StoreColorSwicter.Attach(body.gameObject, category, StoreCatalog.BodyColours(category)));
        if (machineRoot.transform.Find(TrimPath) is { } trim)
            made.Add(StoreColorSwicter.Attach(trim.gameObject, category, StoreCatalog.TrimColours(category)));
        if (made.Count == 0)
            Debug.LogWarning($"{machineRoot.name}: no {BodyPath} or {TrimPath} to paint");
        return made.ToArray();
    }
}
