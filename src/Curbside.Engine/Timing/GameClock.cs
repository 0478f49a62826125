namespace Curbside.Engine.Timing;

/// <summary>
/// Game and real time of the running game. Nothing here reads the wall clock: the host
/// advances it once per frame, so tests can jump time exactly.
/// </summary>
public sealed class GameClock
{
    /// <summary>Length of one physics step in seconds of game time.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Most physics steps run in one frame; the rest of a long frame is dropped so a stall cannot snowball.</summary>
    public const int MaxStepsPerFrame = 8;

    // Tolerance for "is it due yet": 1/60 s frames summed in doubles drift by far less than this.
    internal const double Epsilon = 1e-6;

    private float _timeScale = 1f;
    private double _physicsTime;

    /// <summary>Seconds of game time since start: frozen while the time scale is 0. Inside a physics step, the time of that step.</summary>
    public double Time => InPhysicsStep ? _physicsTime : FrameTime;

    /// <summary>Game time of the current frame.</summary>
    public double FrameTime { get; private set; }

    /// <summary>Seconds of real time since start; goes on whatever the time scale.</summary>
    public double RealTime { get; private set; }

    /// <summary>Game time since the previous frame; inside a physics step, the length of that step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedStep : FrameDelta;

    /// <summary>Game time since the previous frame, whatever is running.</summary>
    public float FrameDelta { get; private set; }

    /// <summary>Real time since the previous frame.</summary>
    public float RealDelta { get; private set; }

    /// <summary>Number of the current frame, from 1.</summary>
    public long Frame { get; private set; }

    /// <summary>True while physics handlers run.</summary>
    public bool InPhysicsStep { get; private set; }

    /// <summary>1 running, 0 frozen. Values in between slow the game down.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    internal double PhysicsAccumulator { get; set; }

    /// <summary>Starts a new frame that lasts <paramref name="realSeconds"/> of real time.</summary>
    internal void BeginFrame(double realSeconds)
    {
        if (!(realSeconds >= 0) || double.IsInfinity(realSeconds))
            realSeconds = 0;
        Frame++;
        RealDelta = (float)realSeconds;
        RealTime += realSeconds;
        var game = realSeconds * _timeScale;
        FrameDelta = (float)game;
        FrameTime += game;
        PhysicsAccumulator += game;
    }

    internal void EnterPhysicsStep()
    {
        _physicsTime += FixedStep;
        InPhysicsStep = true;
    }

    internal void LeavePhysicsStep() => InPhysicsStep = false;

    // Past the step cap the rest of the frame is dropped; physics time catches up so step times stay
    // within the frame they belong to.
    internal void DropPhysicsBacklog()
    {
        PhysicsAccumulator = 0;
        _physicsTime = FrameTime;
    }

    /// <summary>Game time that physics has reached; lags the frame time by less than one step.</summary>
    public double PhysicsTime => _physicsTime;
}
