using Furrow.Engine;
using ProductNames = Furrow.Game.StockManager.ProductNames;

namespace Furrow.Game;

/// <summary>
/// One square of a field and its crop cycle: ploughed, seeded, growing, ripe, harvested. Implements and
/// harvesters touching the tile call the operations; every finished piece of work is reported to the
/// fields manager. Growth and ripening run every frame through <see cref="TileGrowthTicker"/>, so a
/// tile with nothing growing costs nothing per frame.
/// </summary>
public class MainTile : Behaviour
{
    /// <summary>Crop names; the tile stores the crop as <see cref="PlantIndex"/> = name − 1.</summary>
    public enum PlantsName
    {
        Wheat = 1,
        Rice = 2,
        Corn = 3,
    }

    /// <summary>The tile's serialisable state, for savers and tools.</summary>
    [Serializable]
    public class MaintileData
    {
        public string Tile_ID = "";
        public int PlantIndex;
        public int ParentID;
        public bool isPlough;
        public bool isSeeded;
        public bool isGrow;
        public bool isRiped;
        public bool isHarvested;
        public bool isSpray;
        public ProductNames ProductNames;
    }

    /// <summary>Seconds from seeding until the plant model appears.</summary>
    internal const float PlantingDelay = 360f;

    /// <summary>Seconds from harvest until the leftover straw appears.</summary>
    internal const float TrashDelay = 1f;

    /// <summary>Vertical local scale at which growth ends.</summary>
    internal const float FullHeight = 6.1f;

    /// <summary>Vertical scale gained per <see cref="GrowthTim"/> seconds, and added at once by <see cref="FullGrowed"/>.</summary>
    internal const float GrowthPerPeriod = 6f;

    /// <summary>Ripening factor gained per second of frames (a factor of 1 is fully yellow).</summary>
    internal const float RipeningRate = 0.01f;

    /// <summary>The ripe tint, RGBA (1, 235/255, 4/255, 1).</summary>
    internal static readonly Color RipeYellow = Color.yellow;

    public string Tile_ID = "";

    /// <summary>Plant model templates, one per crop, indexed by <see cref="PlantIndex"/>.</summary>
    public Prefab[] PlantsType = Array.Empty<Prefab>();

    /// <summary>Leftover straw templates, one per crop, indexed by <see cref="PlantIndex"/>.</summary>
    public Prefab[] thrashObjects = Array.Empty<Prefab>();

    /// <summary>Crop of the tile, 0 wheat, 1 rice, 2 corn.</summary>
    public int PlantIndex;

    /// <summary>Position of the tile's field in the fields manager's list; sent with every report.</summary>
    public int ParentID;

    public bool isPlough;
    public bool isSeeded;
    public bool isGrow;
    public bool isRiped;
    public bool isHarvested;
    public bool isSpray;

    /// <summary>Seconds per 6 units of vertical scale while growing (must be above 0; 0 or less grows at once).</summary>
    public float GrowthTim = 60f;

    // Ripening factor; 0 when the tile is created and never reset, so later crops turn yellow sooner.
    private float steps;

    // The current plant or straw model, a child of this tile; null when none.
    private GameObject? Temp;

    // The scene's fields manager; set by the field builder, looked up once when missing.
    internal FieldsManager? Manager;

    public ProductNames ProductNames;

    // Tint targets of the current model (its direct children's sprites; the first _tintCount entries, the
    // array kept and refilled for each new model) and whether they already are fully yellow, so a long-ripe
    // tile does not rewrite its tints every frame.
    private SpriteRenderer?[] _tints = Array.Empty<SpriteRenderer?>();
    private int _tintCount;
    private bool _tintSettled;
    internal int TickerIndex = -1;

    // A crop put up by StandGreen: held as it is, never growing into a ripe one.
    private bool _standing;

    // The straw template on order at the model reserve, from ripening until the crop is cut or the tile worked.
    private Prefab? _strawOrder;

    // The straw step, made once when the tile ripens: a delegate made as the crop is cut would be garbage.
    private Action? _trash;

    /// <summary>The ripening factor (read by tests and tools).</summary>
    internal float Steps => steps;

    /// <summary>The current model, or null.</summary>
    internal GameObject? Model => Alive(Temp) ? Temp : null;

    protected override void OnEnable() => TileGrowthTicker.Add(this);

    protected override void OnDisable() => TileGrowthTicker.Remove(this);

    // ---- operations called by implements and harvesters ----

