using System.Globalization;

namespace Furrow;

/// <summary>The command line of the executable: what to start, how big, and when to stop.</summary>
internal sealed class Options
{
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    public bool Headless { get; private set; }
    public bool FullScreen { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? DataDir { get; private set; }
    public string? Scene { get; private set; }
    public int? Level { get; private set; }
    public bool Autoplay { get; private set; }
    public bool VSync { get; private set; } = true;
    public List<(int Frame, int Width, int Height)> Resizes { get; } = new();

    public const string HelpText = """
        Usage: Furrow [options]

          --windowed              run in a window (the default)
          --fullscreen            cover the screen (F11 or Alt+Enter switch at any time)
          --resolution WxH        window size in pixels, e.g. 1600x900 (default 1280x720)
          --data-dir DIR          keep progress and settings in DIR instead of the user's data folder
          --scene NAME            start the scene NAME instead of the default one
          --level N               start level N (1-20) straight away, skipping the menu
          --autoplay              a built-in driver plays the level; with --headless it runs as fast as
                                  it can, prints each level event and exits 0 when the level is complete
          --frames N              quit after N frames
          --screenshot FILE       write the last frame to FILE (PNG) before quitting
          --resize-at N:WxH       switch the window to WxH at frame N (repeatable; for testing)
          --no-vsync              do not wait for the display between frames
          --headless              no window: run frames on a simulated clock and print what would be shown
          --version               print the version and exit
          --help                  print this help and exit
        """;

    /// <summary>Reads the arguments; on failure <paramref name="error"/> says what was wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out Options options, out string error)
    {
        options = new Options();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            string? Value()
            {
                if (inline is not null)
                    return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return args[++i];
                return null;
            }
            bool Flag(ref string err)
            {
                if (inline is null)
                    return true;
                err = $"{arg} takes no value";
                return false;
            }
            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    options.Help = true;
                    break;
                case "--version":
                    options.Version = true;
                    break;
                case "--headless":
                    if (!Flag(ref error))
                        return false;
                    options.Headless = true;
                    break;
                case "--windowed":
                    if (!Flag(ref error))
                        return false;
                    options.FullScreen = false;
                    break;
                case "--fullscreen":
                    if (!Flag(ref error))
                        return false;
                    options.FullScreen = true;
                    break;
                case "--no-vsync":
                    if (!Flag(ref error))
                        return false;
                    options.VSync = false;
                    break;
                case "--resolution":
                {
                    var v = Value();
                    if (!TryParseSize(v, out var w, out var h))
                    {
                        error = $"--resolution needs WIDTHxHEIGHT (e.g. 1600x900), not '{v}'";
                        return false;
                    }
                    options.Width = w;
                    options.Height = h;
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        error = $"--frames needs a whole number of frames of at least 1, not '{v}'";
                        return false;
                    }
                    options.Frames = n;
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = "--screenshot needs a file name";
                        return false;
                    }
                    options.Screenshot = v;
                    break;
                }
                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = "--data-dir needs a folder";
                        return false;
                    }
                    options.DataDir = v;
                    break;
                }
                case "--scene":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = "--scene needs a scene name";
                        return false;
                    }
                    options.Scene = v;
                    break;
                }
                case "--autoplay":
                    options.Autoplay = true;
                    break;
                case "--level":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1 || level > 20)
                    {
                        error = $"--level needs a level number from 1 to 20, not '{v}'";
                        return false;
                    }
                    options.Level = level;
                    break;
                }
                case "--resize-at":
                {
                    var v = Value();
                    var colon = v?.IndexOf(':') ?? -1;
                    if (v is null || colon < 1 || !int.TryParse(v[..colon], NumberStyles.None, CultureInfo.InvariantCulture, out var frame)
                        || frame < 1 || !TryParseSize(v[(colon + 1)..], out var w, out var h))
                    {
                        error = $"--resize-at needs FRAME:WIDTHxHEIGHT (e.g. 30:800x600), not '{v}'";
                        return false;
                    }
                    options.Resizes.Add((frame, w, h));
                    break;
                }
                default:
                    error = arg.StartsWith('-') ? $"unknown option '{args[i]}'" : $"unexpected argument '{args[i]}'";
                    return false;
            }
        }
        return true;
    }

    private static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (text is null)
            return false;
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }
}
