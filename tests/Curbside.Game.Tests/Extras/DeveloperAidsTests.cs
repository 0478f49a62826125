/*
 * Runs the components of the Extras namespace in a small one-object scene and checks what they
 * leave behind. Start builds the runtime on a NullPlatform, adds the given components and steps
 * one frame, so they are already running when a test gets them. Screenshot tests share a temporary
 * folder per test, in which existing files decide the next free name. The tween test reads a debug
 * sink instead, and the placeholder test looks for faults and log lines.
 */
using System.Globalization;
using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Input;
using Curbside.Engine.Platform;
using Curbside.Engine.Scenes;
using Curbside.Game.Extras;

namespace Curbside.Game.Tests.Extras;

public sealed class DeveloperAidsTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder, so files from one test can't change
    /// the numbers another expects.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "curbside-shots-" + Guid.NewGuid().ToString("N"));

    public DeveloperAidsTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private (GameRuntime Runtime, HeadlessHost Host, NullPlatform Platform) Start(params Component[] components) => Start(null, components);

    private (GameRuntime Runtime, HeadlessHost Host, NullPlatform Platform) Start(Action<string>? debugSink, params Component[] components)
    {
        var platform = new NullPlatform { ScreenshotFolder = _folder };
        var runtime = new GameRuntime(platform, events: new EventLog(record: true));
        // The sink goes in before the runtime starts, otherwise lines written during the first
        // frame would be missed.
        if (debugSink is not null)
            runtime.DebugLog.AddSink(debugSink);
        runtime.Scenes.Register("Any", scene =>
        {
            var o = new SceneObject("Aids");
            foreach (var c in components)
                o.AddComponent(c);
            scene.AddRoot(o);
        });
        Assert.True(runtime.Start("Any"));
        var host = new HeadlessHost(runtime);
        host.Step();
        return (runtime, host, platform);
    }

    /// <summary>
    /// Holds the key for the given number of frames, then steps once with it up, so that a second
    /// call is seen as a new press and not as the same one still held.
    /// </summary>
    private static void PressF9(GameRuntime runtime, HeadlessHost host, int heldFrames = 1)
    {
        runtime.Input.SetKey(Key.F9, true);
        host.Step(heldFrames);
        runtime.Input.SetKey(Key.F9, false);
        host.Step();
    }

    // The platform here only records captures, so each test writes the "saved" files itself.
    private void Take(NullPlatform platform)
    {
        foreach (var path in platform.Captures)
            File.WriteAllText(path, "png");
    }

    /// <summary>
    /// With three files present, screenshot1 to screenshot3 are taken, so the first press asks for
    /// screenshot4 and the second for screenshot5.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(3, 4)]
    public void Screenshot_SkipsTheNamesAlreadyTaken_AndTheNextPressGoesOnFromThere(int taken, int first)
    {
        for (var i = 1; i <= taken; i++)
            File.WriteAllText(Path.Combine(_folder, $"screenshot{i}.png"), "old");
        var (runtime, host, platform) = Start(new TakeScreenshot());

        PressF9(runtime, host);
        // Puts the first capture on disk before the second press, as a platform that really saves
        // would have done.
        Take(platform);
        PressF9(runtime, host);

        Assert.Equal([Path.Combine(_folder, $"screenshot{first}.png"), Path.Combine(_folder, $"screenshot{first + 1}.png")], platform.Captures);
        // Each capture also has to leave an event with the same path, in the same order.
        var logged = runtime.Events.OfType("screenshot").Select(e => e.GetProperty("path").GetString()!).ToList();
        Assert.Equal(platform.Captures, logged);
    }

    [Fact]
    public void Screenshot_CapturesOnce_WhileF9IsHeld()
    {
        var (runtime, host, platform) = Start(new TakeScreenshot());
        // Thirty frames with the key down would give thirty captures if the component looked at
        // the key's state instead of the moment it goes down.
        PressF9(runtime, host, heldFrames: 30);
        Assert.Single(platform.Captures);
    }

    [Fact]
    public void Screenshot_StartsCountingAgain_InANewInstance_AndStillSkipsTakenNames()
    {
        var (runtime, host, platform) = Start(new TakeScreenshot());
        PressF9(runtime, host);
        Take(platform);
        // Both runtimes use the same folder. The new component's count starts over, finds
        // screenshot1 there and moves on to screenshot2.
        var (runtime2, host2, platform2) = Start(new TakeScreenshot());

        PressF9(runtime2, host2);

        Assert.Equal(Path.Combine(_folder, "screenshot2.png"), Assert.Single(platform2.Captures));
    }

    [Fact]
    public void Screenshot_UsesARelativeName_WhenThePlatformHasNoFolder()
    {
        // No ScreenshotFolder is set here, so the name asked for has no directory part and
        // existing files would be looked up in the working folder. The private counter is
        // therefore raised to 900000 by reflection, which makes the next name
        // screenshot900001.png. The field is found by its name, so renaming it breaks this test.
        var platform = new NullPlatform();
        var runtime = new GameRuntime(platform);
        runtime.Scenes.Register("Any", scene => scene.AddRoot(new SceneObject("Aids")));
        runtime.Start("Any");
        runtime.Scenes.Active!.Roots[0].AddComponent(new TakeScreenshot());
        var host = new HeadlessHost(runtime);
        host.Step();
        // Far past any file a test machine's working folder holds.
        typeof(TakeScreenshot).GetField("screenshotCount", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(runtime.Scenes.Active!.Roots[0].GetComponent<TakeScreenshot>(), 900_000);

        PressF9(runtime, host);

        Assert.Equal("screenshot900001.png", Assert.Single(platform.Captures));
    }

    [Fact]
    public void TweenLogger_WritesValLinesFrom100To200_ForFiveSeconds_AndNothingElse()
    {
        var lines = new List<string>();
        var (runtime, host, platform) = Start(lines.Add, new TweenCameraPosRot());
        // Goes on well past the five seconds, so a tween that kept writing would show up as
        // surplus lines.
        host.Run(8);

        Assert.All(lines, l => Assert.StartsWith("Val: ", l, StringComparison.Ordinal));
        // The invariant culture keeps the decimal point readable on a machine whose own culture
        // uses a comma.
        var values = lines.Select(l => float.Parse(l["Val: ".Length..], CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(100f, values[0]);
        Assert.Equal(200f, values[^1]);
        // Both end values are written, 100 first and 200 last, which makes one line more than the
        // frames in five seconds.
        Assert.Equal(HeadlessHost.FramesFor(5) + 1, values.Count);
        Assert.Empty(platform.LogLines);
        Assert.Equal(0, runtime.Tweens.RunningCount);
    }

    [Fact]
    public void PlaceholderBehaviours_DoNothing()
    {
        var (runtime, host, platform) = Start(new bla(), new AfterPlay());
        host.Run(1);
        // A component that throws is looked for in Faults, since an exception in it need not reach
        // the test by itself.
        Assert.Empty(runtime.Faults);
        Assert.Empty(platform.LogLines);
    }
}
