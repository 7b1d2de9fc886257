namespace Knockabout.Bench;

/// <summary>Runs the benchmarks named on the command line (all when none is named) and prints their figures.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // As the game does, before anything hashes: a seeded play then goes as it does in the game's own process.
        Knockabout.Engine.Physics.RepeatableHashing.Pin();
        var all = BenchRegistry.All;
        var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name, StringComparer.OrdinalIgnoreCase)).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"unknown benchmark; choose from: {string.Join(", ", all.Select(b => b.Name))}");
            return 2;
        }
        foreach (var b in chosen)
        {
            Console.WriteLine($"## {b.Name}");
            b.Run();
            Console.WriteLine();
        }
        return 0;
    }
}

/// <summary>A named benchmark that prints its own figures.</summary>
public sealed record Bench(string Name, Action Run);

/// <summary>Every benchmark of the harness; each file adds its own entry here.</summary>
public static partial class BenchRegistry
{
    public static List<Bench> All { get; } = new();
}
