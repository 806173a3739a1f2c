using System.Reflection;

// Every class named *Bench with a public static Run() is a benchmark. With no arguments all run;
// otherwise only those whose name starts with an argument (case-insensitive), e.g. "core store".
var benches = typeof(Fernclaw.Bench.Measure).Assembly.GetTypes()
    .Where(t => t.Name.EndsWith("Bench", StringComparison.Ordinal) && t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes) is not null)
    .OrderBy(t => t.Name, StringComparer.Ordinal)
    .ToList();

if (args.Contains("--list"))
{
    foreach (var b in benches) Console.WriteLine(b.Name);
    return 0;
}

var chosen = args.Length == 0 ? benches : benches.Where(b => args.Any(a => b.Name.StartsWith(a, StringComparison.OrdinalIgnoreCase))).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"no benchmark matches {string.Join(" ", args)}; have: {string.Join(", ", benches.Select(b => b.Name))}");
    return 2;
}
int failures = 0;
foreach (var b in chosen)
{
    Console.WriteLine($"# {b.Name}");
    try
    {
        b.GetMethod("Run")!.Invoke(null, null);
    }
    catch (TargetInvocationException e)
    {
        failures++;
        Console.WriteLine($"{b.Name}.error: {e.InnerException?.Message}");
    }
}
return failures == 0 ? 0 : 1;
