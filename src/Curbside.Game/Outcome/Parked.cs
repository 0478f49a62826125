using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;
using Curbside.Game.Boot;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Outcome;

/// <summary>
/// On the driven car: while it stays in a tagged parking spot, opens the next stage and runs a
/// 4 s hold; when the hold runs out the stage is complete and, once per load, pays its coins.
/// </summary>
public sealed class Parked : Component
{
    public const float HoldSeconds = 4f;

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

    protected override void OnFirstFrame() => Ttime = HoldSeconds;

    protected override void OnTriggerStay(Collider other)
    {
        if (!ParkingSpots.TryGet(other.SceneObject.Tag, out var spot))
            return;
        if (spot.UnlockKey is { } key)
            Prefs.SetInt(key, 1);
        ParkingBar?.SetActive(true);
        if (Ttime >= HoldSeconds)
            Runtime.Events.Emit("parked", new { tag = spot.Tag });
        Ttime -= Time.DeltaTime;
        if (Ttime <= RoundingSlack)
        {
            StageNum = spot.Tier;
            LevelComplete(spot.Code);
        }
    }

    protected override void OnTriggerLeft()
    {
        Ttime = HoldSeconds;
        ParkingBar?.SetActive(false);
    }

    private void LevelComplete(int code)
    {
        CompletePanel?.SetActive(true);
        ParkingBar?.SetActive(false);
        GamePlayScript.Instance?.StopTimer();
        if (Check)
            return;
        Check = true;
        var paid = ParkingSpots.Coins(StageNum);
        Prefs.SetInt("Coins", Progress.Coins.Add(Prefs.GetInt("Coins"), paid));
        Runtime.Events.Emit("complete", new { stage = code, coins = paid });
        ControllerButtons?.SetActive(false);
        AdmobManager.Instance?.ShowInterstitialAd();
    }
}
