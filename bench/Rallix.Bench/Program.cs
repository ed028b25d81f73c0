/*
 * Creates the concrete IBenchmark types of this assembly by reflection, so each needs a
 * parameterless constructor, and runs the named ones in ordinal name order, or all when none is
 * named. An argument error prints the usage and returns 2.
 */
using System.Reflection;
using Rallix.Bench;

var benchmarks = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();
var known = benchmarks.Select(b => b.Name).ToList();

var parsed = BenchArguments.Parse(args, known, out var error);
if (parsed == null || parsed.Help)
{
    if (error != null) Console.Error.WriteLine(error);
    (error != null ? Console.Error : Console.Out).WriteLine(BenchArguments.Usage(known));
    return error != null ? 2 : 0;
}
foreach (var b in benchmarks.Where(b => parsed.Names.Count == 0 || parsed.Names.Contains(b.Name)))
{
    Console.WriteLine($"# {b.Name}");
    b.Run(parsed.BenchmarkArgs);
}
return 0;