    /// <summary>Ploughs the tile; true when this report completed the field's ploughing.</summary>
    public bool Ploughing()
    {
        if (isPlough)
        {
            if (isSeeded)
                FieldEvents.Notice("<color=red>Plants are seeded.cuttivating destroying</color>");
            else if (isGrow || isRiped)
                FieldEvents.Notice("<color=red>destroying already grown feild</color>");
            return false;
        }
        reset();
        isPlough = true;
        isHarvested = false;
        return ResolveManager() is { } m && m.isPloughed(ParentID);
    }

    /// <summary>Seeds the tile with <paramref name="i"/>; a name outside 1..3 keeps the previous crop.</summary>
    public void Seeding(PlantsName i)
    {
        if (isSeeded)
            return;
        if (i is >= PlantsName.Wheat and <= PlantsName.Corn)
        {
            PlantIndex = (int)i - 1;
            ProductNames = ProductOf(PlantIndex);
        }
        DestroyModel();
        // Not cancelled by later work on the tile: a tile ploughed meanwhile still gets its model.
        Invoke(Planting, PlantingDelay);
        isRiped = false;
        isSeeded = true;
        ResolveManager()?.isSeeded(ParentID);
    }

    /// <summary>Sprays the tile once; true when this report completed the field's spraying.</summary>
    public bool Sprayinging()
    {
        if (isSpray)
            return false;
        isSpray = true;
        return ResolveManager() is { } m && m.isSprayed(ParentID);
    }

    /// <summary>Harvests a ripe tile; true when this report completed the field's harvest.</summary>
    public bool Harvesting()
    {
        if (!isRiped)
            return false;
        Clear(keepStrawOrder: true);
        isHarvested = true;
        Invoke(_trash ??= Trash, TrashDelay);
        return ResolveManager() is { } m && m.isHarvested(ParentID);
    }

    /// <summary>Removes the model and clears the plough, seed, grow and ripe flags.</summary>
    public void reset() => Clear(keepStrawOrder: false);

    private void Clear(bool keepStrawOrder)
    {
        if (!keepStrawOrder)
            CancelStraw();
        DestroyModel();
        isPlough = false;
        isSeeded = false;
        isGrow = false;
        isRiped = false;
        _standing = false;
    }

    // ---- level set-up ----

    /// <summary>Shows the crop at full height (an existing model stays) and ends growth.</summary>
    public void FullGrowed()
    {
        ShowCrop(y => y + GrowthPerPeriod);
        isSeeded = false;
        isGrow = true;
    }

    /// <summary>Tints the current model fully yellow and makes the tile ripe.</summary>
    public void FullRipped()
    {
        if (Alive(Temp))
        {
            foreach (var sprite in Temp!.GetComponentsInChildren<SpriteRenderer>(true))
                sprite.color = RipeYellow;
        }
        isGrow = false;
        isRiped = true;
        OrderStraw();
    }

    /// <summary>
    /// A crop for the view: the tile is ploughed, sown and sprayed, its crop stands green at
    /// <paramref name="heightFraction"/> (0..1) of its full height, and it neither grows nor ripens while
    /// the scene runs. So no implement or harvester finds work on it: ploughing only warns that plants are
    /// sown, seeding and spraying were done, and there is nothing ripe to cut.
    /// </summary>
    public void StandGreen(float heightFraction)
    {
        reset();
        ShowCrop(y => y + (FullHeight - 0.1f - y) * Mathf.Clamp01(heightFraction));
        isPlough = true;
        isSeeded = true;
        isSpray = true;
        _standing = true;
    }

    /// <summary>
    /// A fresh crop model of the tile's plant, its height scale taken from the template's by
    /// <paramref name="height"/>, in place of the model shown; the tile yields the plant's product.
    /// </summary>
    private void ShowCrop(Func<float, float> height)
    {
        if (TemplateAt(PlantsType) is { } template)
        {
            var model = Instantiate(template, transform);
            var s = model.transform.localScale;
            model.transform.localScale = s with { Y = height(s.Y) };
            SetModel(model);
        }
        if (PlantIndex is >= 0 and <= 2)
            ProductNames = ProductOf(PlantIndex);
    }

    /// <summary>Shows the leftover straw; no flag changes.</summary>
    public void Harvested()
    {
        if (TemplateAt(thrashObjects) is { } template)
            SetModel(Instantiate(template, transform));
    }

