using System.Diagnostics;

namespace Furrow.Desktop.Tests;

/// <summary>Runs the built executable (Furrow.dll next to this test assembly) as a child process.</summary>
internal static class FurrowProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Furrow.dll");

    /// <summary>
    /// A data folder of its own for each run, standing in for the user's: runs of parallel tests would
    /// otherwise meet on one folder, and the second would not save.
    /// </summary>
    private static string FreshDataHome() => Directory.CreateTempSubdirectory("furrow-desktop-tests-").FullName;

    /// <summary>Runs with the given arguments; fails the test if it has not ended within <paramref name="timeout"/>.</summary>
    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    /// <summary>Runs with extra environment variables.</summary>
    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        Assert.True(File.Exists(Dll), $"the executable is missing: {Dll}");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Dll);
        // Progress written by a test run must never land in the user's own data folder.
        start.Environment["XDG_DATA_HOME"] = FreshDataHome();
        if (environment is not null)
        {
            foreach (var (k, v) in environment)
                start.Environment[k] = v;
        }
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
            Assert.Fail($"Furrow {string.Join(' ', args)} did not end within {timeout.TotalSeconds} s; output so far:\n{Tail(output)}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    private static string Tail(Task<string> text) => text.IsCompleted ? text.Result : "(still being read)";
}
