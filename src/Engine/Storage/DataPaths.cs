namespace Furrow.Engine;

/// <summary>
/// Where the game keeps the user's files: <c>$XDG_DATA_HOME/furrow</c> or <c>~/.local/share/furrow</c> on
/// Linux, <c>%APPDATA%\Furrow</c> on Windows, <c>~/Library/Application Support/Furrow</c> on macOS, or the
/// folder given with <c>--data-dir DIR</c>.
/// </summary>
public static class DataPaths
{
    public const string DataDirOption = "--data-dir";
    public const string PreferencesFileName = "prefs.db";

    // State of the running game, not of the process: each runtime has its own (see ServiceRegistry).
    private sealed class PerGameStatics
    {
        public string? overrideFolder;
    }

    private static PerGameStatics Statics => ServiceRegistry.Current.Get<PerGameStatics>();

    private static string? overrideFolder
    {
        get => Statics.overrideFolder;
        set => Statics.overrideFolder = value;
    }

    internal enum Platform
    {
        Linux,
        Windows,
        MacOS,
    }

    /// <summary>A folder that replaces the platform default (made absolute when set); null for the default.</summary>
    public static string? Override
    {
        get => overrideFolder;
        set => overrideFolder = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>The data folder, created when missing (a folder that cannot be made is still returned).</summary>
    public static string Folder
    {
        get
        {
            var folder = Override ?? DefaultFolder;
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Data folder '{folder}' cannot be created: {e.Message}");
            }
            return folder;
        }
    }

    public static string PreferencesFile => Path.Combine(Folder, PreferencesFileName);

    /// <summary>The platform's folder for this user, ignoring <see cref="Override"/>.</summary>
    public static string DefaultFolder => ResolveDefault(
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Linux,
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    /// <summary>
    /// Sets <see cref="Override"/> from <c>--data-dir DIR</c> or <c>--data-dir=DIR</c> (the last one wins).
    /// Returns true when the option was given with a folder; an option without one is ignored with a warning.
    /// </summary>
    public static bool ApplyCommandLine(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? found = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == DataDirOption)
            {
                if (i + 1 < args.Count && !string.IsNullOrWhiteSpace(args[i + 1]))
                    found = args[++i];
                else
                    Debug.LogWarning($"{DataDirOption} needs a folder; using the default data folder.");
            }
            else if (arg.StartsWith(DataDirOption + "=", StringComparison.Ordinal))
            {
                var value = arg[(DataDirOption.Length + 1)..];
                if (string.IsNullOrWhiteSpace(value))
                    Debug.LogWarning($"{DataDirOption} needs a folder; using the default data folder.");
                else
                    found = value;
            }
        }
        if (found == null)
            return false;
        Override = found;
        return true;
    }

    internal static string ResolveDefault(Platform platform, Func<string, string?> environment, string home, string appData)
    {
        switch (platform)
        {
            case Platform.Windows:
                var roaming = environment("APPDATA");
                return Path.Combine(string.IsNullOrEmpty(roaming) ? appData : roaming, "Furrow");
            case Platform.MacOS:
                return Path.Combine(home, "Library", "Application Support", "Furrow");
            default:
                // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
                var xdg = environment("XDG_DATA_HOME");
                var dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
                return Path.Combine(dataHome, "furrow");
        }
    }
}
