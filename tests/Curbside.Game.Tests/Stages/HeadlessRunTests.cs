using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Vehicles;
using Curbside.Game.Sound;
using Curbside.Game.Tests.Gameplay;

namespace Curbside.Game.Tests.Stages;

/// <summary>
/// A run with no window places no camera, builds no guide lines and casts no sensor rays that
/// nobody sees or hears. The game must not notice: the same events at the same game times.
/// </summary>
public class HeadlessRunTests
{
    [Theory]
    [InlineData(72)]
    [InlineData(51)]
    public void Stage_LogsTheSameEvents_WithOrWithoutViewWork(int code)
    {
        var window = Drive(code, view: true, sound: true);
        var headlessWithLog = Drive(code, view: false, sound: true);
        var headless = Drive(code, view: false, sound: false);

        Assert.Contains(window.Lines, e => e.Contains("\"type\":\"complete\"", StringComparison.Ordinal));
        // The sensors are heard, so their beeps are there to compare.
        Assert.Contains(window.Lines, e => e.Contains(ParkingSensorSounds.BeepClip, StringComparison.Ordinal) || e.Contains(ParkingSensorSounds.ToneClip, StringComparison.Ordinal));
        Assert.Equal(window.Lines, headlessWithLog.Lines);
        // With nothing listening no sound plays at all; everything else is the same.
        Assert.Equal(window.Lines.Where(IsNotSound), headless.Lines.Where(IsNotSound));
        Assert.True(window.CameraMoved, "the window's cameras followed the car");
        Assert.False(headless.CameraMoved, "a headless run placed a camera");
    }

    private static bool IsNotSound(string line) => !line.Contains("\"type\":\"sound\"", StringComparison.Ordinal);

    private sealed record Run(List<string> Lines, bool CameraMoved);

    private static Run Drive(int code, bool view, bool sound)
    {
        var h = GameplayHarness.Content(code, autopilot: true, before: runtime =>
        {
            runtime.HasView = view;
            GameSounds.Attach(runtime);
            if (sound)
                runtime.Audio.Backend = new DiscardingAudioBackend();
        });
        var chase = h.ActiveCar.GetComponentInChildren<ChaseCamera>()!;
        var start = chase.SceneObject.LocalPosition;
        Assert.True(h.Host.RunUntil(() => h.Events.OfType("complete").Count > 0, 150), $"stage {code} was not completed");
        h.Host.Run(2);
        return new Run([.. h.Events.Recorded], chase.SceneObject.LocalPosition != start);
    }
}
