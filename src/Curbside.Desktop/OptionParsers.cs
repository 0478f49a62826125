using System.CommandLine.Parsing;
using System.Globalization;
using Curbside.Game.Progress;

namespace Curbside.Desktop;

/// <summary>
/// Reads option values with messages a player understands: what was expected, with an example,
/// and what was given; never a type name.
/// </summary>
internal static class OptionParsers
{
    public static double? Seconds(ArgumentResult result)
    {
        var text = Text(result);
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && double.IsFinite(seconds) && seconds > 0)
            return seconds;
        result.AddError($"--seconds: expected a number of seconds greater than 0, such as 30 or 2.5 (got \"{text}\")");
        return null;
    }

    public static int? StageCode(ArgumentResult result)
    {
        var text = Text(result);
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var code) && StageCodes.All.Contains(code))
            return code;
        result.AddError($"--stage: expected a stage code, the car's number then the stage's: 11 … 15, 21 … 25, … 81 … 85, such as 23 for car 2, stage 3 (got \"{text}\")");
        return null;
    }

    public static Func<ArgumentResult, int> Pixels(string option, int min, int max, int fallback) => result =>
    {
        var text = Text(result);
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var pixels) && pixels >= min && pixels <= max)
            return pixels;
        result.AddError($"{option}: expected a whole number of pixels from {min} to {max} (got \"{text}\")");
        return fallback;
    };

    /// <summary>A file or folder path: not empty, no control characters.</summary>
    public static Func<ArgumentResult, string?> FilePath(string option, string what) => result =>
    {
        var text = Text(result);
        if (string.IsNullOrWhiteSpace(text))
            result.AddError($"{option}: expected {what} (got an empty one)");
        else if (text.Any(char.IsControl))
            result.AddError($"{option}: expected {what} (got one with a control character in it)");
        else
            return text;
        return null;
    };

    /// <summary>A scene name: not empty.</summary>
    public static string? SceneName(ArgumentResult result)
    {
        var text = Text(result);
        if (!string.IsNullOrWhiteSpace(text))
            return text;
        result.AddError("--scene: expected the name of a scene, such as MainMenu (got an empty one)");
        return null;
    }

    private static string Text(ArgumentResult result) => result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
}
