namespace Curbside.Bench;

/// <summary>Runs the benchmarks named on the command line (all when none), printing "name: value" lines.</summary>
internal static class Program
{
    private static readonly Dictionary<string, Action> Suites = new(StringComparer.OrdinalIgnoreCase);

    private static int Main(string[] args)
    {
        var chosen = args.Length == 0 ? Suites.Keys.ToList() : args.ToList();
        foreach (var name in chosen)
        {
            if (!Suites.TryGetValue(name, out var run))
            {
                Console.Error.WriteLine($"unknown benchmark \"{name}\" (known: {string.Join(", ", Suites.Keys)})");
                return 2;
            }

            run();
        }

        return 0;
    }
}
