using System.Globalization;

namespace Furrow.Engine;

/// <summary>A display mode: size in pixels and refresh rate in Hz (0 when unknown).</summary>
public readonly record struct Resolution(int width, int height, int refreshRate = 0)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{width} x {height}{(refreshRate > 0 ? $" @ {refreshRate}Hz" : "")}");
}
