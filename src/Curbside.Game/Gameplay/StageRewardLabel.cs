using System.Globalization;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;
using Curbside.Game.Outcome;
using Curbside.Game.Progress;
using Curbside.Game.Sound;

namespace Curbside.Game.Gameplay;

/// <summary>
/// Writes what the launched stage pays and the coins held into its label when the complete panel
/// opens: "+600 coins" and "Balance: 1,850 coins". The reward counts up from "+0 coins" with the
/// panel's other figures, chiming once for every hundred it passes.
/// </summary>
public sealed class StageRewardLabel : Component
{
    public TextLabel? Earned;
    public TextLabel? Total;

    private int _shownCoins = int.MinValue;
    private ParkingResult? _counting;
    private float _elapsed;
    private int _reward;
    private int _counted = -1;

    // The panel opens just before the coins are paid, so the total follows the store.
    protected override void OnUpdate()
    {
        var held = Prefs.GetInt(PrefKeys.Coins);
        if (held != _shownCoins)
        {
            _shownCoins = held;
            var code = Prefs.GetInt(PrefKeys.StageCode);
            _reward = StageId.TryFromCode(code, out var stage) && ParkingSpots.TryGet(stage.Name, out var spot) ? ParkingSpots.Coins(spot.Tier) : 0;
            if (Total is not null)
                Total.Text = string.Create(CultureInfo.InvariantCulture, $"Balance: {held:#,0} coins");
            if (_counted < 0)
                ShowEarned(_reward);
        }

        CountUp();
    }

    // Counted along the same eased curve as the result panel's figures, in real time.
    private void CountUp()
    {
        var result = Parked.LastResult;
        if (result is null)
            return;
        if (_counting != result)
        {
            _counting = result;
            _elapsed = 0;
            _counted = 0;
            ShowEarned(0);
            return;
        }

        if (_counted >= _reward)
            return;
        _elapsed += Runtime.Clock.RealDelta;
        var k = Math.Clamp(_elapsed / StageResultPanel.CountSeconds, 0f, 1f);
        var eased = 1f - ((1f - k) * (1f - k));
        var now = k >= 1 ? _reward : (int)(_reward * eased);
        if (now == _counted)
            return;
        SoundCues.PlayCoinsCounted(Runtime, _counted, now);
        _counted = now;
        ShowEarned(now);
    }

    private void ShowEarned(int coins)
    {
        if (Earned is not null)
            Earned.Text = string.Create(CultureInfo.InvariantCulture, $"+{coins} coins");
    }
}
