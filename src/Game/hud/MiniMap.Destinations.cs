using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The map's destinations: the fixed places found once at start (the barn, market places and pumps that
/// carry a <see cref="MapDestination"/>, the fuel pumps and shop markers) and the places of the level's
/// task, which come and go with its checkpoints (the field, the implement or trailer to hitch, the finish
/// point). Until the player picks another destination the arrow follows the task.
/// </summary>
public partial class MiniMap
{
    // Icon templates, in the order the content gives them.
    public const int FieldIcon = 0;
    public const int ImplementIcon = 1;
    public const int TrailerIcon = 2;
    public const int FinishIcon = 3;
    public const int PumpIcon = 4;
    public const int MarketIcon = 5;
    public const int HomeIcon = 6;

    // Keys of the task's places.
    public const string FieldKey = "Field";
    public const string ImplementKey = "Implement";
    public const string TrailerKey = "Trailer";
    public const string FinishKey = "Finish Point";

    /// <summary>The destination follows the level's task (the default, and after "Task" is chosen).</summary>
    private bool _followTask = true;

    private GameObject? _player;
    private GameObject? _levelVehicle;
    private GameObject? _finish;
    private int _checkPoint = -1;
    private bool _complete;

    /// <summary>The key of the level task's place now; null when the task needs none (or the level is over).</summary>
    public string? TaskKey { get; private set; }

    /// <summary>The keys of the places the map knows now, in the order they were added.</summary>
    public IReadOnlyCollection<string> DestinationKeys => AllTargets.Keys;

    /// <summary>The place a destination key stands for, if it is on the farm and shown.</summary>
    public Transform? Destination(string key) =>
        AllTargets.TryGetValue(key, out var t) && Alive(t) && t.gameObject.activeInHierarchy ? t : null;

    private void findAllTargets()
    {
        AllTargets.Clear();
        AddTarget("Home", Slot(0));
        foreach (var place in FindObjectsOfType<MapDestination>())
            AddTarget(place.Key, place.transform);
        AddTarget("Home Gas Station", Slot(1));
        AddTarget("City Gas Station", Slot(2));
        AddTarget("Shop", Slot(3));
        var fields = GameManager.instance?.fieldManager?.ActiveFields;
        if (fields is { Length: > 0 } && Alive(fields[0]))
        {
            AddTarget(FieldKey, fields[0].transform);
            Track(fields[0], FieldIcon);
        }
        ShowDestinationButtons();
    }

    private Transform? Slot(int i) => i < ExtraTransforms.Length ? ExtraTransforms[i] : null;

    /// <summary>Adds a fixed destination; an empty marker is left out, a key met before is kept as it was.</summary>
    private void AddTarget(string key, Transform? marker)
    {
        if (string.IsNullOrEmpty(key) || !Alive(marker))
            return;
        if (!AllTargets.TryAdd(key, marker!))
            Debug.LogWarning($"{name}: the map destination \"{key}\" is given twice; {marker!.name} is left out");
    }

    /// <summary>Chooses the destination by a button's name; unknown names and places not on this farm change nothing.</summary>
    public void SetTarget(string targetName)
    {
        if (targetName == "Task")
        {
            _followTask = true;
            Target2 = TaskKey is null ? null : Destination(TaskKey);
            return;
        }
        var key = KeyFor(targetName);
        if (key is null || !AllTargets.TryGetValue(key, out var marker) || !Alive(marker))
            return;
        _followTask = false;
        Target2 = marker;
    }

    /// <summary>The destination key a button name stands for; null for names that choose nothing.</summary>
    private string? KeyFor(string targetName) => targetName switch
        {
            "Silo" => "Home",
            "HomePump" => "Home Gas Station",
            "Pump" => "City Gas Station",
            "Shop" => "Shop",
            "Station" => "Railway Station",
            "DairyFarm" => "DairyForm",
            "OilFactory" => "OilFactory",
            "WindFactory" => "WindFactory",
            "Inn" => "Inn",
            "FinishPoint" => FinishKey,
            "BuyField1" or "BuyField2" => null,
            _ => AllTargets.ContainsKey(targetName) ? targetName : null,
        };

