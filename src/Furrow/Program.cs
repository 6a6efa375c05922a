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

ShowcaseScene.Register();
GameContent.Register();

// Progress and settings live in the preference store; a damaged file is moved aside, never fatal.
using var prefs = SqlitePreferenceStore.OpenDefault();
PlayerPrefs.Store = prefs;
if (options.Level is { } level)
    PlayerPrefs.SetInt("CurrentLevel", level);

GameplayScene.AutoPlay = options.Autoplay;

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
    return options.Autoplay ? HeadlessRun.RunAutoplay(scene, options) : HeadlessRun.Run(scene, options);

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
    var code = host.Run(scene);
    if (options.Timings)
        Console.WriteLine(TimingsReport.Text(host.Runtime));
    if (options.Frames is not null || options.Screenshot is not null)
    {
        var (w, h) = host.LastSize;
        Console.WriteLine($"Furrow: {host.Frames} frames drawn, window {w}x{h}" + (Screen.fullScreen ? " (full screen)" : "") + (host.ScreenshotWritten is { } shot ? $", screenshot {shot}" : ""));
    }
    return code;
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine($"Furrow: {e.Message}");
    return 1;
}
