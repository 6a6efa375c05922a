using Furrow;
using Furrow.Engine;
using Furrow.Engine.Desktop;
using Furrow.Engine.Desktop.Showcase;
using Furrow.Game;
using Furrow.Game.Content;

if (!Options.TryParse(args, out var options, out var error))
{
    Console.Error.WriteLine($"Furrow: {error}");
    Console.Error.WriteLine("Run 'Furrow --help' for the options.");
    return 2;
}
if (options.Help)
{
    Options.WriteHelp(Console.Out);
    return 0;
}
if (options.Version)
{
    Console.WriteLine($"Furrow {Application.version}");
    return 0;
}
if (options.DataDir is not null)
    DataPaths.Override = options.DataDir;
// Checked before the window library is touched: without a display it crashes instead of failing.
if (!options.Headless && OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("Furrow: no display: set DISPLAY or use --headless");
    return 1;
}

ShowcaseScene.Register();
GameContent.Register();

// Progress and settings live in the preference store; a damaged file is moved aside, never fatal. The
// store holds the data folder's lock: a second game on the same folder plays but does not save.
using var prefs = SqlitePreferenceStore.OpenDefault();
PlayerPrefs.Store = prefs;
if (prefs.OtherWriter)
    Console.Error.WriteLine($"Furrow: {SqlitePreferenceStore.OtherWriterReason} ({DataPaths.Folder}): progress made in this window is not saved");
// Writes that failed are retried at every later write, at each scene start (the save-failure watcher) and
// when the store closes at exit.
if (options.Level is { } level)
    PlayerPrefs.SetInt("CurrentLevel", level);

GameplayScene.AutoPlay = options.Autoplay;
Furrow.Game.Content.FarmWorld.Environment = options.Environment;

// The command line's display wins over the one stored in Settings, for this run only.
GameSettings.CommandLine = new GameSettings.DisplayChoice(
    options.ResolutionGiven ? (options.Width, options.Height) : null, options.FullScreenChoice, options.VSync ? null : false);
var display = GameSettings.StartDisplay();

var scene = options.Scene ?? (options.Level is not null || options.Autoplay ? GameplayScene.Name : MenuScene.Name);
if (!SceneManager.IsRegistered(scene))
{
    Console.Error.WriteLine($"Furrow: there is no scene named '{scene}'");
    return 2;
}
if (options.Headless)
{
    var result = options.Autoplay ? HeadlessRun.RunAutoplay(scene, options) : HeadlessRun.Run(scene, options);
    return ProgressSaved() ? result : result == 0 ? 3 : result;
}

try
{
    using var host = new DesktopHost(new DesktopHostOptions
    {
        Width = display.Width,
        Height = display.Height,
        FullScreen = display.FullScreen,
        VSync = display.VSync,
        MaxFrames = options.Frames,
        ScreenshotPath = options.Screenshot,
        Resizes = options.Resizes,
    });
    // A level is built behind the loading screen: its first frame is drawn at once, the farm over the next few.
    var code = host.Run(scene, behindLoadingScreen: scene == GameplayScene.Name);
    if (options.Timings)
        Console.WriteLine(TimingsReport.Text(host.Runtime));
    if (options.Frames is not null || options.Screenshot is not null)
    {
        var (w, h) = host.LastSize;
        Console.WriteLine($"Furrow: {host.Frames} frames drawn, window {w}x{h}" + (Screen.fullScreen ? " (full screen)" : "") + (host.ScreenshotWritten is { } shot ? $", screenshot {shot}" : ""));
    }
    if (options.Screenshot is not null && host.ScreenshotWritten is null)
    {
        Console.Error.WriteLine($"Furrow: the screenshot could not be written to {Path.GetFullPath(options.Screenshot)}");
        return code == 0 ? 1 : code;
    }
    // A played game ends with its own code; the reason progress was not kept is still said.
    ProgressSaved();
    return code;
}
catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Furrow: {e.Message}");
    return 1;
}

// Last chance for pending writes; false (said on stderr) when the run's progress is not in the store. The
// store is asked directly: the host's runtime owned it and closed it (writing what it could) on the way out.
bool ProgressSaved()
{
    prefs.Save();
    if (prefs.SaveFailure is not { } reason)
        return true;
    Console.Error.WriteLine($"Furrow: progress could not be saved: {reason}");
    return false;
}
