namespace Curbside.Desktop;

/// <summary>
/// Reads the plain command lines that nearly every start has (none at all, <c>--stage 23</c>,
/// a few flags and values) without building the full parser, which costs the window a few tens
/// of milliseconds before it can open. It gives the same options the full parser would; anything
/// it is not sure of (help, a bad value, <c>--name=value</c>, a repeated option, a response file,
/// a value that starts with a dash) it leaves to the full parser, so every message stays its own.
/// </summary>
internal static class QuickCommandLine
{
    private static readonly string[] Flags =
        ["--headless", "--watch", "--autopilot", "--trace", "--verbose", "--fullscreen", "--no-vsync", "--exit-after-first-frame"];

    private static readonly string[] Valued =
        ["--seconds", "--prefs", "--events", "--script", "--scene", "--stage", "--screenshot", "--width", "--height", "--content", "--write-icon"];

    /// <summary>The options of a plain command line; null when the full parser must read it.</summary>
    public static LaunchOptions? TryRead(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new LaunchOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (!seen.Add(name))
                return null;
            if (Array.IndexOf(Flags, name) >= 0)
            {
                options = WithFlag(options, name);
                continue;
            }

            if (Array.IndexOf(Valued, name) < 0 || i + 1 >= args.Count)
                return null;
            var text = args[++i];
            if (text.Length == 0 || text[0] is '-' or '@')
                return null;
            if (WithValue(options, name, text) is not { } next)
                return null;
            options = next;
        }

        return options;
    }

    /// <summary>Runs the game as the full parser's action would, with its handling of an exception that escapes.</summary>
    /// <param name="error">Where that exception is written (standard error; tests read it).</param>
    public static int Run(LaunchOptions options, Func<LaunchOptions, int> run, TextWriter? error = null)
    {
        ArgumentNullException.ThrowIfNull(run);
        error ??= Console.Error;
        try
        {
            return run(options);
        }
        catch (Exception e)
        {
            if (e is not OperationCanceledException)
            {
                Console.ResetColor();
                Console.ForegroundColor = ConsoleColor.Red;
                error.Write("Unhandled exception: ");
                error.WriteLine(e.ToString());
                Console.ResetColor();
            }

            return 1;
        }
    }

    private static LaunchOptions WithFlag(LaunchOptions o, string name) => name switch
    {
        "--headless" => o with { Headless = true },
        "--watch" => o with { Watch = true },
        "--autopilot" => o with { Autopilot = true },
        "--trace" => o with { Trace = true },
        "--verbose" => o with { Verbose = true },
        "--fullscreen" => o with { Fullscreen = true },
        "--no-vsync" => o with { NoVsync = true },
        _ => o with { ExitAfterFirstFrame = true },
    };

    // Null when the value does not pass the same check the full parser makes.
    private static LaunchOptions? WithValue(LaunchOptions o, string name, string text)
    {
        switch (name)
        {
            case "--seconds":
                return OptionParsers.SecondsText(text) is { Error: null } seconds ? o with { Seconds = seconds.Value } : null;
            case "--stage":
                return OptionParsers.StageCodeText(text) is { Error: null } stage ? o with { Stage = stage.Value } : null;
            case "--scene":
                return OptionParsers.SceneNameText(text) is { Error: null } scene ? o with { Scene = scene.Value } : null;
            case "--width":
                return OptionParsers.PixelsText("--width", CommandLine.MinWidth, CommandLine.MaxWidth)(text) is { Error: null } width ? o with { Width = width.Value } : null;
            case "--height":
                return OptionParsers.PixelsText("--height", CommandLine.MinHeight, CommandLine.MaxHeight)(text) is { Error: null } height ? o with { Height = height.Value } : null;
            case "--write-icon":
                return o with { WriteIconTo = text };
            default:
                var path = OptionParsers.FilePathText(name, "a path")(text);
                if (path.Error is not null)
                    return null;
                return name switch
                {
                    "--prefs" => o with { PrefsPath = path.Value },
                    "--events" => o with { EventsPath = path.Value },
                    "--script" => o with { ScriptPath = path.Value },
                    "--screenshot" => o with { ScreenshotPath = path.Value },
                    _ => o with { ContentPath = path.Value },
                };
        }
    }
}