    /// <summary>Shows the destination buttons whose place is on this farm (TASK always).</summary>
    private void ShowDestinationButtons()
    {
        foreach (var button in DestinationButtons)
        {
            if (Alive(button))
                button.gameObject.SetActive(button.name == "Task" || KeyFor(button.name) is { } key && AllTargets.ContainsKey(key));
        }
    }

    /// <summary>Follows the game manager: the player's machine, the level's places and the task's destination.</summary>
    private void TrackLevel()
    {
        var gm = GameManager.instance;
        if (gm is null)
            return;
        var player = gm.ActivePlayer?.game_Object;
        if (player != _player && Alive(player))
        {
            _player = player;
            Track(player!, -1, isPlayer: true, moves: true);
            // The machine is made by the level start, after the scene is built: centre on it from now on.
            Target = player!.transform;
        }
        var changed = gm.incr != _checkPoint || gm.isLevelComplete != _complete
            || !SameObject(gm.extraVehile, _levelVehicle) || !SameObject(gm.finishPoint, _finish);
        if (!changed)
            return;
        _checkPoint = gm.incr;
        _complete = gm.isLevelComplete;
        if (!SameObject(gm.extraVehile, _levelVehicle))
        {
            _levelVehicle = Alive(gm.extraVehile) ? gm.extraVehile : null;
            AllTargets.Remove(ImplementKey);
            AllTargets.Remove(TrailerKey);
            if (_levelVehicle is not null)
            {
                var trailer = _levelVehicle.GetComponentInChildren<vo_Kipper>(true) is not null;
                AllTargets[trailer ? TrailerKey : ImplementKey] = _levelVehicle.transform;
                Track(_levelVehicle, trailer ? TrailerIcon : ImplementIcon, moves: true);
            }
        }
        if (!SameObject(gm.finishPoint, _finish))
        {
            _finish = Alive(gm.finishPoint) ? gm.finishPoint : null;
            AllTargets.Remove(FinishKey);
            if (_finish is not null)
            {
                AllTargets[FinishKey] = _finish.transform;
                Track(_finish, FinishIcon);
            }
        }
        TaskKey = TaskPlace(gm);
        if (_followTask)
            Target2 = TaskKey is null ? null : AllTargets.GetValueOrDefault(TaskKey);
    }

    private static bool SameObject(GameObject? a, GameObject? b) => Alive(a) ? a == b : b is null || !Alive(b);

    /// <summary>Where the current checkpoint sends the player: the thing to hitch, the finish point or the field.</summary>
    private string? TaskPlace(GameManager gm)
    {
        var points = gm.leveldata.CheckPoints;
        if (gm.isLevelComplete || points is null || gm.incr < 1 || gm.incr > points.Length)
            return null;
        var c = points[gm.incr - 1];
        if (c.isPick)
            return AllTargets.ContainsKey(TrailerKey) ? TrailerKey : AllTargets.ContainsKey(ImplementKey) ? ImplementKey : null;
        if (c.isfinishPointActive)
            return AllTargets.ContainsKey(FinishKey) ? FinishKey : null;
        return AllTargets.ContainsKey(FieldKey) ? FieldKey : null;
    }

    /// <summary>Gives an object a map icon (or makes it the player) unless it has one already.</summary>
    private static void Track(GameObject go, int icon, bool isPlayer = false, bool moves = false)
    {
        var item = go.GetComponent<MiniMapItem>();
        if (item is null)
        {
            item = go.AddComponent<MiniMapItem>(i =>
            {
                i.Traget = go.transform;
                i.PrefabIndex = icon;
                i.isPlayer = isPlayer;
                i.hideInPicture = moves;
            });
        }
        item.Register();
    }
}
