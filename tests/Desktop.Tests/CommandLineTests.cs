/*
 * Runs the executable as a child process with various options and checks the exit code, the output
 * and the error text. Refused command lines must exit with 2 and explain themselves on the error
 * stream, while accepted ones exit with 0 and report on the output. Scene runs use --headless and
 * a small frame count, so they need no window and end by themselves.
 */
namespace Furrow.Desktop.Tests;

/// <summary>The executable's options that need no window.</summary>
public class CommandLineTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("--bogus")]
    [InlineData("stray")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--resolution", "1280")]
    [InlineData("--resolution", "10x10")]
    [InlineData("--screenshot")]
    [InlineData("--resize-at", "800x600")]
    [InlineData("--headless=yes")]
    [InlineData("--level", "21")]
    [InlineData("--screenshot", "--headless")]
    [InlineData("--data-dir", "")]
    [InlineData("--help=x")]
    [InlineData("--version=1")]
    [InlineData("--autoplay=no", "--help")]
    public void AWrongCommandLineSaysWhatIsWrongAndExitsWithTwo(params string[] args)
    {
        // The first argument is the one the message must name, so each case puts the offending
        // option or word first. With "--autoplay=no" before "--help", the error must win over the
        // help text.
        var run = FurrowProcess.Run(Limit, args);
        Assert.Equal(2, run.ExitCode);
        // Only the part before the equals sign is looked for: "--headless=yes" must be reported as
        // "--headless".
        Assert.Contains(args[0].Split('=')[0], run.Error);
        Assert.Contains("--help", run.Error);
        Assert.Equal("", run.Output);
    }

    [Fact]
    public void HelpListsEveryOptionAndVersionPrintsOne()
    {
        var help = FurrowProcess.Run(Limit, "--help");
        Assert.Equal(0, help.ExitCode);
        foreach (var option in new[] { "--windowed", "--fullscreen", "--resolution", "--frames", "--screenshot", "--data-dir", "--scene", "--headless", "--version" })
            Assert.Contains(option, help.Output);
        var version = FurrowProcess.Run(Limit, "--version");
        Assert.Equal(0, version.ExitCode);
        // The anchors allow nothing but the one version line, with trailing white space for the
        // line break.
        Assert.Matches(@"^Furrow \d+\.\d+\.\d+\s*$", version.Output);
    }

    [Fact]
    public void TheVersionPrintedTheExecutablesAndTheOneTheMenuShowsAreOne()
    {
        var printed = FurrowProcess.Run(Limit, "--version").Output.Trim();
        var executable = System.Reflection.AssemblyName.GetAssemblyName(FurrowProcess.Dll).Version!.ToString(3);
        // The menu's label reads the engine's application version.
        Assert.Equal($"Furrow {executable}", printed);
        Assert.Equal(executable, Furrow.Engine.Application.version);
    }

    [Fact]
    public void HeadlessRunsTheSceneAndReportsWhatTheCameraSees()
    {
        var run = FurrowProcess.Run(Limit, "--headless", "--frames", "20", "--scene", "Showcase");
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("scene 'Showcase' after 20 frames", run.Output);
        // The count must start with a digit from 1 to 9, so "0 renderers in view" fails.
        Assert.Matches(@"camera 'Main Camera' .* [1-9]\d* renderers in view", run.Output);
        Assert.Contains("Red box", run.Output);
    }

    [Fact]
    public void AnOptionGivenTwiceCountsTheLaterValue()
    {
        // The repeats mix both spellings, "--frames 30" and then "--frames=4", so the later value
        // must win whichever form it takes.
        var run = FurrowProcess.Run(Limit, "--headless", "--frames", "30", "--scene", "Showcase", "--frames=4", "--resolution", "800x600", "--resolution", "1024x768");
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("scene 'Showcase' after 4 frames", run.Output);
        Assert.Contains("screen 1024x768", run.Output);
    }

    [Fact]
    public void AnUnknownSceneIsRefused()
    {
        // The option is well formed here and only its value is unknown, yet the exit code is the
        // same 2.
        var run = FurrowProcess.Run(Limit, "--headless", "--scene", "Nowhere");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Nowhere", run.Error);
    }
}
