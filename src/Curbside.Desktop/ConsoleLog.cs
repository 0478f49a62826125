namespace Curbside.Desktop;

/// <summary>One-line messages for the player and for bug reports, on standard error.</summary>
internal sealed class ConsoleLog
{
    public void Line(string message) => Console.Error.WriteLine("curbside: " + message);
}
