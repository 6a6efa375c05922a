using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The machine action hub: copies of the active machine's callbacks, the detach and task buttons, control layouts.</summary>
public partial class GameManager
{
    public void CheckDelegateValues()
    {
        Actions = ActivePlayer is not null && Alive(ActivePlayer.game_Object)
            ? ActivePlayer.game_Object.GetComponent<IMachineActions>()
            : null;
        AIControllerDelegate = Actions?.AIDelegate;
        AttachmentDelegate = Actions?.Deattaching;
        fuelDelegate = Actions?.FuelDelegate;
        hornDelegate = Actions?.HornDelegate;
        taskCheckDelegate = Actions?.TaskCheckDelegate;
        seedChangerDelegate = Actions?.SeedChangerDelegate;
        storageAmountDelegate = Actions?.StorageAmountDelegate;
    }

    public void checkDetachingStatus()
    {
        CheckDelegateValues();
        SetActive(DetachingButton, AttachmentDelegate is not null);
    }

    public void checktaskStatus()
    {
        var before = taskCheckDelegate;
        CheckDelegateValues();
        // A new task slot (another implement, or none) starts with its work off until its toggle says otherwise.
        if (!Equals(before, taskCheckDelegate))
            _taskState = false;
        SetActive(taskButton, taskCheckDelegate is not null);
        RefreshSeedButton();
    }

    /// <summary>The state the task toggle last returned (true: working); false until it first runs.</summary>
    private bool _taskState;

    /// <summary>
    /// Whether the machine's work is on now, for the HUD: a harvester says so itself; otherwise the state the
    /// hitched implement's toggle last returned.
    /// </summary>
    public bool IsWorkOn
    {
        get
        {
            if (taskCheckDelegate is null)
                return false;
            if (Actions is HarvesterController harvester && Alive(harvester))
                return harvester.IsWorking;
            return _taskState;
        }
    }

    /// <summary>The detach button: runs the tractor's own detach slot as it is now.</summary>
    public void AttachmentMachine()
    {
        var tractor = ActivePlayer is not null && Alive(ActivePlayer.game_Object)
            ? ActivePlayer.game_Object.GetComponent<TractorController>()
            : null;
        tractor?.Deattaching?.Invoke();
        PlayClick();
    }

    /// <summary>The task button: toggles the machine's (or its implement's) work.</summary>
    public void StartStopMachine()
    {
        if (taskCheckDelegate is not null)
        {
            isTask = !isTask;
            _taskState = taskCheckDelegate();
        }
        PlayClick();
    }

    /// <summary>Shows the next control layout, exactly one at a time.</summary>
    public void SwitchControl()
    {
        if (Controls.Length > 0)
        {
            SetActive(Controls[switchControlCounter], false);
            switchControlCounter++;
            if (switchControlCounter == Controls.Length)
                switchControlCounter = 0;
            SetActive(Controls[switchControlCounter], true);
        }
        PlayClick();
    }

    partial void OnLevelCompleteCelebration()
    {
        vehicleCamera?.RotateCam();
        var vehicle = FindObjectOfType<IVehicleInput>();
        var body = vehicle?.game_Object.GetComponent<Rigidbody>();
        if (body is not null)
            body.isKinematic = true;
    }
}
