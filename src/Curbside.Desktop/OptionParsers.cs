using System.CommandLine.Parsing;
using System.Globalization;
using Curbside.Game.Progress;

namespace Curbside.Desktop;

/// <summary>
/// Reads option values with messages a player understands: what was expected, with an example,
/// and what was given; never a type name. Each check works on the text alone, so the quick
/// reading of a plain command line (<see cref="QuickCommandLine"/>) takes exactly what the full
/// parser takes.
/// </summary>
internal static class OptionParsers
{
    public static double? Seconds(ArgumentResult result) => Checked(result, SecondsText);

    public static int? StageCode(ArgumentResult result) => Checked(result, StageCodeText);

    public static Func<ArgumentResult, int> Pixels(string option, int min, int max, int fallback) => result =>
    {
        var read = PixelsText(option, min, max)(Text(result));
        if (read.Error is { } error)
        {
            result.AddError(error);
            return fallback;
        }

        return read.Value;
    };

    /// <summary>A file or folder path: not empty, no control characters.</summary>
    public static Func<ArgumentResult, string?> FilePath(string option, string what) => result => Checked(result, FilePathText(option, what));

    /// <summary>A scene name: not empty.</summary>
    public static string? SceneName(ArgumentResult result) => Checked(result, SceneNameText);

    /// <summary>A value read from its text, or the one line that says why it cannot be.</summary>
    internal readonly record struct Read<T>(T Value, string? Error);

    internal static Read<double?> SecondsText(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && double.IsFinite(seconds) && seconds > 0
            ? new(seconds, null)
            : new(null, $"--seconds: expected a number of seconds greater than 0, such as 30 or 2.5 (got \"{text}\")");

    internal static Read<int?> StageCodeText(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var code) && StageCodes.All.Contains(code)
            ? new(code, null)
            : new(null, $"--stage: expected a stage code, the car's number then the stage's: 11 … 15, 21 … 25, … 81 … 85, such as 23 for car 2, stage 3 (got \"{text}\")");

    internal static Func<string, Read<int>> PixelsText(string option, int min, int max) => text =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var pixels) && pixels >= min && pixels <= max
            ? new(pixels, null)
            : new(0, $"{option}: expected a whole number of pixels from {min} to {max} (got \"{text}\")");

    internal static Func<string, Read<string?>> FilePathText(string option, string what) => text =>
        string.IsNullOrWhiteSpace(text) ? new(null, $"{option}: expected {what} (got an empty one)")
        : text.Any(char.IsControl) ? new(null, $"{option}: expected {what} (got one with a control character in it)")
        : new(text, null);

    internal static Read<string?> SceneNameText(string text) =>
        !string.IsNullOrWhiteSpace(text)
            ? new(text, null)
            : new(null, "--scene: expected the name of a scene, such as MainMenu (got an empty one)");

    private static T Checked<T>(ArgumentResult result, Func<string, Read<T>> check)
    {
        var read = check(Text(result));
        if (read.Error is { } error)
            result.AddError(error);
        return read.Value;
    }

    private static string Text(ArgumentResult result) => result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
}
