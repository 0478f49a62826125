using System.Reflection;

namespace Curbside.Bench;

/// <summary>Runs the benchmark suites named on the command line (all when none), printing "name: value" lines.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var suites = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => !t.IsAbstract && typeof(IBenchSuite).IsAssignableFrom(t))
            .Select(t => (IBenchSuite)Activator.CreateInstance(t)!)
            .ToDictionary(s => s.Name, StringComparer.OrdinalIgnoreCase);
        var chosen = args.Length == 0 ? suites.Keys.Order().ToList() : args.ToList();
        foreach (var name in chosen)
        {
            if (!suites.TryGetValue(name, out var suite))
            {
                Console.Error.WriteLine($"unknown benchmark \"{name}\" (known: {string.Join(", ", suites.Keys)})");
                return 2;
            }

            suite.Run();
        }

        return 0;
    }
}

/// <summary>A benchmark suite; each figure it measures is printed as a last line "name: value".</summary>
internal interface IBenchSuite
{
    string Name { get; }

    void Run();
}
