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
/// stage, through the result panel's count-up and after it, on an untimed and a timed stage. The
/// stage is played once first, so what grows once per run (first calls, lists reaching their
/// size) has grown; bytes are counted, not time.
/// </summary>
public class SteadyFrameAllocationTests(ITestOutputHelper output)
{
    private const int MostOneOffFrames = 8;

    [Theory]
    [InlineData(11)]
    [InlineData(72)]
    public void SteadyFrames_AllocateNothing_DrivingAndAfterCompletion(int code)
    {
        var host = Stage(code);
        Play(host);
        GamePlayScript.Instance!.BtnArgs("Replay");
        host.Step(2);

        var (driving, drivingFrames, allocating, after) = Play(host);

        output.WriteLine($"stage {code}: {driving} B in {allocating} of {drivingFrames} driving frames, {after} B over the count-up and the seconds after");
        // Driving still meets a few one-off growths (the physics world's tables as the car meets
        // new things, the rear view's first showing), never an allocation that comes every frame.
        Assert.InRange(allocating, 0, MostOneOffFrames);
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
    private static (long Driving, int DrivingFrames, int AllocatingFrames, long After) Play(HeadlessHost host)
    {
        var autopilot = GamePlayScript.Instance?.Autopilot ?? throw new InvalidOperationException("no autopilot");
        var path = autopilot.Path;
        var expanded = autopilot.Planner.Expanded;
        long driving = 0;
        var frames = 0;
        var allocating = 0;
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
            driving += bytes;
            frames++;
            if (bytes > 0)
                allocating++;
        }

        Assert.NotNull(Parked.LastResult);
        host.Step();
        var at = GC.GetAllocatedBytesForCurrentThread();
        host.Step(HeadlessHost.FramesFor(4));
        return (driving, frames, allocating, GC.GetAllocatedBytesForCurrentThread() - at);
    }
}
