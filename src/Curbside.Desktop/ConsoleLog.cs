using Curbside.Engine.Hosting;

namespace Curbside.Desktop;

/// <summary>One-line messages for the player and for bug reports, on standard error and in the debug log file.</summary>
internal sealed class ConsoleLog
{
    /// <summary>Where the lines are also kept, once the per-user folder is known.</summary>
    public RotatingLogFile? File { get; set; }

    public void Line(string message)
    {
        Console.Error.WriteLine("curbside: " + message);
        File?.Write(message);
    }
}
