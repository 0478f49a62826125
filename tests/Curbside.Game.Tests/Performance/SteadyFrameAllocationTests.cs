using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Hosting;
using Curbside.Engine.Scenes.Files;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;
using Curbside.Game.Outcome;
using Curbside.Game.Sound;
using Curbside.Game.Tests.Gameplay;
using Xunit.Abstractions;

namespace Curbside.Game.Tests.Performance;

/// <summary>
/// Frames in steady play allocate nothing on the managed heap: while the autopilot drives a
/// stage (the countdown's start, the rear view's showing and the physics world's pair table
/// included), through the result panel's count-up and after it, on an untimed stage, two timed
/// ones and one on a parking deck. The stage is played once first, so what grows once per run (first calls, lists
/// reaching their size) has grown; bytes are counted, not time.
/// </summary>
public class SteadyFrameAllocationTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(11)]
    [InlineData(41)]
    [InlineData(72)]
    // On a parking deck every sound plays in the deck's room: the sensors' beeps while driving.
    [InlineData(45)]
    public void SteadyFrames_AllocateNothing_DrivingAndAfterCompletion(int code)
    {
        var host = Stage(code);
        Play(host);
        GamePlayScript.Instance!.BtnArgs("Replay");
        // The stage's first second is its start, not steady play: the props settle onto the
        // ground and Jitter2 fills the new bodies' contact tables.
        host.Step(HeadlessHost.FramesFor(1));

        var (driving, drivingFrames, after) = Play(host);

        output.WriteLine($"stage {code}: {driving.Sum(f => f.Bytes)} B in {driving.Count} of {drivingFrames} driving frames, {after} B over the count-up and the seconds after");
        Assert.True(driving.Count == 0, $"stage {code} allocated while driving: {string.Join(", ", driving.Select(f => $"{f.Bytes} B at {f.Time:F2} s {f.Where}"))}");
        Assert.Equal(0, after);
    }

    private static HeadlessHost Stage(int code)
    {
        GameplayHarness.ResetStatics();
        var root = Path.Combine(AppContext.BaseDirectory, "content");
        // As a window runs it, with nothing writing events: the view's work and the sounds included.
        var runtime = new GameRuntime { ContentRoot = root, AutopilotEnabled = true };
        runtime.Ads = new HouseAds(runtime);
        ContentLibrary.Load(root, [typeof(GamePlayScript).Assembly, typeof(GameRuntime).Assembly]).RegisterScenes(runtime.Scenes);
        runtime.Audio.Backend = new DiscardingAudioBackend();
        GameSounds.Attach(runtime);
        GameplayHarness.WriteLaunchKeys(runtime, code);
        Assert.True(runtime.Start("GamePlay"));
        var host = new HeadlessHost(runtime);
        host.Step();
        return host;
    }

    // Drives to the bay and through the completion; counts the bytes of the driving frames (less
    // the ones the autopilot planned in, and the frame it arrived on) and of the frames after the
    // one the result came in on.
    private static (List<(double Time, long Bytes, string Where)> Allocating, int DrivingFrames, long After) Play(HeadlessHost host)
    {
        var autopilot = GamePlayScript.Instance?.Autopilot ?? throw new InvalidOperationException("no autopilot");
        var path = autopilot.Path;
        var expanded = autopilot.Planner.Expanded;
        // Room for every frame, so the list never grows inside a counted frame.
        var driving = new List<(double Time, long Bytes, string Where)>(HeadlessHost.FramesFor(150));
        var frames = 0;
        for (var f = 0; f < HeadlessHost.FramesFor(150) && Parked.LastResult is null; f++)
        {
            var state = autopilot.State;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var planned = !ReferenceEquals(path, autopilot.Path) || expanded != autopilot.Planner.Expanded;
            path = autopilot.Path;
            expanded = autopilot.Planner.Expanded;
            if (planned || state != autopilot.State || Parked.LastResult is not null)
                continue;
            frames++;
            if (bytes > 0)
                driving.Add((host.Runtime.Clock.FrameTime, bytes, $"frame {f} {autopilot.State}"));
        }

        Assert.NotNull(Parked.LastResult);
        host.Step();
        var at = GC.GetAllocatedBytesForCurrentThread();
        host.Step(HeadlessHost.FramesFor(4));
        return (driving, frames, GC.GetAllocatedBytesForCurrentThread() - at);
    }
}
