using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A field: the list of its tile objects. Its object is tagged "FieldTag" and carries a trigger volume
/// over the whole field; harvesters ask it whether anything is ripe.
/// </summary>
public class CreateField : Behaviour
{
    /// <summary>Template of one tile, used when the grid is laid out; not read while playing.</summary>
    public Prefab? mainTile;

    /// <summary>The field's tile objects, each carrying a <see cref="MainTile"/>; the count is the field's size.</summary>
    public List<GameObject> allTiles = new();

    /// <summary>Grid size used when the grid is laid out; not read while playing.</summary>
    public int row = 1;

    public int column = 1;

    /// <summary>True when at least one tile of the field is ripe (the walk stops at the first).</summary>
    public bool Checkingforhorvestor()
    {
        foreach (var go in allTiles)
        {
            if (Alive(go) && go.GetComponent<MainTile>() is { isRiped: true })
                return true;
        }
        return false;
    }
}
