using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Counts, per field and per kind of work, the tiles on which the work has been finished, drives the
/// level's progress bar from those counts and moves the level to its next checkpoint when a whole field
/// is done. Also puts the first field into a prepared state at level start.
/// </summary>
public class FieldsManager : Behaviour
{
    /// <summary>The scene's field objects, each carrying a <see cref="CreateField"/>; a tile's ParentID indexes this.</summary>
    public GameObject[] ActiveFields = Array.Empty<GameObject>();

    /// <summary>Ground objects parallel to <see cref="ActiveFields"/>, carrying the painted surfaces; only the first is used.</summary>
    public GameObject[] ActiveFieldsPlanes = Array.Empty<GameObject>();

    /// <summary>Tiles ploughed in the current pass, per field.</summary>
    public int[] incrs = Array.Empty<int>();

    /// <summary>Tiles seeded in the current pass, per field.</summary>
    public int[] incrs2 = Array.Empty<int>();

    /// <summary>Tiles harvested in the current pass, per field.</summary>
    public int[] incrs3 = Array.Empty<int>();

    /// <summary>Tiles sprayed in the current pass, per field.</summary>
    public int[] incrs4 = Array.Empty<int>();

    /// <summary>The ground surfaces found by the last prepared-state operation.</summary>
    public vo_Surface[] WorkingFieldTexturers = Array.Empty<vo_Surface>();

    protected override void Awake() => MakeCounters();

    private void MakeCounters()
    {
        var n = ActiveFields.Length;
        incrs = new int[n];
        incrs2 = new int[n];
        incrs3 = new int[n];
        incrs4 = new int[n];
    }

    // ---- reports from tiles ----

    public bool isPloughed(int i) => Count(ref incrs, i);

    public bool isSprayed(int i) => Count(ref incrs4, i);

    public bool isHarvested(int i) => Count(ref incrs3, i);

    public void isSeeded(int i)
    {
        if (!TryTileCount(ref incrs2, i, out var n))
            return;
        incrs2[i]++;
        if (incrs2[i] > n - 1)
        {
            FieldEvents.CheckPoint();
            incrs2[i] = 0;
        }
        FieldEvents.Progress(Fill(incrs2[i], n));
        FieldEvents.Worked(incrs2[i], n);
    }

    private bool Count(ref int[] counters, int i)
    {
        if (!TryTileCount(ref counters, i, out var n))
            return false;
        var c = ++counters[i];
        FieldEvents.Progress(Fill(c, n));
        FieldEvents.Worked(c, n);
        if (c > n - 1)
        {
            FieldEvents.CheckPoint();
            counters[i] = 0;
            return true;
        }
        return false;
    }

    /// <summary>
    /// The bar shows count / (N − 1), clamped to 0..1: full one report before completion. A one-tile
    /// field has no such step: its bar is simply full, never infinite or NaN.
    /// </summary>
    private static float Fill(int count, int tiles) => tiles > 1 ? Math.Clamp(count / (float)(tiles - 1), 0f, 1f) : 1f;

    private bool TryTileCount(ref int[] counters, int i, out int tiles)
    {
        tiles = 0;
        if ((uint)i >= (uint)ActiveFields.Length)
        {
            Debug.LogError($"{name}: a tile reported field {i}, but the scene has {ActiveFields.Length} fields");
            return false;
        }
        // Fields wired after creation still get a counter of their own.
        if (counters.Length < ActiveFields.Length)
            Array.Resize(ref counters, ActiveFields.Length);
        var field = ActiveFields[i];
        tiles = Alive(field) && field.GetComponent<CreateField>() is { } f ? f.allTiles.Count : 0;
        return true;
    }

    // ---- prepared states of field 0 ----

    /// <summary>Every tile of field 0 ripe, at full height, yellow.</summary>
    public void FullyGrownField()
    {
        foreach (var tile in TilesOfFirstField())
        {
            tile.FullGrowed();
            tile.FullRipped();
        }
    }

    /// <summary>Straw on every tile of field 0 and its ground shown as stubble.</summary>
    public void FullyHarvertedField()
    {
        foreach (var tile in TilesOfFirstField())
            tile.Harvested();
        PaintFirstGround(new Color(0f, 0f, 0f, 0f));
    }

    /// <summary>Ground of field 0 shown ploughed; tile flags stay as they are.</summary>
    public void FullyPloughField() => PaintFirstGround(new Color(1f, 0f, 0f, 0f));

    /// <summary>Ground of field 0 shown seeded; tile flags stay as they are.</summary>
    public void FullySeededField() => PaintFirstGround(new Color(0f, 1f, 0f, 0f));

    /// <summary>
    /// Marks field 0's tiles as just sown (ploughed and seeded, no plant up yet), for the levels that start on a
    /// sown field: the prepared ground colour alone leaves the tiles bare, and the sprayer only sprays sown tiles.
    /// </summary>
    public void SowFirstFieldTiles()
    {
        foreach (var tile in TilesOfFirstField())
        {
            tile.isPlough = true;
            tile.isSeeded = true;
        }
    }

    private List<MainTile> TilesOfFirstField()
    {
        var result = new List<MainTile>();
        if (ActiveFields.Length == 0 || !Alive(ActiveFields[0]) || ActiveFields[0].GetComponent<CreateField>() is not { } field)
            return result;
        foreach (var go in field.allTiles)
        {
            if (Alive(go) && go.GetComponent<MainTile>() is { } tile)
                result.Add(tile);
        }
        return result;
    }

    private void PaintFirstGround(Color col)
    {
        if (ActiveFieldsPlanes.Length == 0 || !Alive(ActiveFieldsPlanes[0]))
            return;
        WorkingFieldTexturers = ActiveFieldsPlanes[0].GetComponentsInChildren<vo_Surface>();
        foreach (var surface in WorkingFieldTexturers)
            surface.ChangeWholeColor(col);
    }
}
