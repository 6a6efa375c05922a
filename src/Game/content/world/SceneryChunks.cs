using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// Scenery of one kind split into square ground cells, one mesh per cell: few draw batches, yet what is
/// behind the camera or off to the side is culled as a whole cell.
/// </summary>
internal sealed class SceneryChunks
{
    private readonly float _cell;
    private readonly Dictionary<(int X, int Z), SceneryKit> _kits = new();

    /// <param name="cell">Side of a cell in metres.</param>
    public SceneryChunks(float cell)
    {
        _cell = cell;
    }

    public int TriangleCount => _kits.Values.Sum(k => k.TriangleCount);

    /// <summary>The kit of the cell holding ground point (x, z).</summary>
    public SceneryKit At(float x, float z)
    {
        var key = ((int)MathF.Floor(x / _cell), (int)MathF.Floor(z / _cell));
        if (!_kits.TryGetValue(key, out var kit))
            _kits[key] = kit = new SceneryKit();
        return kit;
    }

    /// <summary>One object per non-empty cell, named "<paramref name="name"/> x,z", under <paramref name="parent"/>.</summary>
    public void Build(string name, Material material, Transform parent)
    {
        foreach (var ((x, z), kit) in _kits.OrderBy(k => k.Key.Z).ThenBy(k => k.Key.X))
        {
            if (!kit.IsEmpty)
                kit.Build($"{name} {x},{z}", material, parent);
        }
    }
}
