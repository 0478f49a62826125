using System.Diagnostics;
using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Hosting;
using Curbside.Engine.Input;
using Curbside.Engine.Scenes.Files;
using Curbside.Engine.Ui;
using Curbside.Game;
using Curbside.Game.Ads;
using Curbside.Game.Settings;
using Curbside.Game.Sound;

namespace Curbside.Soak;

/// <summary>
/// Plays the real game headless the way a restless player would: it holds random keys (across
/// scene loads too) and clicks random buttons, only ones that can be clicked at that moment. It
/// counts faults raised by handlers, exceptions out of a frame and screens with nothing to press,
/// and follows the managed heap from the end of a warm-up to the end.
/// </summary>
public sealed class SoakRun : IDisposable
{
    private const double Frame = HeadlessHost.FrameSeconds;

    // Driving keys come up most; the rest open and close screens.
    private static readonly Key[] Keys =
    [
        Key.W, Key.W, Key.W, Key.Up, Key.S, Key.Down, Key.A, Key.A, Key.D, Key.D, Key.Left, Key.Right,
        Key.W, Key.S, Key.A, Key.D, Key.Space, Key.C, Key.Escape, Key.Enter, Key.Tab, Key.F9,
    ];

    // Quitting ends the run a player is having; everything else is fair to press. (Keys can still
    // quit through the Esc and Enter shortcuts: the game is then started again, as a player would.)
    private static readonly HashSet<string> NeverPressed = new(StringComparer.Ordinal) { "Yes" };

    private readonly SoakOptions _options;
    private readonly Random _random;
    private readonly SoakReport _report = new();
    private readonly List<(Key Key, long Until)> _held = [];
    private readonly List<Button> _clickable = [];
    private GameRuntime? _game;
    private SoakPlatform _platform = null!;
    private int _faultsSeen;
    private long _frame;
    private long _lastChoice;
    private long _nextClick;
    private bool _warm;
    private bool _menuStarted;
    private long _lastSample = -1_000_000_000;

    public SoakRun(SoakOptions options)
    {
        _options = options;
        _random = new Random(options.Seed);
    }

    public SoakReport Run()
    {
        var wall = Stopwatch.StartNew();
        var frames = (long)Math.Round(_options.Hours * 3600 / Frame);
        var memoryEvery = (long)Math.Round(600 / Frame);
        StartGame();
        for (_frame = 0; _frame < frames; _frame++)
        {
            if (_options.MaxWallSeconds is { } max && (_frame & 1023) == 0 && wall.Elapsed.TotalSeconds >= max)
                break;
            Act();
            try
            {
                Game.RunFrame(Frame);
            }
            catch (Exception e)
            {
                _report.Fault($"frame {_frame} in \"{Game.Scenes.Active?.Name}\": {e.GetType().Name}: {e.Message}");
            }

            CollectFaults();
            if (Game.Scenes.Active?.Name == "GamePlay")
                _report.StageFrames++;
            if (Game.QuitRequested)
            {
                if (Game.FatalError is { } fatal)
                    _report.Fault($"frame {_frame}: the game ended: {fatal}");
                _report.Restarts++;
                StartGame();
            }

            // Memory is compared at like moments: the end of a frame that started the menu, at most
            // every ten host minutes. The heap in the middle of a stage depends on which stage it is.
            if (_menuStarted)
            {
                _menuStarted = false;
                if (_warm && _frame - _lastSample >= memoryEvery)
                {
                    _lastSample = _frame;
                    var bytes = Heap();
                    if (_report.MemoryAfterWarmUp == 0)
                        _report.MemoryAfterWarmUp = bytes;
                    _report.MemoryAtEnd = bytes;
                    _report.MemoryPeak = Math.Max(_report.MemoryPeak, bytes);
                }
            }
            else if (_warm && _frame % memoryEvery == 0)
            {
                _report.MemoryPeak = Math.Max(_report.MemoryPeak, GC.GetTotalMemory(forceFullCollection: false));
            }
        }

        _report.Frames = _frame;
        _report.HostHours = _frame * Frame / 3600;
        ReleaseAll();
        if (_report.MemoryAfterWarmUp == 0)
            _report.MemoryAfterWarmUp = _report.MemoryAtEnd = Heap();
        _report.WallSeconds = wall.Elapsed.TotalSeconds;
        return _report;
    }

