/*
 * Builds the world the field tests run in: a GameFixture first, then a field object full of tiles
 * and a ground object for each entry of tileCounts, then one manager over both lists. A test picks
 * tiles by field and position, works them, moves time on through Host and reads what was reported
 * from Bar, CheckPoints and Notices. The FieldEvents hooks are static, so only the latest kit
 * records, and each kit must be disposed to unhook them.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.fields;

/// <summary>
/// A headless engine with a fields manager over small fields of hand-made tiles (no physics), whose
/// progress bar, checkpoints and notices are recorded instead of reaching a game manager.
/// </summary>
public sealed class FieldKit : IDisposable
{
    /// <summary>Plant templates: a root at vertical scale 0.1 with two tinted sprite children (and one plain child).</summary>
    public static readonly Prefab[] Plants = { Plant("Wheat"), Plant("Rice"), Plant("Corn") };

    /// <summary>
    /// The order matches Plants, so one crop index picks both the plant and its straw: index 2
    /// gives Corn and Corn Straw. The builders add nothing because the name is enough to recognise
    /// a straw model.
    /// </summary>
    public static readonly Prefab[] Straw = { new("Wheat Straw", _ => { }), new("Rice Straw", _ => { }), new("Corn Straw", _ => { }) };

    /// <summary>
    /// Starting tint of the sprites. Ripening towards yellow raises its red and lowers its blue,
    /// which gives tests a direction to check.
    /// </summary>
    public static readonly Color Green = new(0.2f, 0.8f, 0.2f);

    public FieldKit(params int[] tileCounts)
    {
        Game = new GameFixture();
        FieldEvents.Progress = v => Bar.Add(v);
        FieldEvents.CheckPoint = () => CheckPoints++;
        FieldEvents.Notice = m => Notices.Add(m);
        var fieldObjects = new GameObject[tileCounts.Length];
        var grounds = new GameObject[tileCounts.Length];
        for (var f = 0; f < tileCounts.Length; f++)
        {
            var field = new GameObject("Field " + f).AddComponent<CreateField>();
            for (var t = 0; t < tileCounts[f]; t++)
            {
                var go = new GameObject($"Tile {f}.{t}");
                go.tag = "FieldPatch";
                var tile = go.AddComponent<MainTile>(m =>
                {
                    m.PlantsType = Plants;
                    m.thrashObjects = Straw;
                    // Reports carry this number to the manager, so it has to equal the field's
                    // position in ActiveFields.
                    m.ParentID = f;
                    m.GrowthTim = 10f;
                });
                field.allTiles.Add(go);
            }
            fieldObjects[f] = field.gameObject;
            grounds[f] = new GameObject("Ground " + f);
        }
        Manager = new GameObject("FieldsManager").AddComponent<FieldsManager>(m =>
        {
            m.ActiveFields = fieldObjects;
            m.ActiveFieldsPlanes = grounds;
        });
        // The tiles exist before the manager does, so their link back to it needs this second
        // pass.
        foreach (var f in fieldObjects)
        {
            foreach (var t in f.GetComponent<CreateField>()!.allTiles)
                t.GetComponent<MainTile>()!.Manager = Manager;
        }
    }

    public GameFixture Game { get; }

    public HeadlessHost Host => Game.Host;

    public FieldsManager Manager { get; }

    public List<float> Bar { get; } = new();

    public int CheckPoints { get; set; }

    public List<string> Notices { get; } = new();

    public MainTile Tile(int field, int index) =>
        Manager.ActiveFields[field].GetComponent<CreateField>()!.allTiles[index].GetComponent<MainTile>()!;

    /// <summary>
    /// Evaluated lazily, in list order; work done inside a query on it happens only when the query
    /// is enumerated.
    /// </summary>
    public IEnumerable<MainTile> Tiles(int field) =>
        Manager.ActiveFields[field].GetComponent<CreateField>()!.allTiles.Select(t => t.GetComponent<MainTile>()!);

    /// <summary>A flat surface of <paramref name="cells"/> × <paramref name="cells"/> cells of 1 m under ground <paramref name="field"/>.</summary>
    public vo_Surface AddSurface(int field, int cells = 4)
    {
        var go = new GameObject("Fields");
        go.transform.SetParent(Manager.ActiveFieldsPlanes[field].transform, false);
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.CreatePlane(cells, cells, cells, cells);
        go.AddComponent<MeshRenderer>();
        return go.AddComponent<vo_Surface>();
    }

    /// <summary>
    /// Reads the filter's own mesh and not sharedMesh, because painting leaves the shared model
    /// without colours. The array is empty until a whole colour has been set.
    /// </summary>
    public static Color[] ColorsOf(vo_Surface surface) => surface.GetComponent<MeshFilter>()!.mesh!.colors;

    /// <summary>
    /// Children without a SpriteRenderer are skipped, so a plant from Plants gives two tints
    /// although it has three children.
    /// </summary>
    public static Color[] TintsOf(GameObject model) =>
        Enumerable.Range(0, model.transform.childCount)
            .Select(i => model.transform.GetChild(i).GetComponent<SpriteRenderer>())
            .Where(s => s is not null)
            .Select(s => s!.color)
            .ToArray();

    private static Prefab Plant(string name) => new(name, root =>
    {
        // The height of 0.1 is where growth starts; the growth times expected by the tests are
        // reckoned from it.
        root.transform.localScale = new Vector3(1f, 0.1f, 1f);
        for (var i = 0; i < 2; i++)
        {
            var child = new GameObject("Sprite " + i);
            child.transform.SetParent(root.transform, false);
            child.AddComponent<SpriteRenderer>().color = Green;
        }
        new GameObject("Plain").transform.SetParent(root.transform, false);
    });

    public void Dispose()
    {
        // Without this the static hooks would go on writing into the lists of a finished test.
        FieldEvents.Reset();
        Game.Dispose();
    }
}
