namespace Furrow.Bench;

/// <summary>The scenarios of the subsystems, by name; each subsystem adds its line here.</summary>
public static class ExtraScenarios
{
    public static IEnumerable<(string Name, Func<IEnumerable<BenchFigure>> Run)> All()
    {
        yield return ("fields", FieldsScenario.Run);
        yield return ("physics", PhysicsScenario.Run);
        yield return ("tow", TowScenario.Run);
        yield return ("ambient", AmbientScenario.Run);
    }
}
