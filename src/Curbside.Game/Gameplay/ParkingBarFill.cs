using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;
using Curbside.Game.Outcome;

namespace Curbside.Game.Gameplay;

/// <summary>Fills the parking bar as the hold runs down: empty at 4 s left, full at 0.</summary>
public sealed class ParkingBarFill : Component
{
    public ProgressBar? Bar;

    protected override void OnUpdate() => Bar?.ShowRunDown(Parked.Ttime, Parked.HoldSeconds);
}
