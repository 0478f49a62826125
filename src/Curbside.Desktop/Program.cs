namespace Curbside.Desktop;

internal static class Program
{
    /// <summary>Exit code for a command line that cannot be used.</summary>
    public const int BadCommandLine = 2;

    private static int Main(string[] args)
    {
        // The content takes a while to read and the display check opens OpenGL: both go on while the rest starts.
        Launcher.StartEarly(args);
        Window.WindowHost.StartEarly(args);
        try
        {
            return Parsed(args);
        }
        finally
        {
            Window.WindowHost.EndEarly();
            Launcher.EndEarly();
        }
    }

    private static int Parsed(string[] args)
    {
        if (QuickCommandLine.TryRead(args) is { } plain)
            return QuickCommandLine.Run(plain, Launcher.Run);
        var parsed = CommandLine.Build(Launcher.Run).Parse(args);
        if (parsed.Errors.Count == 0)
            return parsed.Invoke();
        foreach (var error in parsed.Errors)
            Console.Error.WriteLine("curbside: " + error.Message);
        Console.Error.WriteLine("curbside: run with --help to see every option");
        return BadCommandLine;
    }
}