    /// <summary>A snapshot of the tile's state.</summary>
    public MaintileData GetData() => new()
    {
        Tile_ID = Tile_ID,
        PlantIndex = PlantIndex,
        ParentID = ParentID,
        isPlough = isPlough,
        isSeeded = isSeeded,
        isGrow = isGrow,
        isRiped = isRiped,
        isHarvested = isHarvested,
        isSpray = isSpray,
        ProductNames = ProductNames,
    };

    // ---- scheduled steps ----

    private void Planting()
    {
        if (TemplateAt(PlantsType) is { } template)
            SetModel(Instantiate(template, transform));
    }

    private void Trash()
    {
        var order = _strawOrder;
        _strawOrder = null;
        if (TemplateAt(thrashObjects) is { } template)
        {
            if (order is not null && order != template)
                ModelReserve.Cancel(order);
            SetModel(ModelReserve.Take(template, transform, order == template));
        }
        else if (order is not null)
        {
            ModelReserve.Cancel(order);
        }
    }

    // ---- per-frame work, driven by the ticker ----

    /// <summary>Growth then ripening for one frame of <paramref name="dt"/> seconds.</summary>
    internal void Tick(float dt)
    {
        if (_standing)
            return;
        if (isSeeded)
            Grow(dt);
        if (isGrow)
            Ripen(dt);
    }

    private void Grow(float dt)
    {
        if (!Alive(Temp))
            return;
        var t = Temp!.transform;
        var s = t.localScale;
        if (s.Y < FullHeight)
        {
            // A growth time of 0 or less would add an infinite height: finish at full height instead.
            var gained = GrowthTim > 0f ? dt * GrowthPerPeriod / GrowthTim : FullHeight - s.Y;
            t.localScale = s with { Y = s.Y + gained };
        }
        else
        {
            isSeeded = false;
            isGrow = true;
        }
    }

    private void Ripen(float dt)
    {
        if (!Alive(Temp))
            return;
        if (steps != 1f)
            steps += dt * RipeningRate;
        if (!_tintSettled)
        {
            var factor = Mathf.Clamp01(steps);
            for (var i = 0; i < _tintCount; i++)
            {
                var sprite = _tints[i];
                if (sprite is null || !sprite.IsAlive)
                    continue;
                sprite.color = factor >= 1f ? RipeYellow : Color.Lerp(sprite.color, RipeYellow, factor);
            }
            _tintSettled = factor >= 1f;
        }
        isRiped = true;
        OrderStraw();
    }

    // ---- helpers ----

    /// <summary>The product yielded by crop <paramref name="plantIndex"/> (0 wheat, 1 rice, 2 corn).</summary>
    internal static ProductNames ProductOf(int plantIndex) => plantIndex switch
    {
        0 => ProductNames.Wheat,
        1 => ProductNames.Rice,
        2 => ProductNames.Corn,
        _ => ProductNames.Null,
    };

    private Prefab? TemplateAt(Prefab[]? templates)
    {
        if (templates is null || (uint)PlantIndex >= (uint)templates.Length)
        {
            Debug.LogWarning($"{name}: no template for crop {PlantIndex}");
            return null;
        }
        return templates[PlantIndex];
    }

    private void SetModel(GameObject? model)
    {
        Temp = model;
        _tintSettled = false;
        if (model is null)
        {
            Array.Clear(_tints);
            _tintCount = 0;
            return;
        }
        var t = model.transform;
        _tintCount = t.childCount;
        if (_tints.Length < _tintCount)
            _tints = new SpriteRenderer?[_tintCount];
        for (var i = 0; i < _tintCount; i++)
            _tints[i] = t.GetChild(i).GetComponent<SpriteRenderer>();
    }

    /// <summary>A ripe tile's straw is built ahead, so cutting the crop builds nothing (see <see cref="ModelReserve"/>).</summary>
    private void OrderStraw()
    {
        if (_strawOrder is not null || (uint)PlantIndex >= (uint)thrashObjects.Length)
            return;
        _strawOrder = thrashObjects[PlantIndex];
        ModelReserve.Order(_strawOrder);
        // The step that puts the straw down, made now rather than in the frame the crop is cut.
        _trash ??= Trash;
    }

    private void CancelStraw()
    {
        if (_strawOrder is null)
            return;
        ModelReserve.Cancel(_strawOrder);
        _strawOrder = null;
    }

    private void DestroyModel()
    {
        if (Alive(Temp))
            Destroy(Temp);
        SetModel(null);
    }

    private FieldsManager? ResolveManager()
    {
        if (!Alive(Manager))
            Manager = GameManager.instance?.fieldManager is { IsAlive: true } m ? m : FindObjectOfType<FieldsManager>();
        return Manager;
    }
}
