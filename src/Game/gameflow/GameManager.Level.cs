/*
 * Runs a level from spawn to finish or failure. StartLevel picks the level's record, spawns the
 * player's machine and arms the first checkpoint; NextCheckPoint then moves one shared finish
 * point along the chain, and calling it after the last checkpoint completes the level. Two events
 * advance the chain: a trailer entering the finish point, confirmed by a short coroutine, or a
 * hitch reported through OnAttachment on pick-up steps. Lost loads and water end the level through
 * showLevelFailed. The other methods read leveldata and incr, so StartLevel has to run first.
 */
using System.Collections;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The level script: spawning the level's machine, the checkpoint chain, lost loads, water and per-level preparation.</summary>
public partial class GameManager
{
    public IVehicleInput? ActivePlayer;
    public IMachineActions? Actions;

    /// <summary>The finish-point template.</summary>
    public Prefab? FinishPoint;

    /// <summary>Vehicle templates; index 0 is never used as a checkpoint vehicle.</summary>
    public Prefab[] vehciles = Array.Empty<Prefab>();

    /// <summary>
    /// Indexed by stored level minus one: stored level 1 uses entry 0.
    /// </summary>
    public LevelProperty[] levelProperties = Array.Empty<LevelProperty>();
    public FieldsManager? fieldManager;

    /// <summary>A tipping trailer is inside the finish point.</summary>
    public bool isFinish;

    /// <summary>A finish-point check is pending.</summary>
    public bool isFinshPoint = true;

    public LevelProperty leveldata;
    public GameObject? finishPoint;
    public GameObject? extraVehile;
    /// <summary>
    /// Set when a checkpoint vehicle containing a vo_Kipper is spawned; it keeps the latest one if
    /// later checkpoints bring none.
    /// </summary>
    public vo_Kipper? kipper;

    /// <summary>Checkpoints armed so far; the current one is at incr - 1.</summary>
    public int incr;

    /// <summary>Loads lost so far.</summary>
    public int matCounter;

    public vo_VehicleCamera? vehicleCamera;

    public void StartLevel()
    {
        var stored = PlayerPrefs.GetInt(PrefKeys.CurrentLevel);
        var l = stored;
        if (levelProperties.Length == 0)
        {
            Debug.LogError("the game manager has no level records");
            return;
        }
        if (l < 1 || l > levelProperties.Length)
        {
            // A hand-edited or damaged store must not stop the game.
            Debug.LogWarning($"stored level {stored} is outside 1..{levelProperties.Length}; starting level 1");
            // The corrected number is written back too, so later reads of the stored level agree
            // with the level being played.
            l = 1;
            PlayerPrefs.SetInt(PrefKeys.CurrentLevel, l);
        }
        level = l - 1;
        leveldata = levelProperties[level];
        levelTime = leveldata.levelTime;

        if (Alive(levelDescriptionPanel) && levelDescriptionPanel!.transform.childCount > 0)
        {
            var text = levelDescriptionPanel.transform.GetChild(0).GetComponentInChildren<Text>(true);
            if (text is not null)
                text.text = leveldata.LevelDiscription;
        }
        var barText = Alive(progressbar) ? progressbar.GetComponentInChildren<Text>(true) : null;
        if (barText is not null)
            barText.text = leveldata.LevelDiscription;

        if (leveldata.Player >= 0 && leveldata.Player < vehciles.Length)
        {
            var vehicle = Instantiate(vehciles[leveldata.Player]);
            ActivePlayer = vehicle.GetComponent<IVehicleInput>();
            vehicle.SetActive(true);
            vehicleCamera?.changeTarget(vehicle.transform);
            if (leveldata.startPostion is not null)
                Notification.SetTransformValues(vehicle.transform, Notification.GetTransformValues(leveldata.startPostion));
            OnVehicleSpawned(vehicle);
        }
        else
        {
            // The level still goes on without a spawned machine; NextCheckPoint copes with a null
            // ActivePlayer.
            Debug.LogError($"level {l}: vehicle index {leveldata.Player} is outside the templates");
        }
        // Must come before ExtraFunctions: the first checkpoint may spawn the trailer that sets
        // kipper, and with kipper still null the load set-up there would be skipped.
        NextCheckPoint();
        ExtraFunctions(level);
    }

