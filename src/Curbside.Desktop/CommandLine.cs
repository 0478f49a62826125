/*
 * Declares the options, gathers them in one root command and gives that command an action which
 * copies the parsed values into a LaunchOptions and passes it to the caller's run delegate.
 * Building the command starts nothing: the action runs only when the caller parses arguments and
 * invokes the result. The delegate's return value becomes the exit code. A new option needs three
 * edits that the compiler does not tie together: its declaration, its place in the root's list and
 * its line in the action.
 */
using System.CommandLine;

namespace Curbside.Desktop;

/// <summary>Parses the command line into <see cref="LaunchOptions"/>.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Inclusive limits in pixels, used twice for each size: by the option's parser and again by
    /// the clamp when the launch options are filled.
    /// </summary>
    public const int MinWidth = 320, MaxWidth = 7680, MinHeight = 240, MaxHeight = 4320;

    public static RootCommand Build(Func<LaunchOptions, int> run)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, as fast as the machine allows." };
        var seconds = new Option<double?>("--seconds") { Description = "Stop after this many seconds.", CustomParser = OptionParsers.Seconds };
        // Left out, a nullable option reads as null rather than as an empty value, and the
        // launcher takes null as the sign to use its own default, here the per-user preferences
        // path.
        var prefs = new Option<string?>("--prefs") { Description = "Preferences file to use instead of the per-user one.", CustomParser = OptionParsers.FilePath("--prefs", "a file path") };
        var events = new Option<string?>("--events") { Description = "Write one JSON event per line to this file ('-' for standard output).", CustomParser = OptionParsers.FilePath("--events", "a file path, or - for standard output") };
        var script = new Option<string?>("--script") { Description = "Play timed actions from this file.", CustomParser = OptionParsers.FilePath("--script", "the path of a script file") };
        var scene = new Option<string?>("--scene") { Description = "Start in this scene instead of the first one.", CustomParser = OptionParsers.SceneName };
        // Launcher.StartEarly looks for this name, and for --scene, --content, --watch and
        // --write-icon, in the raw arguments before this parser runs. Rename one here and the
        // search there has to follow, or the early content load guesses wrong and its work is
        // thrown away.
        var stage = new Option<int?>("--stage") { Description = "Start on this stage code (11 ... 85) as its menu button would.", CustomParser = OptionParsers.StageCode };
        var watch = new Option<bool>("--watch") { Description = "With --stage: start the stage again each time its file is saved." };
        var autopilot = new Option<bool>("--autopilot") { Description = "Let the autopilot drive the stage's route." };
        var trace = new Option<bool>("--trace") { Description = "Add the car's position, heading, speed and gear to the events ten times a second." };
        var verbose = new Option<bool>("--verbose") { Description = "Also write the debug log to standard error." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame to this PNG file.", CustomParser = OptionParsers.FilePath("--screenshot", "a file path for the PNG") };
        // The default of 1280 stands here twice and once more in LaunchOptions, and the 720 of the
        // height likewise; keep them equal.
        var width = new Option<int>("--width") { Description = "Window width.", DefaultValueFactory = _ => 1280, CustomParser = OptionParsers.Pixels("--width", MinWidth, MaxWidth, 1280) };
        var height = new Option<int>("--height") { Description = "Window height.", DefaultValueFactory = _ => 720, CustomParser = OptionParsers.Pixels("--height", MinHeight, MaxHeight, 720) };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen." };
        var noVsync = new Option<bool>("--no-vsync") { Description = "Draw as fast as possible." };
        var content = new Option<string?>("--content") { Description = "Folder of the game's content.", CustomParser = OptionParsers.FilePath("--content", "a folder path") };
        var firstFrame = new Option<bool>("--exit-after-first-frame") { Description = "Print the time to the first frame and exit.", Hidden = true };
        // Hidden keeps it out of the help text, yet it still parses. The launcher handles it
        // before anything else, so the other options have no effect beside it.
        var writeIcon = new Option<string?>("--write-icon") { Description = "Write the game's icon files into this folder and exit.", Hidden = true };

        var root = new RootCommand("Curbside: park the car, hold it in the bay.")
        {
            headless, seconds, prefs, events, script, scene, stage, watch, autopilot, trace, verbose, screenshot, width, height, fullscreen, noVsync, content, firstFrame, writeIcon,
        };
        // Values are read by option object, not by name, so each property must be paired with the
        // right variable. The clamp holds the size within the limits whatever the parser returned:
        // a width of 100 would become 320, and 9000 would become 7680.
        root.SetAction(result => run(new LaunchOptions
        {
            Headless = result.GetValue(headless),
            Seconds = result.GetValue(seconds),
            PrefsPath = result.GetValue(prefs),
            EventsPath = result.GetValue(events),
            ScriptPath = result.GetValue(script),
            Scene = result.GetValue(scene),
            Stage = result.GetValue(stage),
            Watch = result.GetValue(watch),
            Autopilot = result.GetValue(autopilot),
            Verbose = result.GetValue(verbose),
            Trace = result.GetValue(trace),
            ScreenshotPath = result.GetValue(screenshot),
            Width = Math.Clamp(result.GetValue(width), MinWidth, MaxWidth),
            Height = Math.Clamp(result.GetValue(height), MinHeight, MaxHeight),
            Fullscreen = result.GetValue(fullscreen),
            NoVsync = result.GetValue(noVsync),
            ContentPath = result.GetValue(content),
            ExitAfterFirstFrame = result.GetValue(firstFrame),
            WriteIconTo = result.GetValue(writeIcon),
        }));
        return root;
    }
}
