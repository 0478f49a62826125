using Curbside.Desktop.Audio;
using Curbside.Desktop.Window;
using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Hosting;
using Curbside.Engine.Physics;
using Curbside.Engine.Platform;
using Curbside.Engine.Preferences;
using Curbside.Engine.Scenes.Files;
using Curbside.Engine.Vehicles;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;
using Curbside.Game.Settings;
using Curbside.Game.Sound;

namespace Curbside.Desktop;

/// <summary>Builds the runtime from the content and the command line, then runs it headless or in a window.</summary>
internal static class Launcher
{
    public static int Run(LaunchOptions options) => Run(options, new ConsoleLog(), null);

    /// <param name="probe">Checks the display before the window opens (tests fake a broken one).</param>
    public static int Run(LaunchOptions options, ConsoleLog log, IDisplayProbe? probe)
    {
        var sinceLaunch = System.Diagnostics.Stopwatch.StartNew();
        if (options.WriteIconTo is { } iconFolder)
            return WriteIcon(iconFolder);
        if (options.Headless && options.ScreenshotPath is not null)
        {
            log.Line("--screenshot: a headless run draws nothing to save; run without --headless (under a display or Xvfb) to get a screenshot");
            return Program.BadCommandLine;
        }

        var contentDir = options.ContentPath ?? WatchedContent(options) ?? DefaultContent;
        // The content loads on another thread while the window opens, with the files of the first
        // scene read ahead: start-up mostly waits on both. A broken file is said once its scene is built.
        var early = Interlocked.Exchange(ref _earlyContent, null);
        var contentLoad = early is { } e && e.Folder == contentDir && e.Start == StartOf(options) ? e.Load : LoadContent(contentDir, options);
        using var events = OpenEvents(options.EventsPath);
        if (events is null)
            return 2;
        events.Report = log.Line;

        var prefsPath = options.PrefsPath ?? PreferencesFile.DefaultPath();
        // A preferences path that is no file (a device, a pipe) says nothing about where a log may go.
        using var debugFile = UserFolders.DebugLog(prefsPath) is { } debugPath && AtomicFile.Local.Check(prefsPath).Kind is FileKind.Regular or FileKind.Missing
            ? new RotatingLogFile(debugPath, report: line => Console.Error.WriteLine("curbside: " + line))
            : null;
        log.File = debugFile;
        // Disposed at the end of the run: the save is then free for the next game.
        using var prefsFile = new PreferencesFile(prefsPath, log.Line);
        var prefs = new PreferencesStore(prefsFile);

        // Edge smoothing is fixed when the window opens: its setting is read from the file first.
        var graphics = options.Headless ? new GraphicsChoices() : DesktopSettingsStore.PeekGraphics(prefs);
        var smoothing = options.Headless ? Smoothing.Off : graphics.Smoothing;
        var setup = new Setup(options, log, events, prefs, contentLoad, contentDir, debugFile);
        var builder = Interlocked.Exchange(ref _builder, null);
        if (options.Headless)
        {
            builder?.Release();
            using (setup)
                return setup.Prepare(displayChecked: Task.FromResult(true)) ?? RunPrepared(setup, null, sinceLaunch);
        }

        // The game is built and its first scene started on another thread while this one opens the
        // window. Nothing starts before the display has been found usable: a run that cannot show a
        // window saves nothing.
        var displayChecked = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var prepared = builder is not null ? builder.Run(() => setup.Prepare(displayChecked.Task)) : OwnThread.Run(() => setup.Prepare(displayChecked.Task));
        using (setup)
        {
            WindowSession? window;
            try
            {
                window = WindowHost.Open(options, log, probe, smoothing, () => displayChecked.TrySetResult(true));
            }
            finally
            {
                displayChecked.TrySetResult(false);
            }

            using (window)
            {
                if (window is not null)
                    WindowHost.PrepareView(window, log, gpu: options.Stage is not null || options.Scene is not null, shadows: graphics.Shadows != ShadowQuality.Off);
                var failed = prepared.GetAwaiter().GetResult();
                if (window is null)
                    return WindowHost.NoDisplayExit;
                if (failed is not null)
                    return failed.Value;
                return RunPrepared(setup, window, sinceLaunch);
            }
        }
    }

    private static int RunPrepared(Setup setup, WindowSession? window, System.Diagnostics.Stopwatch sinceLaunch)
    {
        var runtime = setup.Runtime!;
        if (window is null)
        {
            new HeadlessHost(runtime).RunToEnd(setup.Options.Seconds);
        }
        else
        {
            var code = WindowHost.Run(runtime, setup.Settings!, setup.Options, setup.WindowPlatform!, setup.Log, window, setup.Audio, setup.FirstFrameRun, sinceLaunch);
            if (code != 0)
                return code;
        }

        runtime.RequestQuit();
        setup.Prefs.Save();
        // Said where it happened; the exit code matches a first scene that cannot start.
        if (runtime.FatalError is not null)
            return 3;
        if (setup.Script?.Error is { } error)
        {
            setup.Log.Line(error);
            return 1;
        }

        return 0;
    }

