using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;
using Curbside.Game.Boot;
using Curbside.Game.Gameplay;
using Curbside.Game.Sound;
using Curbside.Game.Progress;

namespace Curbside.Game.Outcome;

/// <summary>
/// On the driven car: while it stays in a tagged parking spot, opens the next stage and runs a
/// 4 s hold; when the hold runs out the stage is complete and, once per load, pays its coins.
/// </summary>
public sealed class Parked : Component
{
    public const float HoldSeconds = 4f;

    /// <summary>The hold ticks this often, rising in pitch as the bar fills.</summary>
    public const float TickSeconds = 0.5f;

    // 200 float subtractions of 0.02 leave about 3e-6 behind; without this slack a 4 s hold
    // would take one step more than it promises.
    private const float RoundingSlack = 1e-4f;

    public SceneObject? CompletePanel;
    public SceneObject? ParkingBar;
    public SceneObject? ControllerButtons;

    /// <summary>Seconds the car must still stay in a spot; one value for the whole process.</summary>
    public static float Ttime = HoldSeconds;

    public bool Check;
    public int StageNum;

    private double _startTime;

    /// <summary>How the stage was finished, once it has been; empty before.</summary>
    public ParkingResult? Result { get; private set; }

    /// <summary>The result of the latest completion in this process, for the result panel.</summary>
    public static ParkingResult? LastResult { get; private set; }

    protected override void OnFirstFrame()
    {
        Ttime = HoldSeconds;
        _startTime = Time.Time;
        LastResult = null;
    }

    protected override void OnTriggerStay(Collider other)
    {
        // A demonstration opens nothing and pays nothing.
        if (Gameplay.Demonstration.Running)
            return;
        if (!ParkingSpots.TryGet(other.SceneObject.Tag, out var spot))
            return;
        if (spot.UnlockKey is { } key)
            Prefs.SetInt(key, 1);
        ParkingBar?.SetActive(true);
        // Asked first: the event's fields are an allocation nobody needs when no log is written.
        if (Ttime >= HoldSeconds && Runtime.Events.IsEnabled)
            Runtime.Events.Emit("parked", new { tag = spot.Tag });
        var before = Ttime;
        Ttime -= Time.DeltaTime;
        Tick(before, Ttime);
        if (Ttime <= RoundingSlack)
        {
            StageNum = spot.Tier;
            LevelComplete(spot.Code, other);
        }
    }

    protected override void OnTriggerLeft()
    {
        Ttime = HoldSeconds;
        ParkingBar?.SetActive(false);
    }

    private void LevelComplete(int code, Collider spot)
    {
        if (!Check)
            LastResult = Result = Measure(spot, code);
        CompletePanel?.SetActive(true);
        ParkingBar?.SetActive(false);
        GamePlayScript.Instance?.StopTimer();
        if (Check)
            return;
        Check = true;
        var paid = ParkingSpots.Coins(StageNum);
        Prefs.SetInt(PrefKeys.Coins, Progress.Coins.Add(Prefs.GetInt(PrefKeys.Coins), paid));
        var result = Result!.Value;
        StageRecords.For(Runtime).Submit(code, result.Stars, result.Seconds);
        Runtime.Events.Emit("complete", new { stage = code, coins = paid, offset = Math.Round(result.Offset, 3), angle = Math.Round(result.Angle, 2), stars = result.Stars });
        ControllerButtons?.SetActive(false);
        AdmobManager.Instance?.ShowInterstitialAd();
    }

    // A tick as the hold starts and at every half second it passes, until it is done.
    private void Tick(float before, float after)
    {
        if (after <= RoundingSlack)
            return;
        var started = before >= HoldSeconds;
        if (!started && MathF.Floor((before - RoundingSlack) / TickSeconds) == MathF.Floor((after - RoundingSlack) / TickSeconds))
            return;
        SoundCues.PlayHoldTick(Runtime, 1f - (after / HoldSeconds));
    }

    private ParkingResult Measure(Collider spot, int code)
    {
        var bay = spot.SceneObject;
        var (offset, angle) = ParkingResult.Measure(SceneObject.Position, SceneObject.Rotation, bay.Position, bay.Rotation);
        var crashes = SceneObject.GetComponent<LevelFail>()?.Crashes ?? 0;
        var seconds = Math.Max(0, Time.Time - _startTime);
        var stars = ParkingResult.StarsFor(crashes, offset, angle, seconds, StagePar.Of(GamePlayScript.Instance, code));
        return new ParkingResult(offset, angle, crashes, seconds, stars);
    }
}
