using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The device's back action in the menu: from the settings' CONTROLS page it goes back to the settings
/// (or cancels a key being picked); from the settings, the store or the level selection it goes back
/// to the main menu; on the main menu it asks whether to quit; while loading it does nothing.
/// </summary>
public class MenuBackKey : Behaviour
{
    public MenuManager? menu;
    public StoreManagerAdvance? store;

    protected override void Awake()
    {
        menu ??= GetComponent<MenuManager>();
        store ??= GetComponent<StoreManagerAdvance>();
    }

    protected override void Update()
    {
        if (Input.backPressed && menu is not null)
            Back(menu);
    }

    private void Back(MenuManager m)
    {
        var shown = m.VisiblePanel;
        if (shown is null || shown == m.LoadingPanel)
            return;
        // The settings' CONTROLS page steps back to the settings, not to the main menu.
        if (shown == m.SettingPanel && shown.GetComponentInChildren<KeyBindingPanel>() is { IsOpen: true } page)
        {
            page.Back();
            return;
        }
        if (shown == m.MenuPanel || shown == m.QuitPanel)
        {
            m.ShowQuit();
            return;
        }
        store?.BackToMenu();
        m.ShowMenu();
    }
}
