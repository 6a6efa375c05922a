using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The notice toolkit: messages in the gameplay scene's notice panel (optionally with an action button),
/// transform snapshots, preference increments and product indices.
/// Panel layout by child position: panel/0 frame; frame/1 label; frame/2 button row; row/1 close
/// button; row/2 action button.
/// </summary>
public static class Notification
{
    /// <summary>The notice panel of the gameplay scene's game manager, else the scene's own notice panel (the menu's).</summary>
    public static GameObject? panel => GameManager.instance is { IsAlive: true } gm && Alive(gm.Notificationpanel)
        ? gm.Notificationpanel
        : NoticePanel.Current?.Panel;

    private static bool Alive(GameObject? go) => go is { IsAlive: true };

    /// <summary>The message the panel shows, or null while it is closed.</summary>
    public static string? Showing => panel is { } p && p.activeSelf ? Label.text : null;

    private static Transform Frame => panel!.transform.GetChild(0);

    private static Text Label => Frame.GetChild(1).GetComponent<Text>()!;

    private static Transform ButtonRow => Frame.GetChild(2);

    private static GameObject CloseButton => ButtonRow.GetChild(1).gameObject;

    private static GameObject ActionButton => ButtonRow.GetChild(2).gameObject;

    /// <summary>Opens the panel with <paramref name="message"/>; false (and a warning) when the scene has no notice panel.</summary>
    private static bool Show(string message)
    {
        var p = panel;
        if (p is null)
        {
            Debug.LogWarning($"notice without a notice panel: {message}");
            return false;
        }
        if (!p.activeSelf)
            p.SetActive(true);
        Label.text = message;
        return true;
    }

    public static void Note(string message)
    {
        if (Show(message))
            SetActiveOther(ActionButton, CloseButton);
    }

    /// <summary>Shows a notice whose action button runs <paramref name="_Event"/> once.</summary>
    public static void Note(string message, Action _Event)
    {
        if (!Show(message))
            return;
        SetActiveOther(CloseButton, ActionButton);
        var onClick = ActionButton.GetComponent<Button>()!.onClick;
        onClick.AddListener(_Event);
        onClick.AddListener(() => Removelistoner(_Event));
    }

    /// <summary>Presses the open notice's button (its action button when it shows one, else its close button), as a
    /// player confirming it would; false when no notice is open.</summary>
    public static bool PressShownButton()
    {
        if (panel is not { } p || !p.activeSelf)
            return false;
        var button = ActionButton.activeSelf ? ActionButton : CloseButton;
        if (!button.activeInHierarchy || button.GetComponent<Button>() is not { } pressable)
            return false;
        pressable.onClick.Invoke();
        return true;
    }

    public static void Removelistoner(Action _Event) => ActionButton.GetComponent<Button>()?.onClick.RemoveListener(_Event);

    public static void SetActiveOther(GameObject? _obj, GameObject? obj)
    {
        _obj?.SetActive(false);
        obj?.SetActive(true);
    }

    public static TransfromObj GetTransformValues(Transform trans) => new()
    {
        position = trans.position,
        rotation = trans.eulerAngles,
    };

    public static void SetTransformValues(Transform trans, TransfromObj values)
    {
        trans.position = values.position;
        trans.eulerAngles = values.rotation;
    }

    /// <summary>Installs the three trigger callbacks of a finish point.</summary>
    public static void SetEvents(Furrow.Game.FinishPoint point, Action<Collider> TriggerEnter, Action<Collider> TriggerStay, Action<Collider> TriggerExit)
    {
        point.TriggerEnter = TriggerEnter;
        point.TriggerStay = TriggerStay;
        point.TriggerExit = TriggerExit;
    }

    /// <summary>Position of a product among the product names (its value for the names as declared); 0 when not found.</summary>
    public static int GetEnumIndex(StockManager.ProductNames name)
    {
        // The values in the order of their names as declared (sorted by value, as the names are), without
        // a text per call: price events look products up while the game runs.
        var index = Array.IndexOf(ProductValues, name);
        return index < 0 ? 0 : index;
    }

    private static readonly StockManager.ProductNames[] ProductValues = Enum.GetValues<StockManager.ProductNames>();

    public static void SetIncrement(string Name, int value) =>
        // Saturating: cash near the integer limit plus a reward stays at the limit instead of wrapping negative.
        PlayerPrefs.SetInt(Name, Name == PrefKeys.TotalCash ? StoredValues.CashPlus(value)
            : (int)Math.Clamp((long)PlayerPrefs.GetInt(Name) + value, int.MinValue, int.MaxValue));

    public static void SetIncrement(string Name, float value) => PlayerPrefs.SetFloat(Name, PlayerPrefs.GetFloat(Name) + value);
}
