using System.Text.Json;
using MarbleTubes.Bench;

// Prints the project's performance figures as one table; with --json FILE also writes them as one object.
string? json = null;
var quick = false;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--json" && i + 1 < args.Length)
    {
        json = args[++i];
    }
    else if (args[i] == "--quick")
    {
        quick = true; // frame figures only, without the minute-long solver comparison
    }
    else
    {
        Console.Error.WriteLine($"unknown option '{args[i]}' (usage: MarbleTubes.Bench [--quick] [--json FILE])");
        return 2;
    }
}

#if DEBUG
Console.Error.WriteLine("warning: a Debug build; run with -c Release for real figures");
#endif

var figures = new List<(string Name, string Value)>();
figures.AddRange(FrameBench.Run(tubes: 12, frames: 3000, Console.Out));
if (!quick)
{
    figures.AddRange(SolverBench.Run(Path.Combine(AppContext.BaseDirectory, "content", "levels"), Console.Out));
}

Console.WriteLine();
Console.WriteLine($"{"figure",-32} value");
Console.WriteLine(new string('-', 48));
foreach (var (name, value) in figures)
{
    Console.WriteLine($"{name,-32} {value}");
}

if (json is not null)
{
    var obj = figures.ToDictionary(f => f.Name, f => double.TryParse(f.Value, System.Globalization.CultureInfo.InvariantCulture, out var d) ? (object)d : f.Value);
    File.WriteAllText(json, JsonSerializer.Serialize(obj, new JsonSerializerOptions { WriteIndented = true }) + "\n");
}

return 0;
