namespace Curbside.Desktop;

internal static class Program
{
    /// <summary>Exit code for a command line that cannot be used.</summary>
    public const int BadCommandLine = 2;

    private static int Main(string[] args)
    {
        // The display check opens OpenGL and the content takes a while to read: both go on while the rest starts.
        Window.WindowHost.StartEarly(args);
        Launcher.StartEarly(args);
        var parsed = CommandLine.Build(Launcher.Run).Parse(args);
        if (parsed.Errors.Count == 0)
            return parsed.Invoke();
        foreach (var error in parsed.Errors)
            Console.Error.WriteLine("curbside: " + error.Message);
        Console.Error.WriteLine("curbside: run with --help to see every option");
        return BadCommandLine;
    }
}
