using System.Reflection;
using Reelkeep.Bench;

// Scenarios are found by reflection, so adding one is adding a class file.
var scenarios = new SortedDictionary<string, IScenario>(StringComparer.Ordinal);
foreach (var type in Assembly.GetExecutingAssembly().GetTypes())
{
    if (typeof(IScenario).IsAssignableFrom(type) && !type.IsAbstract && !type.IsInterface && type.GetConstructor(Type.EmptyTypes) != null)
    {
        var s = (IScenario)Activator.CreateInstance(type)!;
        scenarios[s.Name] = s;
    }
}

if (args.Length == 0 || !scenarios.TryGetValue(args[0], out var scenario))
{
    if (args.Length > 0)
    {
        Console.Error.WriteLine($"Unknown scenario '{args[0]}'.");
    }

    Console.WriteLine("Usage: dotnet run -c Release --project bench/Reelkeep.Bench -- SCENARIO");
    foreach (var s in scenarios.Values)
    {
        Console.WriteLine($"  {s.Name,-16} {s.Description}");
    }

    return args.Length == 0 ? 0 : 2;
}

#if DEBUG
Console.WriteLine("warning: a Debug build; figures are only meaningful with -c Release");
#endif
return scenario.Run(args[1..]) ? 0 : 1;
