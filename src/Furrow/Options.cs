/*
 * Turns the command-line arguments into an Options object or one sentence saying what is wrong
 * with them. TryParse first scans the raw arguments for switches that were handed a value, then
 * parses them with the shared Grammar, and copies the explicitly given options into the properties
 * once no error is left. The value checks sit in the grammar itself: the parsers built by Text,
 * Value and ResizeAt refuse a bad value with their own message. WriteHelp runs the same grammar,
 * so help text and accepted options come from one place.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Furrow;

/// <summary>The command line of the executable: what to start, how big, and when to stop.</summary>
internal sealed class Options
{
    /// <summary>
    /// When this is true, TryParse has returned before reading the other options, so they still
    /// hold their defaults.
    /// </summary>
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    public bool Headless { get; private set; }

    /// <summary>What the command line asked of full screen: true, false (windowed) or nothing.</summary>
    public bool? FullScreenChoice { get; private set; }

    /// <summary>Whether --resolution was given (otherwise the size is the default or the player's stored one).</summary>
    public bool ResolutionGiven { get; private set; }

    /// <summary>
    /// Stays at the default unless ResolutionGiven is true; a given width or height lies between 64
    /// and 16384.
    /// </summary>
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    /// <summary>
    /// Null means no frame limit was asked for, which callers tell apart from a number; a given
    /// value is at least 1.
    /// </summary>
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? DataDir { get; private set; }
    public string? Scene { get; private set; }
    public int? Level { get; private set; }
    public bool Autoplay { get; private set; }

    /// <summary>The look --environment asked for (forest, the green farm, when not given).</summary>
    public Furrow.Game.vo_EnvirementManager.vo_EName Environment { get; private set; } = Furrow.Game.vo_EnvirementManager.vo_EName.Forest;
    public bool VSync { get; private set; } = true;
    public bool Timings { get; private set; }
    /// <summary>
    /// Kept in command-line order, neither sorted by frame nor stripped of duplicates.
    /// </summary>
    public List<(int Frame, int Width, int Height)> Resizes { get; } = new();

    /// <summary>The options and their help, built once.</summary>
    private sealed class Grammar
    {
        public readonly RootCommand Root = new("Furrow, a farming game: drive, work the fields, earn, unlock the next level.");
        public readonly Option<bool> Windowed = Flag("--windowed", "run in a window (the default)");
        public readonly Option<bool> FullScreen = Flag("--fullscreen", "cover the screen (F11 or Alt+Enter switch at any time)");
        /// <summary>
        /// The cast on null makes the whole conditional a nullable tuple, which is how Value learns
        /// that the text was no size.
        /// </summary>
        public readonly Option<(int W, int H)> Resolution = Value<(int W, int H)>("--resolution", "WxH",
            "window size in pixels, e.g. 1600x900 (default 1280x720, or the size chosen in Settings)",
            t => TryParseSize(t, out var w, out var h) ? (w, h) : ((int, int)?)null,
            t => $"--resolution needs WIDTHxHEIGHT (e.g. 1600x900), not '{t}'");
        public readonly Option<string> DataDir = Text("--data-dir", "DIR", "keep progress and settings in DIR instead of the user's data folder",
            "--data-dir needs a folder");
        public readonly Option<string> Scene = Text("--scene", "NAME", "start the scene NAME instead of the default one", "--scene needs a scene name");
        /// <summary>
        /// NumberStyles.None accepts digits alone, so "+5", "-5" and " 5" are refused while "05"
        /// reads as 5. "21" parses but falls outside the range, and both kinds of failure return
        /// null and get the same message.
        /// </summary>
        public readonly Option<int> Level = Value<int>("--level", "N", "start level N (1-20) straight away, skipping the menu",
            t => int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 20 ? n : null,
            t => $"--level needs a level number from 1 to 20, not '{t}'");
        public readonly Option<bool> Autoplay = Flag("--autoplay",
            "a built-in driver plays the level; with --headless it runs as fast as it can, prints each level event and exits 0 when the level is complete");
        /// <summary>
        /// The text is lowercased first, so "SNOW" works too; a look not listed here yields null
        /// and with it the error message.
        /// </summary>
        public readonly Option<Furrow.Game.vo_EnvirementManager.vo_EName> Environment = Value<Furrow.Game.vo_EnvirementManager.vo_EName>("--environment", "LOOK", "dress the farm as 'forest' (the green summer farm, the default) or 'snow'",
            t => t.ToLowerInvariant() switch { "snow" => Furrow.Game.vo_EnvirementManager.vo_EName.Snow, "forest" => Furrow.Game.vo_EnvirementManager.vo_EName.Forest, _ => null },
            t => $"--environment needs 'snow' or 'forest', not '{t}'");
        /// <summary>
        /// A number too large for an int fails to parse and gets the same message as 0.
        /// </summary>
        public readonly Option<int> Frames = Value<int>("--frames", "N", "quit after N frames",
            t => int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 ? n : null,
            t => $"--frames needs a whole number of frames of at least 1, not '{t}'");
        public readonly Option<string> Screenshot = Text("--screenshot", "FILE", "write the last frame to FILE (PNG) before quitting",
            "--screenshot needs a file name");
        public readonly Option<List<(int Frame, int W, int H)>> ResizeAt = new("--resize-at")
        {
            HelpName = "N:WxH",
            Description = "switch the window to WxH at frame N (repeatable; for testing)",
            CustomParser = r =>
            {
                var list = new List<(int, int, int)>();
                foreach (var token in r.Tokens)
                {
                    var v = token.Value;
                    var colon = v.IndexOf(':');
                    // A colon index below 1 covers both a missing colon (-1) and an empty frame
                    // number (0). "30:800x600" has its colon at 2 and gives frame 30, width 800,
                    // height 600; "0:800x600" fails on the frame.
                    if (colon < 1 || !int.TryParse(v[..colon], NumberStyles.None, CultureInfo.InvariantCulture, out var frame)
                        || frame < 1 || !TryParseSize(v[(colon + 1)..], out var w, out var h))
                    {
                        r.AddError($"--resize-at needs FRAME:WIDTHxHEIGHT (e.g. 30:800x600), not '{v}'");
                        // One bad entry rejects the whole list, including entries already read.
                        return null;
                    }
                    list.Add((frame, w, h));
                }
                return list;
            },
        };
        public readonly Option<bool> NoVSync = Flag("--no-vsync", "do not wait for the display between frames");
        public readonly Option<bool> Timings = Flag("--timings", "print the frame timings of the last second at exit (as F3 shows them)");
        public readonly Option<bool> Headless = Flag("--headless", "no window: run frames on a simulated clock and print what would be shown; exits 3 if progress could not be saved");
        public readonly Option<bool> Version = Flag("--version", "print the version and exit");

        /// <summary>
        /// The field initialisers have run by now, so the options exist and only need to be
        /// registered on the root command.
        /// </summary>
        public Grammar()
        {
            // The library's own --version prints the build's informational text; ours prints "Furrow X.Y.Z".
            var help = Root.Options.OfType<HelpOption>().Single();
            help.Description = "print this help and exit";
            // Clearing drops the library's version option so that ours can use the same name. The
            // help option has to be fetched before this, because it is added back below. An option
            // missing from the array below is unknown to the parser and absent from the help.
            Root.Options.Clear();
            // In the order a player reads them, the testing switches last.
            foreach (var o in new Option[] { Windowed, FullScreen, Resolution, DataDir, Scene, Level, Autoplay, Environment, Frames, Screenshot, ResizeAt, NoVSync, Timings, Headless, Version, help })
                Root.Options.Add(o);
        }

        /// <summary>
        /// The options made by Flag, which IsSwitch and Explain search by name. A new switch
        /// belongs here as well, or giving it a value is not caught by the scan in TryParse. Help
        /// is looked up separately because it is a HelpOption.
        /// </summary>
        public IEnumerable<Option<bool>> Flags => new[] { Windowed, FullScreen, Autoplay, NoVSync, Timings, Headless, Version };
    }

    /// <summary>
    /// Built at the first parse or help request, then reused.
    /// </summary>
    private static readonly Lazy<Grammar> Shared = new(() => new Grammar());

    /// <summary>Prints the usage and every option with its meaning.</summary>
    public static void WriteHelp(TextWriter output)
    {
        var root = Shared.Value.Root;
        var help = root.Options.OfType<HelpOption>().Single();
        var config = new InvocationConfiguration { Output = output, Error = output };
        // Parsing the help option's own name selects the library's help action; Invoke then writes
        // the text to the given writer. TryParse only parses and does not invoke, so it prints
        // nothing itself.
        var result = root.Parse(new[] { help.Name });
        result.Invoke(config);
    }

    /// <summary>Reads the arguments; on failure <paramref name="error"/> says what was wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out Options options, out string error)
    {
        var g = Shared.Value;
        // Both failure returns come before any property is set, so a failed parse hands back plain
        // defaults.
        options = new Options();
        error = "";
        // A switch takes no value, whatever form it is given in ("--autoplay=no", "--help=x", "-h:1").
        foreach (var arg in args)
        {
            // The cut is at the first '=' or ':', with at least two characters before it, enough
            // for "-h". "-h:1" is cut at 2 and refused, "--level=3" passes because --level is no
            // switch, and "30:800x600" passes because it has no leading dash.
            var cut = arg.IndexOfAny(['=', ':']);
            if (cut > 1 && arg.StartsWith('-') && IsSwitch(arg[..cut], g))
            {
                error = $"{arg[..cut]} takes no value";
                return false;
            }
        }
        var result = g.Root.Parse(args);
        // Errors first: "--help=x" or "--help --autoplay=no" is a wrong command line, not a request for help.
        if (result.Errors.Count > 0)
        {
            // Only the first error is reported, even when several were found.
            error = Explain(result.Errors[0], args, g);
            return false;
        }
        if (result.Action is HelpAction)
        {
            options.Help = true;
            return true;
        }
        // An absent option has no result, and one the library filled in by itself is marked
        // implicit; neither counts as given.
        bool Given(Option o) => result.GetResult(o) is { Implicit: false };
        options.Version = Given(g.Version);
        options.Headless = Given(g.Headless);
        options.Autoplay = Given(g.Autoplay);
        options.VSync = !Given(g.NoVSync);
        options.Timings = Given(g.Timings);
        // --windowed and --fullscreen: the later one on the line wins.
        var last = result.Tokens.LastOrDefault(t => t.Type == TokenType.Option && (g.Windowed.Name == t.Value || g.FullScreen.Name == t.Value));
        // With neither switch on the line the choice stays null, which leaves the decision to the
        // stored setting. "--fullscreen --windowed" gives false.
        if (last is not null)
            options.FullScreenChoice = last.Value == g.FullScreen.Name;
        if (Given(g.Resolution))
        {
            (options.Width, options.Height) = result.GetValue(g.Resolution);
            options.ResolutionGiven = true;
        }
        if (Given(g.Frames))
            options.Frames = result.GetValue(g.Frames);
        if (Given(g.Level))
            options.Level = result.GetValue(g.Level);
        if (Given(g.Environment))
            options.Environment = result.GetValue(g.Environment);
        options.Screenshot = Given(g.Screenshot) ? result.GetValue(g.Screenshot) : null;
        options.DataDir = Given(g.DataDir) ? result.GetValue(g.DataDir) : null;
        options.Scene = Given(g.Scene) ? result.GetValue(g.Scene) : null;
        if (Given(g.ResizeAt))
        {
            // The list cannot be null here: the parser returns null only after adding an error,
            // and errors have already ended this method.
            foreach (var (frame, w, h) in result.GetValue(g.ResizeAt)!)
                options.Resizes.Add((frame, w, h));
        }
        return true;
    }

    /// <summary>
    /// The library reports "--headless=yes" as a stray "yes"; name the switch that was given a value instead.
    /// Every other message is the library's own or the option's.
    /// </summary>
    private static string Explain(ParseError error, IReadOnlyList<string> args, Grammar g)
    {
        foreach (var arg in args)
        {
            var eq = arg.IndexOf('=');
            if (eq > 2 && arg.StartsWith("--", StringComparison.Ordinal) && error.Message.Contains($"'{arg[(eq + 1)..]}'", StringComparison.Ordinal)
                && (g.Flags.Any(f => f.Name == arg[..eq]) || g.Root.Options.OfType<HelpOption>().Any(h => h.Name == arg[..eq] || h.Aliases.Contains(arg[..eq]))))
                return $"{arg[..eq]} takes no value";
        }
        // The final full stop is trimmed so that library messages end like the ones written here.
        return error.Message.TrimEnd('.');
    }

    /// <summary>
    /// Aliases are compared too, so a short form such as "-h" is recognised.
    /// </summary>
    private static bool IsSwitch(string name, Grammar g) =>
        g.Flags.Any(f => f.Name == name || f.Aliases.Contains(name))
        || g.Root.Options.OfType<HelpOption>().Any(h => h.Name == name || h.Aliases.Contains(name));

    /// <summary>
    /// Zero arity means the word after a switch is not taken as its value. Being present is the
    /// whole meaning, so TryParse asks Given instead of reading a value.
    /// </summary>
    private static Option<bool> Flag(string name, string description) =>
        new(name) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>An option with one value that must not be blank; given twice, the later one counts.</summary>
    private static Option<string> Text(string name, string helpName, string description, string missing) => new(name)
    {
        HelpName = helpName,
        Description = description,
        Arity = ArgumentArity.OneOrMore,
        CustomParser = r =>
        {
            // Repeating the option collects its values in order, and the last one is taken:
            // "--scene a --scene b" gives b.
            var v = r.Tokens[^1].Value;
            // "--screenshot --headless": the next option is no file name.
            if (string.IsNullOrWhiteSpace(v) || v.StartsWith("--", StringComparison.Ordinal))
            {
                r.AddError(missing);
                return null;
            }
            return v;
        },
    };

    /// <summary>An option with one value read by <paramref name="parse"/> (null when wrong); given twice, the later one counts.</summary>
    private static Option<T> Value<T>(string name, string helpName, string description, Func<string, T?> parse, Func<string, string> wrong)
        where T : struct => new(name)
    {
        HelpName = helpName,
        Description = description,
        Arity = ArgumentArity.OneOrMore,
        CustomParser = r =>
        {
            // Earlier values are not looked at, so "--level 99 --level 3" gives 3 without
            // complaint about 99.
            var v = r.Tokens[^1].Value;
            // The struct constraint makes the parse result a Nullable, so a valid value that
            // equals default(T) is not mistaken for a failure.
            if (parse(v) is { } value)
                return value;
            r.AddError(wrong(v));
            // Only a filler: the error added above makes TryParse fail before the value is read.
            return default;
        },
    };

    private static bool TryParseSize(string? text, out int width, out int height)
    {
        // The results count only when the method returns true; "800x20" returns false but leaves
        // 800 and 20 in them.
        width = height = 0;
        if (text is null)
            return false;
        // Lowercasing lets "1600X900" through. Exactly two parts are required, so "1600" and
        // "1600x900x2" fail, and "1600x" fails on its empty height.
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }
}
