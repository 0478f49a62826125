using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;
using Curbside.Engine.Vehicles;
using Curbside.Game.Gameplay;
using Curbside.Game.Sound;

namespace Curbside.Game.Outcome;

/// <summary>
/// On the driven car: every contact flashes the red image and counts; the third fails the stage
/// a second later. The countdown fails it at once through <see cref="LevelFailDelay"/>.
/// </summary>
public sealed class LevelFail : Component
{
    public const int CrashLimit = 3;
    public const float FlashSeconds = 0.4f;
    public const float FailDelaySeconds = 1f;

    public SceneObject? LevelFailPanel;
    public SceneObject? CrashPanel;
    public SceneObject? RedImage;
    public SceneObject? ContollerButton;
    public int Crashes;
    public TextLabel? NoOfCrashes;

    /// <summary>The failure component created last.</summary>
    public static LevelFail? Instance;

    private int _shownCrashes = int.MinValue;
    private bool _timedOut;

    /// <summary>Why the stage failed last ("crashes" or "time"); empty until it fails.</summary>
    public string FailReason { get; private set; } = "";

    protected override void OnCreated() => Instance = this;

    protected override void OnFirstFrame() => Crashes = 0;

    protected override void OnUpdate()
    {
        // The counter shows every contact, those in the second before the fail panel too.
        // Rebuilt only when the count changes, so steady frames allocate nothing.
        if (NoOfCrashes is null || Crashes == _shownCrashes)
            return;
        _shownCrashes = Crashes;
        NoOfCrashes.Text = Crashes.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnContactBegan(Collision collision)
    {
        // The demonstration's touches are not the player's crashes.
        if (Gameplay.Demonstration.Running)
            return;
        Crashes += 1;
        // What was hit makes a bug report reproducible.
        Runtime.Events.Emit("crash", new { count = Crashes, with = collision.Other.Path });
        RedImage?.SetActive(true);
        SoundCues.PlayCrash(Runtime, ImpactSpeed());
        Invoke("RedImageOff", FlashSeconds);
        if (Crashes == CrashLimit)
            Invoke("LevelFailDelay", FailDelaySeconds);
    }

    /// <summary>Freezes the game, shows the fail panel, hides the driving controls and stops the countdown.</summary>
    public void LevelFailDelay()
    {
        FailReason = _timedOut ? "time" : "crashes";
        Runtime.Events.Emit("fail", new { reason = FailReason });
        _timedOut = false;
        Time.TimeScale = 0f;
        LevelFailPanel?.SetActive(true);
        SoundCues.Play(Runtime, SoundCues.Fail);
        ContollerButton?.SetActive(false);
        GamePlayScript.Instance?.StopTimer();
    }

    /// <summary>The countdown ran out: the same failure, reported as a timeout.</summary>
    internal void FailByTimeout()
    {
        _timedOut = true;
        LevelFailDelay();
    }

    private void RedImageOff() => RedImage?.SetActive(false);

    // Contacts are reported after the world step; the car's own speed is still the one it hit with.
    private float ImpactSpeed()
    {
        var car = SceneObject.GetComponent<RaycastCar>();
        var body = car?.Body ?? SceneObject.GetComponent<RigidBody>();
        return Math.Max(MathF.Abs(car?.ForwardSpeed ?? 0f), body?.Velocity.Length() ?? 0f);
    }
}