    partial void OnVehicleSpawned(GameObject vehicle);

    /// <summary>
    /// Reports the checkpoint just reached, then arms the one at index incr and increments incr.
    /// With 3 checkpoints the calls see incr 0, 1 and 2 and arm those entries; the fourth sees 3,
    /// completes the level and leaves incr unchanged. An empty chain completes on the first call.
    /// </summary>
    public void NextCheckPoint()
    {
        var points = leveldata.CheckPoints ?? Array.Empty<CheckPoint>();
        if (incr > 0)
            RaiseLevelEvent($"checkpoint {incr} of {points.Length}");
        if (incr == points.Length)
        {
            ShowSteps(complete: true);
            showlevelComplete();
            return;
        }
        var c = points[incr];
        if (!Alive(finishPoint) && FinishPoint is not null)
            finishPoint = Instantiate(FinishPoint, transform);
        if (Alive(finishPoint))
        {
            if (c.Point is not null)
                Notification.SetTransformValues(finishPoint!.transform, Notification.GetTransformValues(c.Point));
            var fp = finishPoint!.GetComponent<Furrow.Game.FinishPoint>();
            if (fp is not null)
                Notification.SetEvents(fp, FinishPointTriggerEnter, FinishPointTriggerStay, FinishPointTriggerExit);
            // Has to follow the move above: the marker arrow copies the finish point's pose once,
            // here, and afterwards only turns towards it.
            DirectionalArrow.SetTarget(finishPoint.transform, true);
            finishPoint.SetActive(c.isfinishPointActive);
            var arrow = ActivePlayer?.game_Object.GetComponentInChildren<Arrow>();
            if (arrow is not null)
                arrow.target = finishPoint.transform;
        }
        if (c.VehicleID != 0 && c.VehicleID < vehciles.Length)
        {
            extraVehile = Instantiate(vehciles[c.VehicleID]);
            if (c.Point is not null)
                Notification.SetTransformValues(extraVehile.transform, Notification.GetTransformValues(c.Point));
            var k = extraVehile.GetComponentInChildren<vo_Kipper>(true);
            if (k is not null)
            {
                kipper = k;
                // Connects the new trailer's callback to the lost-load count that can fail the
                // level.
                kipper.CounterAction = MaterialCounter;
            }
        }
        isFinshPoint = false;
        // The finish point has moved on: what stood in the old place no longer counts.
        _trailerInFinish.Clear();
        isFinish = false;
        incr++;
        // Called after the increment because ShowSteps takes incr - 1 as the number of steps done.
        ShowSteps(complete: false);
    }

    /// <summary>
    /// A copy of the armed checkpoint, or null before the first is armed. Changes to it do not
    /// reach the level's array.
    /// </summary>
    private CheckPoint? CurrentCheckPoint
    {
        get
        {
            var points = leveldata.CheckPoints;
            if (points is null || incr < 1 || incr > points.Length)
                return null;
            return points[incr - 1];
        }
    }

    /// <summary>
    /// Searches upwards from the collider, so a collider on a child of the trailer counts as the
    /// trailer.
    /// </summary>
    private static bool CarriesKipper(Collider col) => col.GetComponentInParent<vo_Kipper>(true) is not null;

    // The trailer colliders inside the finish point now; other colliders (the tractor beside its trailer)
    // neither count nor clear it.
    private readonly HashSet<Collider> _trailerInFinish = new();

    public void FinishPointTriggerEnter(Collider col)
    {
        if (!CarriesKipper(col))
            return;
        _trailerInFinish.Add(col);
        isFinish = true;
        // While a check is pending, further trailer colliders entering start no second one.
        // Pick-up steps record the trailer's presence but advance only through OnAttachment.
        if (isFinshPoint || CurrentCheckPoint is { isPick: true })
            return;
        isFinshPoint = true;
        FinishPointWorkCall();
    }

