using Furrow.Bench;

// Runs the named scenarios (all when none is named) and prints one line per figure:
// "<scenario> <figure> median=<value> p95=<value> <unit> [key=value ...]".
var scenarios = new Dictionary<string, Func<IEnumerable<BenchFigure>>>(StringComparer.OrdinalIgnoreCase)
{
    ["frame"] = FrameScenario.Run,
    ["level"] = LevelScenario.Run,
};
foreach (var (name, run) in ExtraScenarios.All())
    scenarios[name] = run;

// "level [N] [WxH] [frames=F] [warmup=S] [ambient=on|off] [environment=forest|snow]" takes its own arguments and runs alone.
if (args.Length > 0 && args[0].Equals("level", StringComparison.OrdinalIgnoreCase))
{
    foreach (var figure in LevelScenario.Run(args.Skip(1).ToList()))
        Console.WriteLine(figure);
    return 0;
}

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
