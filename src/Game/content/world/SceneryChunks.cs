using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// Scenery of one kind split into square ground cells, one mesh per cell: few draw batches, yet what is
/// behind the camera or off to the side is culled as a whole cell. A cell may also carry a lighter version
/// of the same things (<see cref="FarAt"/>), drawn instead once they are small on screen from the whole cell.
/// </summary>
internal sealed class SceneryChunks
{
    /// <summary>Share of a cell's triangles its lighter version must save to be built.</summary>
    private const float MinSaving = 0.2f;

    private readonly float _cell;
    private readonly float _thingSize;
    private readonly float _lightBelow;
    private readonly Dictionary<(int X, int Z), SceneryKit> _kits = new();
    private readonly Dictionary<(int X, int Z), SceneryKit> _far = new();

    /// <param name="cell">Side of a cell in metres.</param>
    /// <param name="thingSize">Height in metres of one of the things (a tree), for the size on screen of a cell's lighter version.</param>
    /// <param name="lightBelow">
    /// Share of the view's height under which a thing of <paramref name="thingSize"/> at the cell's nearest point
    /// is drawn in its lighter version (see <see cref="LODGroup"/>).
    /// </param>
    public SceneryChunks(float cell, float thingSize = 1f, float lightBelow = 0f)
    {
        _cell = cell;
        _thingSize = thingSize;
        _lightBelow = lightBelow;
    }

    public int TriangleCount => _kits.Values.Sum(k => k.TriangleCount);

    /// <summary>The kit of the cell holding ground point (x, z).</summary>
    public SceneryKit At(float x, float z) => KitOf(_kits, x, z);

    /// <summary>The lighter version of the cell holding ground point (x, z): what the cell draws when small on screen.</summary>
    public SceneryKit FarAt(float x, float z) => KitOf(_far, x, z);

    private SceneryKit KitOf(Dictionary<(int X, int Z), SceneryKit> kits, float x, float z)
    {
        var key = ((int)MathF.Floor(x / _cell), (int)MathF.Floor(z / _cell));
        if (!kits.TryGetValue(key, out var kit))
            kits[key] = kit = new SceneryKit();
        return kit;
    }

    /// <summary>
    /// One object per non-empty cell, named "<paramref name="name"/> x,z", under <paramref name="parent"/>; a cell
    /// with a lighter version (one that saves at least a fifth of the triangles) also gets "<paramref name="name"/> x,z far" beside it and a <see cref="LODGroup"/> on
    /// the first that chooses between the two.
    /// </summary>
    public void Build(string name, Material material, Transform parent)
    {
        foreach (var ((x, z), kit) in _kits.OrderBy(k => k.Key.Z).ThenBy(k => k.Key.X))
        {
            if (kit.IsEmpty)
                continue;
            var near = kit.Build($"{name} {x},{z}", material, parent);
            // A lighter version that saves little is not worth a second mesh.
            if (!_far.TryGetValue((x, z), out var light) || light.IsEmpty || light.TriangleCount > kit.TriangleCount * (1f - MinSaving))
                continue;
            var far = light.Build($"{name} {x},{z} far", material, parent);
            var group = near.AddComponent<LODGroup>();
            group.size = _thingSize;
            group.SetLODs(new[]
            {
                new LOD(_lightBelow, new Renderer[] { near.GetComponent<MeshRenderer>()! }),
                new LOD(0f, new Renderer[] { far.GetComponent<MeshRenderer>()! }),
            });
        }
    }
}
