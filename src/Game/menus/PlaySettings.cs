using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Settings of how the game plays, kept in the preference store as ints (1 on, 0 off; missing means on).
/// Key bindings live beside them (<see cref="KeyBindings"/>).
/// </summary>
public static class PlaySettings
{
    /// <summary>int: 1 lets the camera swing round to the front while the machine reverses.</summary>
    public const string CameraReverseSwingKey = "CameraReverseSwing";

    /// <summary>int: 1 pauses the game when its window loses the focus.</summary>
    public const string PauseOnFocusLossKey = "PauseOnFocusLoss";

    public static bool CameraReverseSwing
    {
        get => Flag(CameraReverseSwingKey);
        set => PlayerPrefs.SetInt(CameraReverseSwingKey, value ? 1 : 0);
    }

    public static bool PauseOnFocusLoss
    {
        get => Flag(PauseOnFocusLossKey);
        set => PlayerPrefs.SetInt(PauseOnFocusLossKey, value ? 1 : 0);
    }

    /// <summary>Back to the defaults: both on, every key binding its default.</summary>
    public static void RestoreDefaults()
    {
        PlayerPrefs.DeleteKey(CameraReverseSwingKey);
        PlayerPrefs.DeleteKey(PauseOnFocusLossKey);
        KeyBindings.RestoreDefaults();
    }

    private static bool Flag(string key) => !PlayerPrefs.HasKey(key) || PlayerPrefs.GetInt(key, 1) != 0;
}