    public void FinishPointTriggerStay(Collider col)
    {
        if (!CarriesKipper(col))
            return;
        // Puts back colliders still touching after NextCheckPoint emptied the set. Staying inside
        // starts no check; only entering does.
        _trailerInFinish.Add(col);
        isFinish = true;
    }

    public void FinishPointTriggerExit(Collider col)
    {
        if (!CarriesKipper(col))
            return;
        _trailerInFinish.Remove(col);
        // Colliders no longer alive are dropped as well, so they cannot hold isFinish true. With
        // two live colliders inside, one leaving gives a count of 1 and isFinish stays true.
        _trailerInFinish.RemoveWhere(c => !c.IsAlive);
        isFinish = _trailerInFinish.Count > 0;
    }

    /// <summary>Decides a pending finish-point check on the next frame.</summary>
    public void FinishPointWorkCall() => StartCoroutine(FinishPointCheck());

    private IEnumerator FinishPointCheck()
    {
        yield return new WaitForSeconds(0f);
        // Tested again after the wait, since the trailer may have left or the chain moved on
        // meanwhile.
        if (isFinish && isFinshPoint)
            NextCheckPoint();
        // Also cleared when the check did not pass, so the next entry can start a new one.
        isFinshPoint = false;
    }

    /// <summary>Hitching something completes a pick-up checkpoint.</summary>
    public void OnAttachment()
    {
        var points = leveldata.CheckPoints;
        if (points is null || incr < 1 || incr > points.Length || !points[incr - 1].isPick)
            return;
        // CheckPoint is a struct, so the flag is cleared through the array element itself.
        points[incr - 1].isPick = false;
        NextCheckPoint();
    }

    /// <summary>A piece fell off the level's trailer; one more than the level tolerates fails it.</summary>
    public void MaterialCounter()
    {
        matCounter++;
        // With CountRequire at 2, the first two losses are tolerated and the third fails the
        // level.
        if (matCounter > leveldata.CountRequire)
            showLevelFailed(LoadsLost);
    }

    /// <summary>Any collider of a drivable machine reaching water fails the level; machines carry their colliders on untagged children.</summary>
    public void WaterTriggerEnter(Collider col)
    {
        if (IsDrivableMachine(col))
            showLevelFailed(IntoWater);
    }

    private static bool IsDrivableMachine(Collider col)
    {
        // Climbs from the collider's own object to the root, stopping at the first one that is
        // tagged Vehicle or has an IVehicleInput.
        for (var t = col.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.CompareTag("Vehicle") || t.GetComponent<IVehicleInput>() is not null)
                return true;
        }
        return false;
    }

    /// <summary>Puts the first field or the level's trailer into the state the level's task needs.</summary>
    public void ExtraFunctions(int level)
    {
        // The cases are zero-based, so stored level 12 arrives as 11 and gets a fully grown field.
        // Levels without a case need no preparation.
        switch (level)
        {
            case 0:
            case 11:
                fieldManager?.FullyGrownField();
                break;
            case 1:
            case 15:
                fieldManager?.FullyHarvertedField();
                break;
            case 6:
                fieldManager?.FullyPloughField();
                break;
            case 10:
            case 18:
                fieldManager?.FullySeededField();
                fieldManager?.SowFirstFieldTiles();
                break;
            case 2:
            case 5:
                kipper?.SetMaterial(vo_Kipper.typesEnum.Scale, 0, true);
                break;
            case 3:
            case 14:
                kipper?.SetMaterial(vo_Kipper.typesEnum.Count, 4, true);
                break;
            case 4:
            case 7:
            case 13:
                kipper?.SetMaterial(vo_Kipper.typesEnum.Count, 3, true);
                break;
            case 8:
            case 16:
                kipper?.SetMaterial(vo_Kipper.typesEnum.Count, 0, true);
                break;
            case 9:
            case 19:
                kipper?.SetMaterial(vo_Kipper.typesEnum.Count, 2, true);
                break;
            case 12:
            case 17:
                kipper?.SetMaterial(vo_Kipper.typesEnum.Count, 1, true);
                break;
        }
    }
}
