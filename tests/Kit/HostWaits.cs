using Furrow.Engine;
using Xunit;

namespace Furrow.TestKit;

/// <summary>
/// Bounded waits on a headless host. A wait that runs out fails the test with what it waited for and how
/// long, in simulated seconds, so a red test reads "waited 4 s for level complete", not "expected True".
/// </summary>
public static class HostWaits
{
    /// <summary>
    /// Steps frames of <paramref name="frameLength"/> seconds (the host's frame length when null) until
    /// <paramref name="condition"/> holds, for at most <paramref name="seconds"/> of simulated time; the
    /// condition is checked before each frame and after the last. Fails the test naming the wait, the
    /// simulated time waited and, when given, the <paramref name="state"/> at the end.
    /// </summary>
    /// <returns>The simulated time the wait took, seconds.</returns>
    public static float WaitUntil(this HeadlessHost host, string name, Func<bool> condition, float seconds, float? frameLength = null,
        Func<string>? state = null)
    {
        var dt = frameLength ?? host.FrameLength;
        // The same rounding as RunFor: 8 s of 0.02 s frames is 400 frames, not 401.
        var frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        var before = host.Frames;
        var held = host.StepUntil(condition, frames, dt);
        var waited = (host.Frames - before) * dt;
        if (held)
            return waited;
        var message = FormattableString.Invariant($"waited {waited:0.###} s of simulated time ({frames} frames of {dt:0.####} s) for \"{name}\", and it never held");
        if (state is not null)
            message += ": " + state();
        Assert.Fail(message);
        return waited;
    }
}