    public void Dispose()
    {
        _game?.Dispose();
        _game = null;
    }

    private GameRuntime Game => _game!;

    private void StartGame()
    {
        _platform = new SoakPlatform();
        var events = new EventLog();
        _game?.Dispose();
        _game = new GameRuntime(_platform, events: events) { ContentRoot = _options.ContentRoot, FirstSceneHandsOver = true };
        Game.Ads = new HouseAds(Game);
        DesktopSettingsStore.Attach(Game);
        var library = ContentLibrary.Load(_options.ContentRoot, [typeof(GameRuntime).Assembly, typeof(GameInfo).Assembly]);
        library.RegisterScenes(Game.Scenes);
        GameSounds.Attach(Game);
        Game.Audio.Backend = new DiscardingAudioBackend();
        Game.Scenes.SceneStarted += scene =>
        {
            _report.SceneLoads++;
            _lastChoice = _frame;
            if (scene.Name == "GamePlay")
                _report.StageStarts++;
            _menuStarted = scene.Name == "MainMenu";
            if (_report.SceneLoads >= _options.WarmUpLoads)
                _warm = true;
        };
        events.Emitted += (type, _) =>
        {
            if (type == "complete")
                _report.Completions++;
            else if (type == "fail")
                _report.Failures++;
        };
        _faultsSeen = 0;
        if (!Game.Start())
            throw new InvalidOperationException($"the first scene did not start: {string.Join("; ", _platform.FirstLines)}");
    }

    private void Act()
    {
        var input = Game.Input;
        for (var i = _held.Count - 1; i >= 0; i--)
        {
            if (_held[i].Until > _frame)
                continue;
            input.PopHold(_held[i].Key);
            _held.RemoveAt(i);
        }

        if (_random.Next(40) == 0)
        {
            var key = Keys[_random.Next(Keys.Length)];
            if (!_held.Exists(h => h.Key == key))
            {
                input.PushHold(key);
                _held.Add((key, _frame + 6 + _random.Next(240)));
                _report.KeyHolds++;
            }
        }

        if (_frame < _nextClick)
            return;
        // On a stage the monkey mostly drives; on menus it mostly clicks.
        _nextClick = Game.Scenes.Active?.Name == "GamePlay" ? _frame + 180 + _random.Next(1800) : _frame + 20 + _random.Next(160);
        FindClickable();
        if (_clickable.Count == 0)
        {
            if ((_frame - _lastChoice) * Frame > _options.StrandedMinutes * 60)
            {
                _report.Fault($"frame {_frame}: nothing to press in \"{Game.Scenes.Active?.Name}\" for {_options.StrandedMinutes:0} minutes");
                _lastChoice = _frame;
            }

            return;
        }

        _lastChoice = _frame;
        var button = _clickable[_random.Next(_clickable.Count)];
        Game.Ui.Click(button);
        _report.Clicks++;
    }

    private void FindClickable()
    {
        _clickable.Clear();
        var ui = Game.Ui;
        ui.Invalidate();
        foreach (var e in ui.DrawList)
        {
            if (e is not Button { Interactable: true } b || NeverPressed.Contains(b.ButtonName))
                continue;
            if (ui.HitTest(ui.RectOf(b).Center) != b)
                continue;
            _clickable.Add(b);
            // A little eager to play: the ways towards a stage come up more often.
            if (b.ButtonName is "Play" or "Select" or "Next" or "Replay" or "Resume" || b.ButtonName.StartsWith("Car", StringComparison.Ordinal))
            {
                _clickable.Add(b);
                _clickable.Add(b);
            }
        }
    }

    private void CollectFaults()
    {
        var faults = Game.Faults;
        for (; _faultsSeen < faults.Count; _faultsSeen++)
            _report.Fault($"frame {_frame}: {faults[_faultsSeen]}");
    }

    private void ReleaseAll()
    {
        foreach (var (key, _) in _held)
            Game.Input.PopHold(key);
        _held.Clear();
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
