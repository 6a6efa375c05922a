namespace Furrow.Desktop.Tests;

/// <summary>A test that sends input to a window with xdotool; skipped without a display or without xdotool.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (!Display.Available)
            Skip = Display.Reason;
        else if (Xdotool.Path is null)
            Skip = "xdotool is not installed";
    }
}

/// <summary>Runs xdotool and waits (up to 10 s) for it to finish.</summary>
internal static class Xdotool
{
    public static string? Path { get; } = Environment.GetEnvironmentVariable("PATH")?
        .Split(System.IO.Path.PathSeparator)
        .Select(dir => System.IO.Path.Combine(dir, "xdotool"))
        .FirstOrDefault(File.Exists);

    public static string Run(params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo(Path ?? "xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var process = System.Diagnostics.Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(10_000))
        {
            process.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not finish");
        }
        return output.Result;
    }
}
