/*
 * Checks that a single preference write is in the file by the time the call has returned. One
 * database is used for 25 rounds: the probe counts upwards and prints, is killed, and the file is
 * then opened here and compared with the last printed value. Each round must get past the value
 * stored by the one before, so the child has to resume from the file. DotnetHost and FindProbe
 * also serve the kill suite.
 */
using System.Diagnostics;
using System.Text;

namespace Furrow.Engine.Tests.Storage;

/// <summary>
/// A child process sets an increasing counter and prints each value once SetInt has returned; it is killed
/// (SIGKILL on Unix) at random moments. Every printed value must be in the file afterwards.
/// </summary>
public class PreferenceDurabilityTests
{
    private const int Rounds = 25;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(10);

    [Fact]
    public void AKilledWriterLosesNoValueItReported()
    {
        var probe = FindProbe();
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");
        var random = new Random(20240611);
        // One capture spans the rounds, so the check for warnings after each opening also covers
        // the openings before it.
        using var log = new LogCapture();
        var written = 0;

        for (var round = 0; round < Rounds; round++)
        {
            // The upper bound is exclusive, so the delay is 5 to 150 ms.
            var reported = RunAndKill(probe, path, TimeSpan.FromMilliseconds(random.Next(5, 151)), round);
            // If the last round left 41 in the file, the child must report at least 42 now. A
            // lower number would mean that it started again or lost values.
            Assert.True(reported > written, $"round {round}: the child reported {reported}, not past {written}");

            using var store = new SqlitePreferenceStore(path);
            Assert.Empty(log.Warnings);
            var stored = store.GetInt("counter");
            // The child may have committed one more value than it managed to print before the kill.
            Assert.InRange(stored, reported, reported + 1);
            // Takes the stored value, not the reported one, because the file may be one step ahead
            // and the child goes on from there.
            written = stored;
        }
    }

    /// <summary>Starts the child, kills it after <paramref name="delay"/> from its first line; returns the last whole line.</summary>
    private static int RunAndKill(string probe, string path, TimeSpan delay, int round)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(path);

        using var child = Process.Start(start) ?? throw new InvalidOperationException("could not start the probe");
        var errors = new StringBuilder();
        child.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
                errors.AppendLine(e.Data);
        };
        // Without a reader on standard error, a child that writes much to it would block on the
        // full pipe.
        child.BeginErrorReadLine();

        var lines = new LineReader(child.StandardOutput);
        var reader = Task.Run(lines.ReadToEnd);
        try
        {
            if (!lines.FirstLine.Wait(StartTimeout))
            {
                lock (errors)
                    Assert.Fail($"round {round}: no output from the probe within {StartTimeout.TotalSeconds} s; exited: {child.HasExited}; stderr: {errors}");
            }
            Thread.Sleep(delay);
        }
        finally
        {
            // Placed in finally so that the child dies even if the wait above has failed the test.
            if (!child.HasExited)
                child.Kill();
            Assert.True(child.WaitForExit(ExitTimeout), $"round {round}: the probe did not die");
        }
        // Lines still in the pipe at the kill are read before Last is taken. If the reader threw
        // because of a bad or non-increasing number, this wait rethrows it.
        Assert.True(reader.Wait(ExitTimeout), $"round {round}: the probe's output did not end");
        return lines.Last;
    }

    /// <summary>
    /// The probe is a dll and needs the dotnet host to run it. The path from the environment comes
    /// first if that file exists, then the current process if it is itself dotnet, and finally the
    /// bare name, which is looked up on the PATH.
    /// </summary>
    internal static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
            return host;
        var current = Environment.ProcessPath;
        return current != null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }

    /// <summary>The probe is built beside this test project: tests/StoreProbe/bin/&lt;configuration&gt;/&lt;framework&gt;/.</summary>
    internal static string FindProbe()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = output.Name;
        var configuration = output.Parent!.Name;
        // Climbs from the framework folder over the configuration, bin and project folders to the
        // tests folder. The probe must therefore be built with the same configuration and
        // framework as these tests.
        var testsFolder = output.Parent.Parent!.Parent!.Parent!.FullName;
        var probe = Path.Combine(testsFolder, "StoreProbe", "bin", configuration, framework, "StoreProbe.dll");
        Assert.True(File.Exists(probe), $"the probe is not built at {probe}");
        return probe;
    }

    /// <summary>Parses newline-terminated integers; a last line cut short by the kill is ignored.</summary>
    private sealed class LineReader(StreamReader source)
    {
        private int last;

        public ManualResetEventSlim FirstLine { get; } = new();

        public int Last => Volatile.Read(ref last);

        public void ReadToEnd()
        {
            var line = new StringBuilder();
            var buffer = new char[4096];
            int count;
            while ((count = source.Read(buffer, 0, buffer.Length)) > 0)
            {
                for (var i = 0; i < count; i++)
                {
                    // A read may end in the middle of a line. The characters stay in the builder
                    // until the newline arrives in a later block.
                    if (buffer[i] != '\n')
                    {
                        line.Append(buffer[i]);
                        continue;
                    }
                    var value = int.Parse(line.ToString(), System.Globalization.CultureInfo.InvariantCulture);
                    // Because last starts at 0, the first printed value must be at least 1.
                    if (value <= last)
                        throw new InvalidDataException($"the probe printed {value} after {last}");
                    // Last is stored before the event is set, so a thread released by FirstLine
                    // already sees a value.
                    Volatile.Write(ref last, value);
                    FirstLine.Set();
                    line.Clear();
                }
            }
        }
    }
}
