using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>The objects <see cref="FieldBuilder"/> made for one field.</summary>
public sealed class BuiltField
{
    internal BuiltField(GameObject root, CreateField field, GameObject ground, IReadOnlyList<MainTile> tiles, IReadOnlyList<vo_Surface> surfaces)
    {
        Root = root;
        Field = field;
        Ground = ground;
        Tiles = tiles;
        Surfaces = surfaces;
    }

    /// <summary>The field's root, at the layout's centre.</summary>
    public GameObject Root { get; }

    /// <summary>The field component on the whole-field volume (tagged "FieldTag"; its transform is the field's 10 × 10 area).</summary>
    public CreateField Field { get; }

    /// <summary>The ground object holding the painted surfaces (an entry of the fields manager's grounds).</summary>
    public GameObject Ground { get; }

    /// <summary>The tiles in the field's list order: row by row along z, each row along x.</summary>
    public IReadOnlyList<MainTile> Tiles { get; }

    public IReadOnlyList<vo_Surface> Surfaces { get; }
}
