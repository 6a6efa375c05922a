namespace Furrow.Game;

/// <summary>
/// Where tiles and the fields manager send what the player should see: the progress bar, the level's
/// next checkpoint and notices. The defaults go to the game manager and the notice panel; small test
/// fixtures swap them to observe reports without building the whole game manager.
/// </summary>
internal static class FieldEvents
{
    // State of the running game, not of the process: each runtime has its own (see ServiceRegistry).
    private sealed class PerGameStatics
    {
        public Action<float> Progress = DefaultProgress;
        public Action<int, int> Worked = DefaultWorked;
        public Action CheckPoint = DefaultCheckPoint;
        public Action<string> Notice = DefaultNotice;
    }

    private static PerGameStatics Statics => global::Furrow.Engine.ServiceRegistry.Current.Get<PerGameStatics>();

    /// <summary>Progress bar fill, already finite; the receiver clamps it to 0..1.</summary>
    public static Action<float> Progress
    {
        get => Statics.Progress;
        set => Statics.Progress = value;
    }

    /// <summary>Finished tiles of the field being worked and its tile count, for the percentage the player reads.</summary>
    public static Action<int, int> Worked
    {
        get => Statics.Worked;
        set => Statics.Worked = value;
    }

    /// <summary>A field's count of finished tiles is full.</summary>
    public static Action CheckPoint
    {
        get => Statics.CheckPoint;
        set => Statics.CheckPoint = value;
    }

    /// <summary>A player-facing message (rich-text colour markup allowed).</summary>
    public static Action<string> Notice
    {
        get => Statics.Notice;
        set => Statics.Notice = value;
    }

    /// <summary>Puts the default receivers back.</summary>
    public static void Reset()
    {
        Progress = DefaultProgress;
        Worked = DefaultWorked;
        CheckPoint = DefaultCheckPoint;
        Notice = DefaultNotice;
    }

    private static void DefaultProgress(float amount) => GameManager.instance?.UpdateProgressbar(amount);

    private static void DefaultWorked(int count, int tiles) => GameManager.instance?.ShowFieldWork(count, tiles);

    private static void DefaultCheckPoint() => GameManager.instance?.NextCheckPoint();

    private static void DefaultNotice(string message) => Notification.Note(message);
}
