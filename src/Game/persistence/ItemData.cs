namespace Furrow.Game;

/// <summary>What a component saver stores: one JSON text per saved element, in the saver's order.</summary>
[Serializable]
public class ItemData
{
    public List<string> AllComponentData = new();
}
