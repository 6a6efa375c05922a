using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A place the map can point at (a market place, a fuel pump): found by the map when it starts, under
/// <see cref="Key"/>, and shown with an icon. A key given twice keeps the first place.
/// </summary>
public class MapDestination : Behaviour
{
    /// <summary>The destination key, also the name a destination button passes to the map.</summary>
    public string Key = "";

    /// <summary>Index into the map's icon templates.</summary>
    public int PrefabIndex = MiniMap.MarketIcon;

    protected override void Start()
    {
        if (GetComponent<MiniMapItem>() is null)
            gameObject.AddComponent<MiniMapItem>(i => i.PrefabIndex = PrefabIndex);
    }
}
