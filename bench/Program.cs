using Furrow.Bench;

// Runs the named scenarios (all when none is named) and prints one line per figure:
// "<scenario> <figure> median=<value> p95=<value> <unit> [key=value ...]".
var scenarios = new Dictionary<string, Func<IEnumerable<BenchFigure>>>(StringComparer.OrdinalIgnoreCase)
{
    ["frame"] = FrameScenario.Run,
};
foreach (var (name, run) in ExtraScenarios.All())
    scenarios[name] = run;

var wanted = args.Length == 0 ? scenarios.Keys.ToList() : args.ToList();
var exit = 0;
foreach (var name in wanted)
{
    if (!scenarios.TryGetValue(name, out var run))
    {
        Console.Error.WriteLine($"unknown scenario \"{name}\"; known: {string.Join(", ", scenarios.Keys)}");
        exit = 2;
        continue;
    }
    foreach (var figure in run())
        Console.WriteLine(figure);
}
return exit;
