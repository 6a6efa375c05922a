using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Tells the player once, in the notice panel of whichever scene is up, that the preference store cannot
/// store progress, with the store's reason. The game plays on with the values in memory. One watcher per
/// engine runtime, kept across scene loads; it waits for a scene with a notice panel.
/// </summary>
public sealed class SaveFailureNotice : Behaviour
{
    public const string Prefix = "Progress cannot be saved: ";

    // State of the running game, not of the process: each runtime has its own (see ServiceRegistry).
    private sealed class PerGameStatics
    {
        public SaveFailureNotice? s_instance;
        public Runtime? s_runtime;
        public IPreferenceStore? s_told;
    }

    private static PerGameStatics Statics => ServiceRegistry.Current.Get<PerGameStatics>();

    private static SaveFailureNotice? s_instance
    {
        get => Statics.s_instance;
        set => Statics.s_instance = value;
    }
    private static Runtime? s_runtime
    {
        get => Statics.s_runtime;
        set => Statics.s_runtime = value;
    }

    // The store the player has been told about; a store replaced later is watched afresh.
    private static IPreferenceStore? s_told
    {
        get => Statics.s_told;
        set => Statics.s_told = value;
    }

    /// <summary>Starts watching the store, unless a watcher already runs.</summary>
    public static void Watch()
    {
        // Every scene start comes here: the moment to retry writes that failed in the scene before.
        PlayerPrefs.Save();
        if (Alive(s_instance) && s_runtime == Runtime.Current)
            return;
        var go = new GameObject("SaveFailureNotice");
        DontDestroyOnLoad(go);
        s_instance = go.AddComponent<SaveFailureNotice>();
        s_runtime = Runtime.Current;
    }

    protected override void Update()
    {
        var store = PlayerPrefs.Store;
        if (ReferenceEquals(store, s_told))
            return;
        var reason = store.SaveFailure;
        if (reason is null || Notification.panel is null)
            return;
        s_told = store;
        Notification.Note(Prefix + reason);
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
            s_instance = null;
    }
}
