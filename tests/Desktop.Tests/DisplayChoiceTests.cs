using Furrow.Engine;
using Furrow.Game;

namespace Furrow.Desktop.Tests;

/// <summary>
/// The window a run opens with: the command line's size and full-screen switch win over the ones the
/// player stored in Settings, for that run only, and are not stored.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DisplayChoiceTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    private readonly string _folder = Directory.CreateTempSubdirectory("furrow-display-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    private void Store(int width, int height, bool fullScreen)
    {
        using var prefs = new SqlitePreferenceStore(Path.Combine(_folder, DataPaths.PreferencesFileName));
        prefs.SetInt(GameSettings.ScreenWidthKey, width);
        prefs.SetInt(GameSettings.ScreenHeightKey, height);
        prefs.SetInt(GameSettings.FullScreenKey, fullScreen ? 1 : 0);
        prefs.SetInt(PrefKeys.Privacy, 1);
    }

    private (int Width, int Height, bool FullScreen) Stored()
    {
        using var prefs = new SqlitePreferenceStore(Path.Combine(_folder, DataPaths.PreferencesFileName));
        return (prefs.GetInt(GameSettings.ScreenWidthKey), prefs.GetInt(GameSettings.ScreenHeightKey), prefs.GetInt(GameSettings.FullScreenKey) != 0);
    }

    [DisplayTheory]
    // stored size and full screen, the command line, the window expected ("full screen" or its size)
    [InlineData(1600, 900, false, "--resolution 1024x768", "1024x768")]
    [InlineData(1280, 720, true, "--windowed --resolution 1000x700", "1000x700")]
    [InlineData(1000, 700, false, "--fullscreen", "full screen")]
    [InlineData(1000, 700, false, "", "1000x700")]
    public void TheCommandLineWinsOverTheStoredDisplayForThatRunAndIsNotStored(int width, int height, bool fullScreen, string args, string expected)
    {
        Store(width, height, fullScreen);
        var all = new List<string> { "--data-dir", _folder, "--frames", "40" };
        all.AddRange(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        var run = FurrowProcess.Run(Limit, all.ToArray());
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");
        Assert.Matches(expected == "full screen" ? @"window \d+x\d+ \(full screen\)" : $@"window {expected}(?! \(full screen\))", run.Output);
        Assert.Equal((width, height, fullScreen), Stored());
    }
}
