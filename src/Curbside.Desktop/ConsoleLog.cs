using Curbside.Engine.Hosting;

namespace Curbside.Desktop;

/// <summary>One-line messages for the player and for bug reports, on standard error and in the debug log file.</summary>
/// <param name="sink">Takes the lines instead of standard error (tests read them).</param>
internal sealed class ConsoleLog(Action<string>? sink = null)
{
    /// <summary>Where the lines are also kept, once the per-user folder is known.</summary>
    public RotatingLogFile? File { get; set; }

    public void Line(string message)
    {
        var line = "curbside: " + message;
        if (sink is not null)
            sink(line);
        else
            Console.Error.WriteLine(line);
        File?.Write(message);
    }
}
