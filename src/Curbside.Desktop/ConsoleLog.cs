namespace Curbside.Desktop;

/// <summary>One-line messages for the player and for bug reports, on standard error.</summary>
internal sealed class ConsoleLog(Action<string>? sink = null)
{
    public void Line(string message)
    {
        var line = "curbside: " + message;
        if (sink is not null)
            sink(line);
        else
            Console.Error.WriteLine(line);
    }
}
