using System.Diagnostics;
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
            if (!suites.ContainsKey(name))
            {
                Console.Error.WriteLine($"unknown benchmark \"{name}\" (known: {string.Join(", ", suites.Keys)})");
                return 2;
            }
        }

        if (chosen.Count == 1)
        {
            suites[chosen[0]].Run();
            return 0;
        }

        // One process per suite: what one suite leaves behind (heap, JIT state, native worlds) must not colour the next.
        foreach (var name in chosen)
        {
            using var child = Process.Start(new ProcessStartInfo(Environment.ProcessPath!, [name]) { UseShellExecute = false })!;
            child.WaitForExit();
            if (child.ExitCode != 0)
                return child.ExitCode;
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
