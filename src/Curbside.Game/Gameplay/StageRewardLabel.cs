using System.Globalization;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;
using Curbside.Game.Outcome;
using Curbside.Game.Progress;

namespace Curbside.Game.Gameplay;

/// <summary>
/// Writes what the launched stage pays and the coins held into its label when the complete panel
/// opens: "+600 coins" and "Balance: 1,850 coins".
/// </summary>
public sealed class StageRewardLabel : Component
{
    public TextLabel? Earned;
    public TextLabel? Total;

    private int _shownCoins = int.MinValue;

    // The panel opens just before the coins are paid, so the total follows the store.
    protected override void OnUpdate()
    {
        var held = Prefs.GetInt(PrefKeys.Coins);
        if (held == _shownCoins)
            return;
        _shownCoins = held;
        var code = Prefs.GetInt(PrefKeys.StageCode);
        var coins = StageId.TryFromCode(code, out var stage) && ParkingSpots.TryGet(stage.Name, out var spot) ? ParkingSpots.Coins(spot.Tier) : 0;
        if (Earned is not null)
            Earned.Text = $"+{coins} coins";
        if (Total is not null)
            Total.Text = string.Create(CultureInfo.InvariantCulture, $"Balance: {held:#,0} coins");
    }
}
