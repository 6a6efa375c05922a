using System.Text;
using Furrow.Engine;

namespace Furrow;

/// <summary>The frame timings printed at exit by --timings: the overlay's figures, one per line.</summary>
internal static class TimingsReport
{
    public static string Text(Runtime runtime)
    {
        var text = new StringBuilder();
        var timings = FrameTimings.For(runtime);
        text.Append("Furrow timings: ").Append(timings.Frames).Append(" frames\n");
        timings.Describe(text);
        return text.ToString();
    }
}
