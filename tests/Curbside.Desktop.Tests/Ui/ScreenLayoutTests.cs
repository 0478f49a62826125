/*
 * Opens the screens listed by Screens, lays each out on the canvas UiScale gives for a window, and
 * gathers what is wrong in one list, so a single run reports it all. Each screen is a delegate
 * that starts a fresh game, because the games share static menu and gameplay state that Start
 * clears. One test measures text with real fonts and is skipped without them; the other compares
 * only the rectangles of the driving screen. Rectangles are in canvas units and text in pixels,
 * with the scale's Factor converting between the two.
 */
using System.Numerics;
using Curbside.Desktop.Ui;
using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Platform;
using Curbside.Engine.Preferences;
using Curbside.Engine.Scenes;
using Curbside.Engine.Scenes.Files;
using Curbside.Engine.Ui;
using Curbside.Game;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;
using Curbside.Game.Menu;
using Curbside.Game.Outcome;

namespace Curbside.Desktop.Tests.Ui;

/// <summary>
/// Every screen of the game laid out at the window sizes and interface sizes players have, with
/// the real font: no text runs out of its box, nothing sits off the screen, no two buttons that
/// can be pressed overlap, and a larger interface covers no button the normal one lets be pressed.
/// </summary>
public class ScreenLayoutTests
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Window width and height in pixels, then the interface size. Rows with a size other than 1
    /// are also compared with the normal size in the same window.
    /// </summary>
    public static TheoryData<int, int, float> Windows() => new()
    {
        { 800, 600, 1f }, { 1280, 720, 1f }, { 1920, 1080, 1f }, { 3840, 2160, 1f }, { 500, 700, 1f },
        { 1280, 720, 0.75f }, { 1280, 720, 1.5f }, { 960, 540, 0.75f }, { 960, 540, 1.5f }, { 1920, 1080, 1.25f }, { 500, 700, 1.5f },
    };

    [FontTheory]
    [MemberData(nameof(Windows))]
    public void EveryScreen_FitsItsText_AndKeepsButtonsApart(int width, int height, float size)
    {
        // FontTheory skips the test when the regular font is not found, so that path is not null
        // here; the bold one may be.
        var fonts = FontCache.ForMeasuring(FontLocator.Find(bold: false)!, FontLocator.Find(bold: true), _ => { });
        var scale = UiScale.For(width, height, size);
        var normal = UiScale.For(width, height);
        var problems = new List<string>();
        foreach (var (screen, open) in Screens())
        {
            // Opened one at a time inside the loop, since starting a game resets the statics that
            // an earlier one was using.
            var game = open();
            var name = $"{width}×{height} at {size:P0} {screen}";
            HashSet<string>? pressable = null;
            if (size != 1f)
            {
                // The normal size is laid out first on the same game, so both sets of pressable
                // buttons come from one run of the screen.
                Lay(game, normal);
                pressable = Pressable(game.Runtime);
            }

            Lay(game, scale);
            Check(game.Runtime, fonts, scale, name, problems);
            if (pressable is not null)
            {
                var now = Pressable(game.Runtime);
                // The comparison goes one way: a button that only the changed size lets be pressed
                // is not a problem.
                foreach (var path in pressable.Where(p => !now.Contains(p)))
                    problems.Add($"{name}: {path} can be pressed at 100 % but not here");
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // Needs no font: runs wherever the tests do.
    [Theory]
    [MemberData(nameof(Windows))]
    public void DrivingScreen_KeepsItsCornerAndBandGroupsApart(int width, int height, float size)
    {
        var scale = UiScale.For(width, height, size);
        var problems = new List<string>();
        foreach (var (screen, open) in Screens())
        {
            // The space after "stage" matters: it keeps the driving screens and leaves out menu
            // pages such as "stages of car 1, locked".
            if (!screen.StartsWith("stage ", StringComparison.Ordinal))
                continue;
            var game = open();
            Lay(game, scale);
            CheckHudGroups(game.Runtime, $"{width}×{height} at {size:P0} {screen}", problems);
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The order counts: the canvas is set and the layout marked stale before the step, so the
    /// frame runs against the new size.
    /// </summary>
    private static void Lay(Game game, UiScale scale)
    {
        game.Runtime.Ui.CanvasSize = scale.Canvas;
        game.Runtime.Ui.Invalidate();
        game.Host.Step();
    }

    /// <summary>
    /// Collects paths rather than objects, so the sets from two layouts can be compared by name. A
    /// button counts when nothing on its parent chain is faded out and the UI's Reaches accepts it.
    /// </summary>
    private static HashSet<string> Pressable(GameRuntime runtime)
    {
        var found = new HashSet<string>();
        foreach (var e in runtime.Ui.DrawList)
        {
            if (e is Button b && Visible(b) && runtime.Ui.Reaches(b))
                found.Add(b.SceneObject.Path);
        }

        return found;
    }

    /// <summary>
    /// Walks the draw list once for text and screen edges, then compares the reachable buttons with
    /// the panels drawn after them and with one another. It adds to problems instead of asserting,
    /// so one screen can yield several lines.
    /// </summary>
    private static void Check(GameRuntime runtime, FontCache fonts, UiScale scale, string screen, List<string> problems)
    {
        var ui = runtime.Ui;
        var canvas = scale.Canvas;
        var reachable = new List<(Button Button, UiRect Rect)>();
        foreach (var e in ui.DrawList)
        {
            if (!Visible(e))
                continue;
            var r = ui.RectOf(e);
            // A box shrunk to fit draws its text smaller too.
            var w = scale.Factor;
            // w turns canvas units into pixels and sizes the box; f also takes in the element's
            // own shrinking and sizes the text. With a Factor of 1.5 and a ScaleOf of 0.8, f is
            // 1.2 and a font size of 20 comes to 24 pixels.
            var f = w * ui.ScaleOf(e);
            switch (e)
            {
                case TextLabel { Text.Length: > 0 } t:
                {
                    var px = FontCache.PixelSizeFor(t.FontSize, f);
                    // The lines come from the renderer's own TextLines, given the box width in
                    // pixels, so the check follows the renderer's line breaks and not a second
                    // version of them.
                    var lines = UiRenderer.TextLines(fonts, t, px, r.Width * w);
                    var widest = lines.Max(l => fonts.Measure(l, t.Bold, px).X);
                    var tall = UiRenderer.TextHeight(lines.Count, px);
                    if (widest > r.Width * w + 1)
                        problems.Add($"{screen}: \"{Short(t.Text)}\" at {t.SceneObject.Path} is {widest / w:0} wide in a box of {r.Width:0}");
                    // Height may run over by the larger of 2 pixels and a fifth of the text size:
                    // 2 at 10 px, 4.8 at 24 px.
                    if (tall > r.Height * w + Math.Max(2, 0.2f * px))
                        problems.Add($"{screen}: \"{Short(t.Text)}\" at {t.SceneObject.Path} is {tall / w:0} tall in a box of {r.Height:0}");
                    OnScreen(screen, t.SceneObject.Path, r, canvas, problems);
                    break;
                }

                case Button b:
                {
                    if (b.Text.Length > 0)
                    {
                        var px = FontCache.PixelSizeFor(b.FontSize, f);
                        var text = fonts.Measure(b.Text, bold: true, px).X;
                        // The icon is the smaller of 55 % of the button's height and 1.25 times
                        // the font size, plus a gap of 0.35 of the text size. At factor 1, a
                        // button 40 high with text of 20 needs min(22, 25) + 7 = 29.
                        var icon = b.Icon.Length > 0 ? Math.Min(r.Height * w * 0.55f, b.FontSize * 1.25f * f) + 0.35f * px : 0;
                        // Each side gives up half the corner radius, which is capped at half the
                        // height. At factor 1, a button of 200 by 40 with a radius of 30 leaves
                        // 200 - 2 × 20 × 0.5 = 180.
                        var room = r.Width * w - 2 * Math.Min(b.CornerRadius * f, r.Height * w / 2) * 0.5f;
                        if (text + icon > room)
                            problems.Add($"{screen}: button \"{b.Text}\" at {b.SceneObject.Path} needs {(text + icon) / w:0} of its {r.Width:0}");
                    }

                    OnScreen(screen, b.SceneObject.Path, r, canvas, problems);
                    // Only buttons that can be pressed go on to the overlap checks below; the text
                    // and edge checks above apply to the others too.
                    if (ui.Reaches(b))
                        reachable.Add((b, r));
                    break;
                }
            }
        }

        // A panel drawn over part of a button that can still be pressed hides what it says.
        var order = ui.DrawList;
        foreach (var (button, rb) in reachable)
        {
            var at = IndexOf(order, button);
            // Elements later in the draw list are drawn on top, so only those after the button can
            // cover it.
            for (var k = at + 1; k < order.Count; k++)
            {
                // Passes over stretched panels, panels that are transparent or faded out, and
                // panels that hold the button, since a button is meant to lie on its own panel.
                if (order[k] is not Panel { Anchor: not Anchor.Stretch } p || p.Color.A == 0 || !Visible(p) || IsAncestor(p.SceneObject, button.SceneObject))
                    continue;
                var rp = ui.RectOf(p);
                var overlapX = Math.Min(rp.X + rp.Width, rb.X + rb.Width) - Math.Max(rp.X, rb.X);
                var overlapY = Math.Min(rp.Y + rp.Height, rb.Y + rb.Height) - Math.Max(rp.Y, rb.Y);
                // The overlap is negative when the boxes are apart and 0 when they touch; it must
                // exceed half a unit both ways to count.
                if (overlapX > 0.5f && overlapY > 0.5f)
                    problems.Add($"{screen}: {p.SceneObject.Path} covers part of the button {button.SceneObject.Path}");
            }
        }

        for (var i = 0; i < reachable.Count; i++)
        {
            // Starting after i compares each pair once and no button with itself.
            for (var j = i + 1; j < reachable.Count; j++)
            {
                var (a, ra) = reachable[i];
                var (b, rb) = reachable[j];
                var overlapX = Math.Min(ra.X + ra.Width, rb.X + rb.Width) - Math.Max(ra.X, rb.X);
                var overlapY = Math.Min(ra.Y + ra.Height, rb.Y + rb.Height) - Math.Max(ra.Y, rb.Y);
                if (overlapX > 0.5f && overlapY > 0.5f)
                    problems.Add($"{screen}: buttons {a.SceneObject.Path} and {b.SceneObject.Path} overlap");
            }
        }
    }

    // The groups the driving screen keeps apart: the corners, the top band and the bottom middle.
    private static readonly string[] HudGroups =
    [
        "Canvas/HUD/CrashCounter", "Canvas/HUD/TimerPanel", "Canvas/HUD/PauseButton", "Canvas/TopBand/ParkingBar", "Canvas/TopBand/BayHint/Box",
        "Canvas/MidBand/SensorReadout/Box", "Canvas/MidBand/DemoBanner", "Canvas/MidBand/GuidingPanel", "Canvas/MidBand/TimerGuidePanel",
        "Canvas/ControllerButton/Left", "Canvas/ControllerButton/Right", "Canvas/ControllerButton/Brake", "Canvas/ControllerButton/Gas",
    ];

    /// <summary>
    /// Collects the rectangles of the groups now shown and compares each pair once. It reads no
    /// text sizes, which is why its test can run without a font.
    /// </summary>
    private static void CheckHudGroups(GameRuntime runtime, string screen, List<string> problems)
    {
        var ui = runtime.Ui;
        var shown = new List<(string Path, UiRect Rect)>();
        foreach (var e in ui.DrawList)
        {
            var path = e.SceneObject.Path;
            // A stage's own hint is matched by the end of its path and by "Stages/" within it, as
            // its full path is not in HudGroups. It counts only when it has text, since an empty
            // label covers nothing.
            var stageHint = e is TextLabel { Text.Length: > 0 } && path.EndsWith("/" + HudPlacement.HintName, StringComparison.Ordinal) && path.Contains("Stages/", StringComparison.Ordinal);
            if ((stageHint || HudGroups.Contains(path)) && Visible(e))
                shown.Add((path, ui.RectOf(e)));
        }

        for (var i = 0; i < shown.Count; i++)
        {
            for (var j = i + 1; j < shown.Count; j++)
            {
                var (a, ra) = shown[i];
                var (b, rb) = shown[j];
                var overlapX = Math.Min(ra.X + ra.Width, rb.X + rb.Width) - Math.Max(ra.X, rb.X);
                var overlapY = Math.Min(ra.Y + ra.Height, rb.Y + rb.Height) - Math.Max(ra.Y, rb.Y);
                if (overlapX > 0.5f && overlapY > 0.5f)
                    problems.Add($"{screen}: {a} and {b} meet on the driving screen");
            }
        }
    }

    /// <summary>
    /// Gives -1 for an element that is not in the list; Check would then look at the list from its
    /// first entry.
    /// </summary>
    private static int IndexOf(IReadOnlyList<UiElement> list, UiElement e)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == e)
                return i;
        }

        return -1;
    }

    /// <summary>
    /// Starts at the parent, so an object is not its own ancestor.
    /// </summary>
    private static bool IsAncestor(SceneObject maybe, SceneObject of)
    {
        for (var o = of.Parent; o is not null; o = o.Parent)
        {
            if (o == maybe)
                return true;
        }

        return false;
    }

    /// <summary>
    /// Each edge may pass the canvas by half a unit: at a width of 1280, a right edge at 1280.5
    /// passes and one at 1281 is reported.
    /// </summary>
    private static void OnScreen(string screen, string path, UiRect r, Vector2 canvas, List<string> problems)
    {
        if (r.X < -0.5f || r.Y < -0.5f || r.X + r.Width > canvas.X + 0.5f || r.Y + r.Height > canvas.Y + 0.5f)
            problems.Add($"{screen}: {path} at ({r.X:0}, {r.Y:0}, {r.Width:0}×{r.Height:0}) runs off the {canvas.X:0}×{canvas.Y:0} screen");
    }

    /// <summary>
    /// One element at 0.01 opacity or less, here or on any parent, hides the whole branch.
    /// Opacities are not multiplied along the chain, so 0.05 inside 0.05 still counts as visible.
    /// </summary>
    private static bool Visible(UiElement e)
    {
        for (var o = e.SceneObject; o is not null; o = o.Parent)
        {
            if (o.GetComponent<UiElement>() is { Opacity: <= 0.01f })
                return false;
        }

        return true;
    }

    private static string Short(string text) => text.Length > 32 ? text[..32] + "…" : text;

    private sealed record Game(GameRuntime Runtime, HeadlessHost Host);

    /// <summary>
    /// Resets the statics left by the previous game, then applies the stored preferences and the
    /// before callback ahead of runtime.Start, so the scene finds them when it begins. The closing
    /// step gives callers a scene that has already run one frame.
    /// </summary>
    private static Game Start(string scene, Action<GameRuntime>? before = null, IReadOnlyDictionary<string, int>? stored = null)
    {
        MainMenuScript.CarNum = 0;
        MainMenuScript.Instance = null;
        GamePlayScript.Instance = null;
        var prefs = new PreferencesStore();
        if (stored is not null)
            prefs.Load(stored);
        var runtime = new GameRuntime(new NullPlatform(), prefs, new EventLog(record: true)) { ContentRoot = ContentRoot };
        runtime.Ads = new HouseAds(runtime);
        var library = ContentLibrary.Load(ContentRoot, [typeof(GameRuntime).Assembly, typeof(GameInfo).Assembly]);
        library.RegisterScenes(runtime.Scenes);
        before?.Invoke(runtime);
        Assert.True(runtime.Start(scene));
        var host = new HeadlessHost(runtime);
        host.Step();
        return new Game(runtime, host);
    }

    /// <summary>
    /// Presses the named buttons in order, with a frame after each so the page it opens is there
    /// for the next. A refused press fails with the reason from TryClick, and an empty string
    /// leaves the main menu as it opened.
    /// </summary>
    private static Game Menu(string clicks, IReadOnlyDictionary<string, int>? stored = null)
    {
        var game = Start("MainMenu", stored: stored);
        foreach (var name in clicks.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            game.Runtime.Ui.Invalidate();
            Assert.True(game.Runtime.Ui.TryClick(name, out var why), why);
            game.Host.Step();
        }

        return game;
    }

    /// <summary>
    /// The autopilot setting and the stage code go in before the scene starts; then acts on the
    /// started game, to bring it to the moment that is to be laid out.
    /// </summary>
    private static Game Stage(int code, Action<Game>? then = null, bool autopilot = false)
    {
        var game = Start("GamePlay", r =>
        {
            r.AutopilotEnabled = autopilot;
            StageLaunch.TryWrite(r.Prefs, code, out _);
        });
        then?.Invoke(game);
        return game;
    }

    // Every car bought, and every stage open too when asked.
    private static Dictionary<string, int> AllOpen(bool stages)
    {
        // Car 1 and each car's stage 1 get no entry. With stages set there are 7 car keys and 8 ×
        // 4 stage keys, 39 in all.
        var d = new Dictionary<string, int>();
        for (var c = 1; c <= 8; c++)
        {
            if (c > 1)
                d["CarLock" + c] = 1;
            for (var s = 2; s <= 5 && stages; s++)
                d[$"Car{c}Stage{s}Unlock"] = 1;
        }

        return d;
    }

    /// <summary>
    /// Yields delegates, not games, so nothing starts until a caller opens a screen, and one that
    /// skips a screen by its name does not pay for it.
    /// </summary>
    private static IEnumerable<(string, Func<Game>)> Screens()
    {
        yield return ("boot", () => Start("Boot"));
        yield return ("main menu", () => Menu(""));
        yield return ("settings", () => Menu("Settings"));
        yield return ("exit", () => Menu("Exit"));
        for (var car = 1; car <= 8; car++)
        {
            // Each car is one press of Right beyond the one before, so car 3 is reached with
            // "Play,Right,Right".
            var rights = string.Concat(Enumerable.Repeat(",Right", car - 1));
            yield return ($"showroom car {car}", () => Menu("Play" + rights));
            yield return ($"stages of car {car}, locked", () => Menu("Play" + rights + ",Select", AllOpen(stages: false)));
            yield return ($"stages of car {car}, open", () => Menu("Play" + rights + ",Select", AllOpen(stages: true)));
        }

        yield return ("showroom, Buy answered", () => Menu("Play,Right,CarLock2"));
        yield return ("house ad", () =>
        {
            var game = Menu("");
            var ads = (HouseAds)game.Runtime.Ads;
            // With both delays at 0 the ad need not wait to load or to be allowed. The run then
            // goes 0.1 past ShowAfterSeconds, and the assertion makes sure the ad is really on the
            // screen being checked.
            ads.FirstInterstitialAfterSeconds = 0;
            ads.LoadDelaySeconds = 0;
            var ad = ads.CreateInterstitial("layout");
            ad.Load(ads.DefaultRequest());
            ad.Show();
            game.Host.Run(HouseAdLayer.ShowAfterSeconds + 0.1);
            Assert.True(ads.InterstitialOnScreen);
            return game;
        });
        yield return ("loading", () => Menu("Play,Select,Car1Stage1"));
        foreach (var code in new[] { 11, 12, 21, 22, 31, 32, 41, 42, 51, 52, 61, 62, 71, 72, 81, 82 })
            yield return ($"stage {code} driving", () => Stage(code, g => g.Host.Run(4.5)));
        yield return ("stage 11 guidance", () => Stage(11, g => g.Host.Run(1)));
        yield return ("stage 41 clock guidance", () => Stage(41, g =>
        {
            // Set after Start, which puts Instance back to null and would wipe out an earlier
            // value.
            MainMenuScript.Instance = new MainMenuScript { TimeTeller = true };
            g.Runtime.Ui.Invalidate();
        }));
        yield return ("stage 41 paused", () => Stage(41, g => Click(g, "Pause")));
        yield return ("stage 41 parking by the clock, sensors beeping", () => Stage(41, g =>
        {
            g.Host.Run(4.5);
            foreach (var path in new[] { "/Canvas/TopBand/ParkingBar", "/Canvas/HUD/TimerPanel", "/Canvas/MidBand/SensorReadout/Box" })
                g.Runtime.Scenes.Active!.Find(path)!.SetActive(true);
            g.Runtime.Scenes.Active!.Find("/Canvas/MidBand/SensorReadout/Box/Text")!.GetComponent<TextLabel>()!.Text = "Rear 0.45 m";
        }));
        yield return ("stage 22 failed", () => Stage(22, g =>
        {
            // The failure is called on the car itself, so no crash has to be driven first.
            g.Runtime.Scenes.Active!.Find("/Vehicles/Car2")!.GetComponent<LevelFail>()!.LevelFailDelay();
            g.Host.Step();
        }));
        // Parking needs the autopilot; the assertion keeps a car that never completes the stage
        // from being checked as a parked one.
        yield return ("stage 11 parked", () => Stage(11, g => Assert.True(g.Host.RunUntil(() => g.Runtime.Events.OfType("complete").Count > 0, 60)), autopilot: true));
        yield return ("stage 15 parked", () => Stage(15, g => Assert.True(g.Host.RunUntil(() => g.Runtime.Events.OfType("complete").Count > 0, 60)), autopilot: true));
    }

    private static void Click(Game g, string name)
    {
        g.Runtime.Ui.Invalidate();
        Assert.True(g.Runtime.Ui.TryClick(name, out var why), why);
        g.Host.Step();
    }
}
