using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Which key triggers each <see cref="PlayerAction"/>, kept in the preference store under "Key" + the
/// action's name (a string: the key's name, e.g. "KeyWork" = "E"). A missing or unreadable entry means
/// the default. Driving keys, Escape (pause) and F1 (key help) are fixed and cannot be given to an action;
/// neither can a key already used by another action. The gamepad buttons are fixed.
/// </summary>
public static class KeyBindings
{
    /// <summary>Prefix of the stored keys: "Key" + action name.</summary>
    public const string KeyPrefix = "Key";

    /// <summary>Key that shows and hides the key help over the game.</summary>
    public const KeyCode HelpKey = KeyCode.F1;

    public static readonly PlayerAction[] Actions = Enum.GetValues<PlayerAction>();

    /// <summary>What a player sees for each action, in the order of <see cref="Actions"/>.</summary>
    public static string Title(PlayerAction action) => action switch
    {
        PlayerAction.Work => "WORK ON / OFF",
        PlayerAction.Camera => "CAMERA VIEW",
        PlayerAction.Horn => "HORN",
        PlayerAction.Lift => "LIFT HITCH",
        PlayerAction.Detach => "DETACH",
        PlayerAction.Reset => "RESET MACHINE",
        PlayerAction.SwitchControls => "SWITCH CONTROLS",
        PlayerAction.Seed => "CHANGE SEED",
        PlayerAction.Autopilot => "AUTOPILOT",
        PlayerAction.Map => "LARGE MAP",
        _ => action.ToString().ToUpperInvariant(),
    };

    public static KeyCode Default(PlayerAction action) => action switch
    {
        PlayerAction.Work => KeyCode.E,
        PlayerAction.Camera => KeyCode.V,
        PlayerAction.Horn => KeyCode.H,
        PlayerAction.Lift => KeyCode.L,
        PlayerAction.Detach => KeyCode.X,
        PlayerAction.Reset => KeyCode.R,
        PlayerAction.SwitchControls => KeyCode.Tab,
        PlayerAction.Seed => KeyCode.G,
        PlayerAction.Autopilot => KeyCode.P,
        PlayerAction.Map => KeyCode.M,
        _ => KeyCode.None,
    };

    /// <summary>
    /// Gamepad buttons (A = JoystickButton0, B = 1, X = 2, Y = 3, LB = 4, RB = 5, Back = 6, Start = 7,
    /// stick presses 8 and 9). A is the handbrake and B / Back the back key; Start shows the key help.
    /// </summary>
    public static KeyCode Gamepad(PlayerAction action) => action switch
    {
        PlayerAction.Work => KeyCode.JoystickButton2,
        PlayerAction.Camera => KeyCode.JoystickButton3,
        PlayerAction.Horn => KeyCode.JoystickButton4,
        PlayerAction.Lift => KeyCode.JoystickButton5,
        PlayerAction.Detach => KeyCode.JoystickButton8,
        PlayerAction.Reset => KeyCode.JoystickButton9,
        _ => KeyCode.None,
    };

    /// <summary>The gamepad button that shows and hides the key help (Start).</summary>
    public const KeyCode GamepadHelp = KeyCode.JoystickButton7;

    /// <summary>Keys with a fixed meaning, and what they do (for the refusal message and the help).</summary>
    public static readonly (KeyCode Key, string Use)[] Fixed =
    {
        (KeyCode.W, "DRIVE FORWARD"), (KeyCode.UpArrow, "DRIVE FORWARD"),
        (KeyCode.S, "REVERSE"), (KeyCode.DownArrow, "REVERSE"),
        (KeyCode.A, "STEER LEFT"), (KeyCode.LeftArrow, "STEER LEFT"),
        (KeyCode.D, "STEER RIGHT"), (KeyCode.RightArrow, "STEER RIGHT"),
        (KeyCode.Space, "HANDBRAKE"),
        (KeyCode.Escape, "PAUSE"),
        (HelpKey, "KEY HELP"),
        (FrameTimingsOverlay.ToggleKey, "FRAME TIMINGS"),
        (KeyCode.F11, "FULL SCREEN"),
        (KeyCode.Return, "FULL SCREEN (ALT+ENTER)"),
    };

    public static string PrefKey(PlayerAction action) => KeyPrefix + action;

    /// <summary>The key bound to <paramref name="action"/> now (stored or default).</summary>
    public static KeyCode Get(PlayerAction action)
    {
        var key = PrefKey(action);
        if (PlayerPrefs.HasKey(key) && Enum.TryParse<KeyCode>(PlayerPrefs.GetString(key), out var stored) && CanBind(stored))
            return stored;
        return Default(action);
    }

    /// <summary>Keys a player may give to an action: keyboard keys only (no mouse or gamepad buttons).</summary>
    public static bool CanBind(KeyCode key) => key is > KeyCode.None and < KeyCode.Mouse0;

    /// <summary>What <paramref name="key"/> is used for now, other than <paramref name="except"/>; null when free.</summary>
    public static string? UsedFor(KeyCode key, PlayerAction? except = null)
    {
        foreach (var (fixedKey, use) in Fixed)
        {
            if (fixedKey == key)
                return use;
        }
        foreach (var other in Actions)
        {
            if (other != except && Get(other) == key)
                return Title(other);
        }
        return null;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/> and stores it, unless the key is taken:
    /// then nothing changes and <paramref name="message"/> says why ("X is already used for Y").
    /// </summary>
    public static bool TrySet(PlayerAction action, KeyCode key, out string message)
    {
        if (!CanBind(key))
        {
            message = Name(key) + " cannot be used for a key binding";
            return false;
        }
        var used = UsedFor(key, action);
        if (used is not null)
        {
            message = Name(key) + " is already used for " + used;
            return false;
        }
        PlayerPrefs.SetString(PrefKey(action), key.ToString());
        message = Title(action) + ": " + Name(key);
        return true;
    }

    /// <summary>Forgets every stored binding, so the defaults apply.</summary>
    public static void RestoreDefaults()
    {
        foreach (var action in Actions)
            PlayerPrefs.DeleteKey(PrefKey(action));
    }

    /// <summary>A key's name as a player reads it ("E", "TAB", "1", "UP").</summary>
    public static string Name(KeyCode key) => key switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        KeyCode.UpArrow => "UP",
        KeyCode.DownArrow => "DOWN",
        KeyCode.LeftArrow => "LEFT",
        KeyCode.RightArrow => "RIGHT",
        KeyCode.Return => "ENTER",
        KeyCode.Escape => "ESC",
        KeyCode.BackQuote => "`",
        KeyCode.JoystickButton0 => "PAD A",
        KeyCode.JoystickButton1 => "PAD B",
        KeyCode.JoystickButton2 => "PAD X",
        KeyCode.JoystickButton3 => "PAD Y",
        KeyCode.JoystickButton4 => "PAD LB",
        KeyCode.JoystickButton5 => "PAD RB",
        KeyCode.JoystickButton6 => "PAD BACK",
        KeyCode.JoystickButton7 => "PAD START",
        KeyCode.JoystickButton8 => "PAD LEFT STICK",
        KeyCode.JoystickButton9 => "PAD RIGHT STICK",
        KeyCode.None => "-",
        _ => key.ToString().ToUpperInvariant(),
    };
}
