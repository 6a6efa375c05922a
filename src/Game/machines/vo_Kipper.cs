using System.Collections;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The tipping trailer: a towed chassis whose bed carries one material at a time, either pieces (bales,
/// crates, sacks, logs, barrels) that appear one by one as it fills, or a heap whose height grows with the
/// fill. It fills while it stands in a load station, empties in a drop station, and tells the level when a
/// piece of its load falls off.
/// </summary>
public partial class vo_Kipper : IJointAble
{
    /// <summary>Kind of load: a heap that scales, or a count of pieces.</summary>
    public enum typesEnum
    {
        Scale = 0,
        Count = 1,
    }

    /// <summary>What both kinds of load share: a name and the root of their visuals on the bed.</summary>
    [Serializable]
    public class MaterialType
    {
        public string name = "";

        public Transform? parentTransfom;

        protected void ShowRoot()
        {
            if (parentTransfom is not null && Alive(parentTransfom.gameObject) && !parentTransfom.gameObject.activeSelf)
                parentTransfom.gameObject.SetActive(true);
        }

        internal void HideRoot()
        {
            if (parentTransfom is not null && Alive(parentTransfom.gameObject))
                parentTransfom.gameObject.SetActive(false);
        }

        public virtual void Initialize() { }

        public virtual void FullLoaded() { }

        public virtual void EmptyMat() { }

        public virtual bool Add(float speed) => false;

        public virtual bool Remove(float speed) => false;

        /// <summary>The fill, 0..1.</summary>
        public virtual float Fill => 0f;

        protected static float MoveTowards(float from, float to, float maxStep) =>
            MathF.Abs(to - from) <= maxStep ? to : from + MathF.Sign(to - from) * maxStep;
    }

    /// <summary>A load of pieces: with fill v, pieces 0 to ⌊v × N⌋ are shown.</summary>
    [Serializable]
    public class CountMaterial : MaterialType
    {
        private float value;

        private GameObject[] carryObjects = Array.Empty<GameObject>();

        public override float Fill => value;

        /// <summary>The pieces taken at initialisation, fallen ones included until they are destroyed.</summary>
        public IReadOnlyList<GameObject> Pieces => carryObjects;

        public override void Initialize()
        {
            if (parentTransfom is null)
                return;
            var list = new GameObject[parentTransfom.childCount];
            for (var i = 0; i < list.Length; i++)
                list[i] = parentTransfom.GetChild(i).gameObject;
            carryObjects = list;
            ShowRoot();
        }

        /// <summary>Every piece shown and the fill at 1, so stations see the load as full.</summary>
        public override void FullLoaded()
        {
            value = 1f;
            foreach (var piece in OnBed())
                piece.SetActive(true);
        }

        public override void EmptyMat()
        {
            value = 0f;
            foreach (var piece in OnBed())
                piece.SetActive(false);
        }

        public override bool Add(float speed)
        {
            value = MoveTowards(value, 1f, Time.fixedDeltaTime * speed);
            ShowByFill();
            ShowRoot();
            return value >= 1f;
        }

        public override bool Remove(float speed)
        {
            value = MoveTowards(value, 0f, Time.fixedDeltaTime * speed);
            ShowByFill();
            return value <= 0f;
        }

        private void ShowByFill()
        {
            var n = carryObjects.Length;
            for (var i = 0; i < n; i++)
            {
                var piece = carryObjects[i];
                // A piece that fell off is gone for good: never shown again, even before it is destroyed.
                if (!OnBed(piece))
                    continue;
                var show = value * n >= i;
                if (piece.activeSelf != show)
                    piece.SetActive(show);
            }
        }

        private bool OnBed(GameObject piece) =>
            Alive(piece) && parentTransfom is not null && piece.transform.parent == parentTransfom;

        private IEnumerable<GameObject> OnBed()
        {
            foreach (var piece in carryObjects)
            {
                if (OnBed(piece))
                    yield return piece;
            }
        }
    }

    /// <summary>A heap: the Y scale of its root is the fill.</summary>
    [Serializable]
    public class ScaleMaterial : MaterialType
    {
        private Vector3 scale;

        public override float Fill => scale.Y;

        public override void Initialize()
        {
            if (parentTransfom is null)
                return;
            scale = parentTransfom.localScale;
            ShowRoot();
        }

        public override void FullLoaded()
        {
            scale.Y = 1f;
            Apply();
        }

        public override void EmptyMat()
        {
            scale.Y = 0f;
            Apply();
            HideRoot();
        }

        public override bool Add(float speed)
        {
            scale.Y = MoveTowards(scale.Y, 1f, Time.fixedDeltaTime * speed);
            Apply();
            ShowRoot();
            return scale.Y >= 1f;
        }

        public override bool Remove(float speed)
        {
            scale.Y = MoveTowards(scale.Y, 0f, Time.fixedDeltaTime * speed);
            Apply();
            return scale.Y <= 0f;
        }

        private void Apply()
        {
            if (parentTransfom is not null && Alive(parentTransfom))
                // A zero scale would make the heap's mesh degenerate: keep a sliver, hidden when empty anyway.
                parentTransfom.localScale = new Vector3(scale.X, MathF.Max(scale.Y, 0.001f), scale.Z);
        }
    }

    public CountMaterial[] countMaterials = Array.Empty<CountMaterial>();

    public ScaleMaterial[] scaleMaterials = Array.Empty<ScaleMaterial>();

    /// <summary>Called when one piece of the load falls off.</summary>
    public Action? CounterAction;

    /// <summary>Capacity; sets the fill rate (1000 fills in 10 s).</summary>
    public float MaxStorage = 1000f;

    private typesEnum materialTypes = typesEnum.Scale;

    private int matIndex;

    public bool IsEmpty = true;

    public bool IsFull;

    private bool isLoadStation;

    private bool isDropStation;

    /// <summary>Fill fraction per second.</summary>
    private float speed;

    /// <summary>The one station routine of this trailer, while it stands in any station.</summary>
    private Coroutine? updateCorrotine;

    // Stations the trailer is inside, counted by station object: overlapping stations of one kind, or a
    // station whose several colliders touch the trailer, keep the flag until the last one is left.
    private readonly Dictionary<GameObject, int> _loadStations = new();
    private readonly Dictionary<GameObject, int> _dropStations = new();

    /// <summary>The last load asked for (kind, index, full).</summary>
    public (typesEnum Kind, int Index, bool Full)? LastMaterial { get; private set; }

    /// <summary>The kind and index of the material on the bed.</summary>
    public (typesEnum Kind, int Index) CurrentMaterial => (materialTypes, matIndex);

    /// <summary>The fill of the current material, 0..1.</summary>
    public float Fill => Current?.Fill ?? 0f;

    /// <summary>Fill fraction per second, from the capacity.</summary>
    public float FillRate => speed;

    /// <summary>True while a station routine runs (at most one per trailer).</summary>
    public bool StationRoutineRunning => updateCorrotine is not null;

    /// <summary>True while the trailer stands in a drop station.</summary>
    public bool InDropStation => isDropStation;

    /// <summary>True while the trailer stands in a load station.</summary>
    public bool InLoadStation => isLoadStation;

    /// <summary>Pieces that have fallen off since the trailer was made.</summary>
    public int PiecesLost { get; private set; }

    protected override void Start()
    {
        base.Start();
        speed = 1f / MaxStorage * 100f;
    }

    private MaterialType? Current => materialTypes == typesEnum.Count
        ? (matIndex >= 0 && matIndex < countMaterials.Length ? countMaterials[matIndex] : null)
        : (matIndex >= 0 && matIndex < scaleMaterials.Length ? scaleMaterials[matIndex] : null);

    /// <summary>
    /// Shows load <paramref name="_index"/> of <paramref name="_materialTypes"/>; with <paramref name="isLoadTrolly"/>
    /// it is full and counts as full, so stations and markets see a loaded trailer.
    /// </summary>
    public void SetMaterial(typesEnum _materialTypes, int _index, bool isLoadTrolly)
    {
        LastMaterial = (_materialTypes, _index, isLoadTrolly);
        // The previous material's visuals go: one material on the bed at a time.
        if (Current is { } old && (old != MaterialAt(_materialTypes, _index)))
            old.HideRoot();
        materialTypes = _materialTypes;
        matIndex = _index;
        if (Current is not { } m)
            return;
        m.Initialize();
        if (!isLoadTrolly)
            return;
        m.FullLoaded();
        IsFull = true;
        IsEmpty = false;
    }

    private MaterialType? MaterialAt(typesEnum kind, int index) => kind == typesEnum.Count
        ? (index >= 0 && index < countMaterials.Length ? countMaterials[index] : null)
        : (index >= 0 && index < scaleMaterials.Length ? scaleMaterials[index] : null);

    public string GetMaterialName() => Current?.name ?? "";

    /// <summary>Raised by a piece that falls off.</summary>
    public void MaterialTriggerEvent()
    {
        PiecesLost++;
        CounterAction?.Invoke();
    }

    private void AddMaterial()
    {
        if (Current is { } m)
            IsFull = m.Add(speed);
    }

    private void RemoveMaterial()
    {
        if (Current is not { } m)
            return;
        IsEmpty = m.Remove(speed);
        if (IsEmpty)
            m.HideRoot();
    }

    public void TriggerEnter(Collider col)
    {
        if (col is null)
            return;
        if (col.CompareTag("DropStation"))
            Enter(_dropStations, col.gameObject);
        else if (col.CompareTag("LoadStation"))
            Enter(_loadStations, col.gameObject);
        else
            return;
        isDropStation = _dropStations.Count > 0;
        isLoadStation = _loadStations.Count > 0;
        StartStation();
    }

    public void TriggerExit(Collider col)
    {
        if (col is null)
            return;
        if (col.CompareTag("DropStation"))
            Leave(_dropStations, col.gameObject);
        else if (col.CompareTag("LoadStation"))
            Leave(_loadStations, col.gameObject);
        else
            return;
        isDropStation = _dropStations.Count > 0;
        isLoadStation = _loadStations.Count > 0;
        // The routine ends by itself once no station flag is set.
    }

    private static void Enter(Dictionary<GameObject, int> inside, GameObject station) =>
        inside[station] = inside.TryGetValue(station, out var n) ? n + 1 : 1;

    private static void Leave(Dictionary<GameObject, int> inside, GameObject station)
    {
        if (!inside.TryGetValue(station, out var n))
            return;
        if (n <= 1)
            inside.Remove(station);
        else
            inside[station] = n - 1;
    }

    private void StartStation()
    {
        if (updateCorrotine is not null || !(isLoadStation || isDropStation))
            return;
        updateCorrotine = StartCoroutine(StationRoutine());
    }

    /// <summary>Once at once, then after every fixed step while the trailer is in a load or drop station.</summary>
    private IEnumerator StationRoutine()
    {
        while (true)
        {
            // Stations that were destroyed while the trailer stood in them are left.
            Prune(_loadStations);
            Prune(_dropStations);
            isLoadStation = _loadStations.Count > 0;
            isDropStation = _dropStations.Count > 0;
            if (!isLoadStation && !isDropStation)
                break;
            StationStep();
            yield return AfterFixedStep;
        }
        updateCorrotine = null;
    }

    // The station routine runs every fixed step while the trailer stands in a station: nothing in it allocates.
    private static readonly WaitForFixedUpdate AfterFixedStep = new();
    // Scratch of the game stepping on this thread.
    [ThreadStatic]
    private static List<GameObject>? s_gone;

    private static List<GameObject> Gone => s_gone ??= new();

    private static void Prune(Dictionary<GameObject, int> inside)
    {
        if (inside.Count == 0)
            return;
        foreach (var station in inside.Keys)
        {
            if (!Alive(station) || !station.activeInHierarchy)
                Gone.Add(station);
        }
        foreach (var station in Gone)
            inside.Remove(station);
        Gone.Clear();
    }

    private void StationStep()
    {
        if (isLoadStation && !IsFull)
        {
            IsEmpty = false;
            AddMaterial();
        }
        if (isDropStation && !IsEmpty)
        {
            IsFull = false;
            RemoveMaterial();
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A stopped object's routines stop with it: a new one starts at the next station entry.
        updateCorrotine = null;
    }

    /// <summary>The hitch moves the trailer onto the pin; the load on its bed comes along.</summary>
    public override void Attach()
    {
        var load = LoadPoses();
        base.Attach();
        CarryLoad(load);
    }

    /// <summary>The pieces on the bed with their poses relative to the trailer, before the trailer is moved.</summary>
    public List<(MatTrigger Piece, Vector3 Position, Quaternion Rotation)> LoadPoses()
    {
        var list = new List<(MatTrigger, Vector3, Quaternion)>();
        var inverse = Quaternion.Inverse(transform.rotation);
        foreach (var m in countMaterials)
        {
            foreach (var piece in m.Pieces)
            {
                if (!Alive(piece) || !piece.activeInHierarchy || piece.GetComponent<MatTrigger>() is not { IsTriggered: false } trigger)
                    continue;
                var (pos, rot) = trigger.Pose();
                list.Add((trigger, Vector3.Transform(pos - transform.position, inverse), inverse * rot));
            }
        }
        return list;
    }

    /// <summary>Puts pieces back on the bed where <see cref="LoadPoses"/> found them, after the trailer moved.</summary>
    public void CarryLoad(List<(MatTrigger Piece, Vector3 Position, Quaternion Rotation)> load)
    {
        var t = transform;
        foreach (var (piece, pos, rot) in load)
        {
            if (Alive(piece))
                piece.PlaceAt(t.position + Vector3.Transform(pos, t.rotation), t.rotation * rot);
        }
    }
}
