using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The notice panel of a scene without a game manager (the menu). Sits on an object that stays active
/// (the panel's canvas) and names the panel, which is hidden while no notice is up. The notice toolkit
/// uses the game manager's panel where there is one, else this one.
/// </summary>
public class NoticePanel : Behaviour
{
    // State of the running game, not of the process: each runtime has its own (see ServiceRegistry).
    private sealed class PerGameStatics
    {
        public NoticePanel? s_current;
    }

    private static PerGameStatics Statics => ServiceRegistry.Current.Get<PerGameStatics>();

    private static NoticePanel? s_current
    {
        get => Statics.s_current;
        set => Statics.s_current = value;
    }

    /// <summary>The panel, laid out as the notice toolkit expects (frame, label, button row).</summary>
    public GameObject? Panel;

    /// <summary>The notice panel registered last in the loaded scenes, or null.</summary>
    public static NoticePanel? Current => Alive(s_current) ? s_current : null;

    protected override void Awake()
    {
        s_current = this;
        SaveFailureNotice.Watch();
    }

    protected override void OnDestroy()
    {
        if (s_current == this)
            s_current = null;
    }
}