    /// <summary>Everything between reading the preferences and the first frame: the runtime, its content and its first scene.</summary>
    private sealed class Setup(LaunchOptions options, ConsoleLog log, EventLog events, PreferencesStore prefs, Task<ContentLibrary> contentLoad, string contentDir, RotatingLogFile? debugFile) : IDisposable
    {
        public LaunchOptions Options => options;

        public ConsoleLog Log => log;

        public PreferencesStore Prefs => prefs;

        public GameRuntime? Runtime { get; private set; }

        public DesktopSettingsStore? Settings { get; private set; }

        public WindowPlatform? WindowPlatform { get; private set; }

        public RaylibAudioBackend? Audio { get; private set; }

        public ScriptPlayer? Script { get; private set; }

        /// <summary>The first frame's game step has run (the window then only draws it).</summary>
        public bool FirstFrameRun { get; private set; }

        private ContentWatch? _watch;

        /// <summary>Builds the runtime and starts its first scene; null when it started, else the exit code (said in one line).</summary>
        public int? Prepare(Task<bool> displayChecked)
        {
            // Read (and the JSON code readied) while the window opens.
            prefs.LoadFromPersistence();
            var screenshots = UserFolders.Screenshots();
            WindowPlatform = options.Headless ? null : new WindowPlatform(log.Line, screenshots);
            IPlatform platform = WindowPlatform is null ? new NullPlatform { Echo = true, ScreenshotFolder = screenshots } : WindowPlatform;
            var runtime = Runtime = new GameRuntime(platform, prefs, events)
            {
                AutopilotEnabled = options.Autopilot,
                FirstSceneHandsOver = true,
                ContentRoot = contentDir,
            };
            if (!displayChecked.GetAwaiter().GetResult())
                return WindowHost.NoDisplayExit;
            if (!runtime.Physics.PairTableSized)
                log.Line($"physics: Jitter2's pair table could not be sized to {PhysicsWorld.PairTableSlots} slots (its internals changed); the game plays on, each physics step is slower");
            runtime.Ads = new HouseAds(runtime);
            // Developer lines go to the file; a player's console sees them only when asked for.
            if (debugFile is not null)
                runtime.DebugLog.AddSink(debugFile.Write);
            if (options.Verbose)
                runtime.DebugLog.AddSink(line => Console.Error.WriteLine("curbside: " + line));
            // Volume and house ads apply from the first frame; the window follows the fullscreen setting.
            var settings = Settings = DesktopSettingsStore.Attach(runtime);

            ContentLibrary library;
            try
            {
                library = contentLoad.GetAwaiter().GetResult();
            }
            catch (Engine.Scenes.SceneLoadException e)
            {
                log.Line(e.Message + " (the game cannot start without its content)");
                return 3;
            }

            library.RegisterScenes(runtime.Scenes);
            GameSounds.Attach(runtime);
            // Headless runs draw nothing; they make the same sounds as the window, into nothing, when an
            // event log hears them, and with no log they make none.
            if (options.Headless)
            {
                runtime.HasView = false;
                if (events.IsEnabled)
                    runtime.Audio.Backend = new DiscardingAudioBackend();
            }
            if (options.Trace)
                CarTrace.Attach(runtime);

            if (options.ScriptPath is { } scriptPath)
            {
                try
                {
                    Script = ScriptPlayer.Load(scriptPath);
                }
                catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
                {
                    log.Line($"script: {e.Message}");
                    return 2;
                }

                Script.Attach(runtime);
            }

            var first = options.Scene ?? runtime.Scenes.FirstScene;
            if (options.Stage is { } stage)
            {
                if (StageLaunch.TryWrite(prefs, stage, out var why, forThisRunOnly: true))
                    first = StageLaunch.SceneName;
                else
                    log.Line($"--stage {stage}: {why}; starting at \"{first}\" instead");
            }

            _watch = options.Watch && options.Stage is { } watched && first == StageLaunch.SceneName
                ? StageLaunch.Watch(runtime, library, watched)
                : null;
            if (_watch is not null)
                log.Line($"watching {_watch.FullPath}: saving it starts the stage again");
            else if (options.Watch)
                log.Line("--watch needs --stage CODE; nothing is watched");

            var started = first is not null && runtime.Start(first);
            // While the stage is being edited a broken file is no reason to stop: the menu plays until it is saved again.
            if (!started && _watch is not null && runtime.Scenes.FirstScene is { } fallback && fallback != first)
            {
                log.Line($"stage {options.Stage} cannot start until its file is mended; starting at \"{fallback}\"");
                started = runtime.Start(fallback);
            }

            if (!started)
            {
                log.Line($"could not start scene \"{first}\"; nothing to run");
                return 3;
            }

            if (WindowPlatform is not null)
            {
                Audio = WindowHost.AttachAudio(runtime, log);
                FirstFrameRun = WindowHost.RunFirstFrameAhead(runtime, options, settings);
            }

            return null;
        }

