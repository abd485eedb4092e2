using System.Reflection;
using RooftopDrop.Bench;

// --plot FILE: where the attempt benchmark draws its frame times.
var plotAt = Array.IndexOf(args, "--plot");
if (plotAt >= 0)
{
    if (plotAt + 1 >= args.Length || args[plotAt + 1].StartsWith("--", StringComparison.Ordinal))
    {
        Console.Error.WriteLine("--plot needs a file name");
        return 2;
    }
    AttemptWindowBenchmark.PlotPath = args[plotAt + 1];
    args = args.Where((_, i) => i != plotAt && i != plotAt + 1).ToArray();
}

// --stages: the attempt benchmark also times each flight frame stage by stage.
if (args.Contains("--stages"))
{
    StageLog.Enabled = true;
    args = args.Where(a => a != "--stages").ToArray();
}

// --fixed-step: the attempt benchmark steps every frame by 1/60 s, so two builds play the same attempts.
if (args.Contains("--fixed-step"))
{
    AttemptWindowBenchmark.FixedStep = true;
    args = args.Where(a => a != "--fixed-step").ToArray();
}

// --heights 9,60,200,1000: the stored heights the attempt benchmark plays.
var heightsAt = Array.IndexOf(args, "--heights");
if (heightsAt >= 0)
{
    var list = heightsAt + 1 < args.Length ? args[heightsAt + 1].Split(',', StringSplitOptions.TrimEntries) : [];
    var heights = list.Select(h => int.TryParse(h, out var v) && v >= 0 ? v : -1).ToArray();
    if (heights.Length == 0 || heights.Contains(-1))
    {
        Console.Error.WriteLine("--heights needs a comma-separated list of whole numbers from 0, such as 9,60,200,1000");
        return 2;
    }
    AttemptWindowBenchmark.Heights = heights;
    args = args.Where((_, i) => i != heightsAt && i != heightsAt + 1).ToArray();
}

// Every IBenchmark in this assembly, by name:
// `dotnet run -c Release --project bench/RooftopDrop.Bench -- [--plot FILE] [--heights H,H,...] [--stages] [--fixed-step] [name ...]`.
var all = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (args.Contains("--list"))
{
    foreach (var b in all) Console.WriteLine(b.Name);
    return 0;
}
var unknown = args.Where(a => all.All(b => b.Name != a)).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine($"unknown benchmark(s): {string.Join(", ", unknown)}; known: {string.Join(", ", all.Select(b => b.Name))}");
    return 2;
}
foreach (var b in all.Where(b => args.Length == 0 || args.Contains(b.Name)))
{
    Console.WriteLine($"== {b.Name}");
    b.Run(Console.Out);
}
return 0;
