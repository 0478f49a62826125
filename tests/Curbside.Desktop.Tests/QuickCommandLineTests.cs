/*
 * Holds QuickCommandLine against the full System.CommandLine parser. For plain lines both must
 * produce equal LaunchOptions; for anything else TryRead must return null, which hands the line
 * on. The last test compares how the two report an exception thrown by the game. Command lines are
 * written as one string with bars between the arguments.
 */
using System.CommandLine;

namespace Curbside.Desktop.Tests;

/// <summary>The quick reading of plain command lines gives the game exactly what the full parser gives.</summary>
public sealed class QuickCommandLineTests
{
    /// <summary>
    /// Bars rather than spaces let an argument hold a space, as in "shot 1.png", or be empty, as
    /// after "--prefs|". The empty line needs its own case, since splitting it would give one empty
    /// argument instead of none.
    /// </summary>
    private static string[] Split(string line) => line.Length == 0 ? [] : line.Split('|');

    // What the game is started with after the full parser has read the line; null when it refuses it.
    private static LaunchOptions? FullParser(string[] args)
    {
        LaunchOptions? given = null;
        // The handler stands where the game would start and only keeps the options it is given.
        var parsed = CommandLine.Build(options =>
        {
            given = options;
            return 0;
        }).Parse(args);
        if (parsed.Errors.Count > 0)
            return null;
        // Parsing alone does not call the handler; Invoke does, and has filled the variable by the
        // time it returns.
        parsed.Invoke();
        return given;
    }

    [Theory]
    [InlineData("")]
    [InlineData("--stage|23")]
    [InlineData("--scene|MainMenu|--exit-after-first-frame|--prefs|/tmp/curbside/preferences.json")]
    [InlineData("--headless|--stage|72|--autopilot|--seconds|110|--events|run.jsonl|--trace")]
    [InlineData("--width|0800|--height|600|--fullscreen|--no-vsync|--verbose")]
    [InlineData("--screenshot|shot 1.png|--seconds|2.5|--content|content|--script|a.script|--watch|--stage|22")]
    [InlineData("--write-icon|icons")]
    public void QuickRead_GivesWhatTheFullParserGives_OnAPlainCommandLine(string line)
    {
        var args = Split(line);

        var quick = QuickCommandLine.TryRead(args);

        // Checked first, because two nulls would compare equal and a line refused by both readers
        // would pass.
        Assert.NotNull(quick);
        Assert.Equal(FullParser(args), quick);
    }

    /// <summary>
    /// Null is not a verdict that the line is wrong. "--events -" is on this list, yet the game
    /// accepts it when started for real in HeadlessCliTests.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--version")]
    [InlineData("--stage=23")]
    [InlineData("--stage|99")]
    [InlineData("--stage|abc")]
    [InlineData("--stage")]
    [InlineData("--stage|23|--stage|24")]
    [InlineData("--Stage|23")]
    [InlineData("--seconds|-1")]
    [InlineData("--seconds|NaN")]
    [InlineData("--width|100")]
    [InlineData("--events|-")]
    [InlineData("--prefs|")]
    [InlineData("--scene| ")]
    [InlineData("--prefs|@saved")]
    [InlineData("@arguments.rsp")]
    [InlineData("--headless|false")]
    [InlineData("--stage|23|extra")]
    [InlineData("--no-such-option")]
    public void QuickRead_LeavesTheLineToTheFullParser_WhenItIsNotPlain(string line) =>
        Assert.Null(QuickCommandLine.TryRead(Split(line)));

    [Fact]
    public void QuickRun_ReportsAnEscapingException_AsTheFullParserDoes()
    {
        static int Throws(LaunchOptions _) => throw new InvalidOperationException("the content folder vanished");
        var full = new StringWriter();
        var quick = new StringWriter();

        // The error output is redirected to a writer so that its text can be compared with the
        // quick path's.
        var fullCode = CommandLine.Build(Throws).Parse([]).Invoke(new InvocationConfiguration { Error = full });
        var quickCode = QuickCommandLine.Run(new LaunchOptions(), Throws, quick);

        Assert.Equal(fullCode, quickCode);
        // Only the first lines are compared, since the stack traces below them run through
        // different callers.
        Assert.Equal(FirstLine(full.ToString()), FirstLine(quick.ToString()));
        Assert.StartsWith("Unhandled exception: System.InvalidOperationException: the content folder vanished", FirstLine(quick.ToString()), StringComparison.Ordinal);
    }

    /// <summary>
    /// Drops the carriage return that Windows line ends leave behind after the split.
    /// </summary>
    private static string FirstLine(string text) => text.Split('\n')[0].TrimEnd('\r');
}
