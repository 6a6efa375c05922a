/*
 * Carries one benchmark result and renders it as a single line of text, median and p95 rounded to
 * at most four decimals.
 */
namespace Furrow.Bench;

/// <summary>One measured figure: printed as "scenario figure median=.. p95=.. unit key=value...".</summary>
public sealed record BenchFigure(string Scenario, string Figure, double Median, double P95, string Unit,
    IReadOnlyDictionary<string, string>? Extra = null)
{
    public override string ToString()
    {
        var line = FormattableString.Invariant($"{Scenario} {Figure} median={Median:0.####} p95={P95:0.####} {Unit}");
        if (Extra is not null)
        {
            // Values are appended unquoted and exactly as given, so callers format numbers
            // themselves.
            foreach (var (k, v) in Extra)
                line += $" {k}={v}";
        }
        return line;
    }
}
