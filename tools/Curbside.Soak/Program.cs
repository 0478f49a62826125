/*
 * Folds the arguments into one SoakOptions, plays a single SoakRun with it and prints the report.
 * Bad arguments exit with 2 before any game starts.
 */
using System.Globalization;
using Curbside.Soak;

// Usage: Curbside.Soak [--hours H] [--seed N] [--max-wall-seconds S] [--content DIR]
// Prints one "name: value" line per figure and one "fault: …" line per fault; exit 1 when there was any.
var options = new SoakOptions();
for (var i = 0; i < args.Length; i++)
{
    // Null after the last argument; every guard below rejects null, so a trailing "--seed" ends in
    // the usage error.
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        // TryParse accepts Infinity, which gives no usable frame count; NaN already fails h > 0.
        case "--hours" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var h) && h > 0 && double.IsFinite(h):
            options = options with { Hours = h };
            // Skips the value, so the loop's own i++ lands on the next option.
            i++;
            break;
        case "--seed" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s):
            options = options with { Seed = s };
            i++;
            break;
        // Infinity passes here and just never stops the run early.
        case "--max-wall-seconds" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var w) && w > 0:
            options = options with { MaxWallSeconds = w };
            i++;
            break;
        case "--content" when !string.IsNullOrWhiteSpace(value):
            options = options with { ContentRoot = value };
            i++;
            break;
        // Known options whose value fails its guard land here too.
        default:
            Console.Error.WriteLine($"soak: cannot use \"{args[i]}\"{(value is null ? "" : $" \"{value}\"")}; usage: Curbside.Soak [--hours H] [--seed N] [--max-wall-seconds S] [--content DIR]");
            return 2;
    }
}

using var soak = new SoakRun(options);
var report = soak.Run();
Console.Out.WriteLine(report);
return report.FaultCount == 0 ? 0 : 1;
