/*
 * Checks how DataPaths picks the data folder: the default for each platform, the --data-dir option
 * that overrides it, and when the folder is created. The defaults are resolved from values passed
 * in, so the machine's own environment plays no part. The override is static state, so the tests
 * that set it put it back to null in a finally block.
 */
namespace Furrow.Engine.Tests.Storage;

public class DataPathsTests
{
    private const string Home = "/home/ada";

    /// <summary>
    /// Columns are the platform, XDG_DATA_HOME, APPDATA and the expected folder. Each variable
    /// counts only on its own platform: the last row sets just the XDG one on Windows, so the path
    /// from the folder API is used.
    /// </summary>
    public static TheoryData<string, string?, string?, string> Defaults => new()
    {
        { "Linux", null, null, "/home/ada/.local/share/furrow" },
        { "Linux", "/data/ada", null, "/data/ada/furrow" },
        { "Linux", "", null, "/home/ada/.local/share/furrow" },
        // A relative XDG_DATA_HOME is invalid and ignored.
        { "Linux", "relative/share", null, "/home/ada/.local/share/furrow" },
        { "MacOS", "/data/ada", null, "/home/ada/Library/Application Support/Furrow" },
        { "Windows", null, "/users/ada/roaming", "/users/ada/roaming/Furrow" },
        { "Windows", "/data/ada", null, "/from-folder-api/Furrow" },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void TheDefaultFolderFollowsThePlatformRules(string platform, string? xdgDataHome, string? appData, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["APPDATA"] = appData };
        var folder = DataPaths.ResolveDefault(Enum.Parse<DataPaths.Platform>(platform), name => environment.GetValueOrDefault(name), Home, "/from-folder-api");
        Assert.Equal(expected, folder);
    }

    /// <summary>
    /// Columns are the arguments, the expected override and the number of warnings. The last option
    /// wins when it is given twice, a missing value warns and sets nothing, and a longer name such
    /// as --data-dirs does not match.
    /// </summary>
    public static TheoryData<string[], string?, int> CommandLines => new()
    {
        { ["--data-dir", "/tmp/furrow-a"], "/tmp/furrow-a", 0 },
        { ["--data-dir=/tmp/furrow-b"], "/tmp/furrow-b", 0 },
        { ["--windowed", "--data-dir", "/tmp/furrow-a", "--data-dir=/tmp/furrow-c", "--level", "3"], "/tmp/furrow-c", 0 },
        { ["--data-dir"], null, 1 },
        { ["--data-dir="], null, 1 },
        { ["--data-dirs", "/tmp/x", "data-dir"], null, 0 },
        { [], null, 0 },
    };

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void TheDataDirOptionSetsTheOverride(string[] args, string? expected, int warnings)
    {
        using var log = new LogCapture();
        try
        {
            DataPaths.Override = null;
            // The return value says whether an override was set, so a missing value yields false.
            Assert.Equal(expected != null, DataPaths.ApplyCommandLine(args));
            Assert.Equal(expected, DataPaths.Override);
            Assert.Equal(warnings, log.Warnings.Count);
        }
        finally
        {
            DataPaths.Override = null;
        }
    }

    [Fact]
    public void TheOverrideIsMadeAbsoluteAndItsFolderCreated()
    {
        using var folder = new TempFolder();
        var previousDirectory = Environment.CurrentDirectory;
        try
        {
            // The relative path is resolved against the current directory, which belongs to the
            // whole process and is therefore restored below.
            Environment.CurrentDirectory = folder.Path;
            Assert.True(DataPaths.ApplyCommandLine(["--data-dir", "saves/deeper"]));
            var expected = Path.Combine(folder.Path, "saves", "deeper");
            Assert.Equal(expected, DataPaths.Override);
            // Must come before PreferencesFile is read: setting the override creates nothing, and
            // reading that property creates the folder.
            Assert.False(Directory.Exists(expected));

            Assert.Equal(Path.Combine(expected, "prefs.db"), DataPaths.PreferencesFile);
            Assert.True(Directory.Exists(expected));
        }
        finally
        {
            Environment.CurrentDirectory = previousDirectory;
            DataPaths.Override = null;
        }
    }
}