        public void Dispose()
        {
            _watch?.Dispose();
            _watch = null;
        }
    }

    private static string DefaultContent => Path.Combine(AppContext.BaseDirectory, "content");

    private static Task<ContentLibrary> LoadContent(string contentDir, LaunchOptions options) => OwnThread.Run(() =>
    {
        // The serializer's first use is slow; the car specs it reads are cached for the run.
        var specs = Task.Run(() => ReadCarSpecs(contentDir));
        var library = ContentLibrary.Load(contentDir, GameAssemblies.All);
        if (FirstSceneFile(library, options) is { } file)
        {
            // A stage waits in its scene until it is switched on: the one to be played is read with the scene.
            var files = new List<string> { file };
            if (options.Stage is { } code && StageLaunch.FileOf(code) is var stageFile && File.Exists(Path.Combine(contentDir, stageFile)))
                files.Add(stageFile);
            library.Loader.ReadAhead(files);
        }
        specs.GetAwaiter().GetResult();
        return library;
    });

    /// <summary>
    /// Starts making the physics world and loading the content before the command line is read,
    /// the content from what the arguments plainly ask for (the content beside the executable, the
    /// stage or scene to start on); a launch whose options turn out otherwise loads its own.
    /// </summary>
    public static void StartEarly(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Any(a => a is "--write-icon" or "--help" or "-h" or "-?" or "--version"))
            return;
        // The file checks call the C library, and the first call of each looks it up: done now, as
        // no library can be looked up while the display check loads the graphics driver.
        _ = AtomicFile.Local.Check(AppContext.BaseDirectory);
        // Made now: a thread started once the display check loads the graphics driver waits for it.
        // Until the game is handed to it, it makes the physics world, slow the first time.
        _builder = new ReadyThread<int?>(PhysicsWorld.MakeFirstWorldAhead());
        if (args.Any(a => a is "--content" or "--watch"))
            return;
        var scene = -1;
        for (var i = 0; i < args.Count - 1; i++)
        {
            if (args[i] == "--scene")
                scene = i + 1;
        }

        int? stage = null;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--stage")
                stage = i + 1 < args.Count && int.TryParse(args[i + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var code) ? code : 0;
        }

        var guess = new LaunchOptions { Stage = stage, Scene = scene >= 0 ? args[scene] : null };
        _earlyContent = new EarlyContent(DefaultContent, StartOf(guess), LoadContent(DefaultContent, guess));
    }

    private static EarlyContent? _earlyContent;

    // The thread the game is built on while the window opens.
    private static ReadyThread<int?>? _builder;

    /// <summary>Lets a thread made ahead that no launch took end.</summary>
    public static void EndEarly() => Interlocked.Exchange(ref _builder, null)?.Release();

    private sealed record EarlyContent(string Folder, (int? Stage, string? Scene) Start, Task<ContentLibrary> Load);

    // What decides the first scene's file.
    private static (int? Stage, string? Scene) StartOf(LaunchOptions options) => (options.Stage, options.Scene);

    // The file of the scene this launch starts in, as far as the command line tells before it is checked.
    private static string? FirstSceneFile(ContentLibrary library, LaunchOptions options)
    {
        var name = options.Stage is not null ? StageLaunch.SceneName : options.Scene ?? (library.Scenes.Count > 0 ? library.Scenes[0].Name : null);
        return library.Scenes.FirstOrDefault(s => s.Name == name).File;
    }

    // Read ahead of the scenes that show them; a broken one is said where it is used.
    private static void ReadCarSpecs(string contentDir)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(contentDir, "cars"), "*.json"))
            {
                try
                {
                    CarSpecs.Load(contentDir, "cars/" + Path.GetFileName(file));
                }
                catch (Engine.Scenes.SceneLoadException)
                {
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    // A designer runs from the repository and edits its content, not the copy beside the binaries.
    private static string? WatchedContent(LaunchOptions options) =>
        options.Watch && File.Exists(Path.Combine("content", "build.json")) ? Path.GetFullPath("content") : null;

    private static int WriteIcon(string folder)
    {
        try
        {
            AppIcon.WriteFiles(folder);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"icon: cannot write into \"{folder}\": {e.Message}");
            return 2;
        }
    }

    private static EventLog? OpenEvents(string? path)
    {
        if (path is null)
            return new EventLog();
        if (path == "-")
            return new EventLog(Console.Out, ownsWriter: false);
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            return new EventLog(new StreamWriter(path, append: false), ownsWriter: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"events: cannot write \"{path}\": {e.Message}");
            return null;
        }
    }
}
