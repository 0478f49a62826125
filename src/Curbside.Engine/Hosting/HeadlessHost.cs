namespace Curbside.Engine.Hosting;

/// <summary>
/// Runs a game with no window: frames of 1/60 s of real time (game time follows the time scale),
/// as fast as the machine allows. Tests drive it frame by frame with the same clock.
/// </summary>
public sealed class HeadlessHost
{
    public const double FrameSeconds = 1.0 / 60.0;

    public HeadlessHost(GameRuntime runtime) => Runtime = runtime;

    public GameRuntime Runtime { get; }

    /// <summary>Runs frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && !Runtime.QuitRequested; i++)
            Runtime.RunFrame(FrameSeconds);
    }

    /// <summary>Runs frames for this many seconds of real time (game time too, while running).</summary>
    public void Run(double seconds) => Step(FramesFor(seconds));

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var frames = FramesFor(maxSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
                return true;
            if (Runtime.QuitRequested)
                return false;
            Runtime.RunFrame(FrameSeconds);
        }

        return condition();
    }

    public static int FramesFor(double seconds) => (int)Math.Round(seconds / FrameSeconds);

    /// <summary>
    /// Runs until quit, or until <paramref name="seconds"/> of host time have passed (host time goes on
    /// while the game is frozen, so a failed stage still ends the run).
    /// </summary>
    public void RunToEnd(double? seconds)
    {
        var limit = seconds is { } s ? FramesFor(s) : long.MaxValue;
        for (long i = 0; i < limit && !Runtime.QuitRequested; i++)
            Runtime.RunFrame(FrameSeconds);
        Runtime.RequestQuit();
    }
}
