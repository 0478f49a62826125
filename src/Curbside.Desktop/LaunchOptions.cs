namespace Curbside.Desktop;

/// <summary>Everything the command line can ask for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }

    /// <summary>Stop after this many seconds (host time: it runs on while the game is frozen).</summary>
    public double? Seconds { get; init; }

    public string? PrefsPath { get; init; }

    /// <summary>Event log file, or "-" for standard output.</summary>
    public string? EventsPath { get; init; }

    public string? ScriptPath { get; init; }

    /// <summary>Start in this scene instead of the first one.</summary>
    public string? Scene { get; init; }

    /// <summary>Start on this stage code as its menu button would.</summary>
    public int? Stage { get; init; }

    /// <summary>With <see cref="Stage"/>: start the stage again each time its file is saved.</summary>
    public bool Watch { get; init; }

    public bool Autopilot { get; init; }

    /// <summary>Also write the debug log to standard error.</summary>
    public bool Verbose { get; init; }

    /// <summary>Add the driven car's state to the event log ten times a second.</summary>
    public bool Trace { get; init; }

    /// <summary>Save the last frame here when the run ends.</summary>
    public string? ScreenshotPath { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    public bool NoVsync { get; init; }

    /// <summary>Folder of the game's content; defaults to the one beside the executable.</summary>
    public string? ContentPath { get; init; }

    /// <summary>Benchmark aid: print the time to the first presented frame and exit.</summary>
    public bool ExitAfterFirstFrame { get; init; }

    /// <summary>Release aid: write the icon files into this folder and exit.</summary>
    public string? WriteIconTo { get; init; }
}
