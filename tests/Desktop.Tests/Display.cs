/*
 * Reads DISPLAY and WAYLAND_DISPLAY afresh on each access; either one suffices, and the test
 * attributes copy Reason into Skip when both are empty.
 */
namespace Furrow.Desktop.Tests;

/// <summary>Whether a window can be opened here.</summary>
internal static class Display
{
    public static bool Available =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public const string Reason = "no display: DISPLAY and WAYLAND_DISPLAY are empty (run under xvfb-run, as .ci/run does)";
}
