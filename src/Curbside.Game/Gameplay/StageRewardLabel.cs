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
    private string[] _earned = [];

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
            var reward = _reward;
            _earned = CountUpSteps.Texts(e => EarnedText(Coins(reward, e)));
            if (Earned is not null)
                Earned.Text = _earned[0];
            return;
        }

        if (_counted >= _reward)
            return;
        _elapsed += Runtime.Clock.RealDelta;
        var step = CountUpSteps.StepAt(_elapsed);
        var now = Coins(_reward, CountUpSteps.Share(step));
        if (now == _counted)
            return;
        SoundCues.PlayCoinsCounted(Runtime, _counted, now);
        _counted = now;
        if (Earned is not null)
            Earned.Text = _earned.Length > step ? _earned[step] : EarnedText(now);
    }

    private static int Coins(int reward, float share) => share >= 1 ? reward : (int)(reward * share);

    private static string EarnedText(int coins) => string.Create(CultureInfo.InvariantCulture, $"+{coins} coins");

    private void ShowEarned(int coins)
    {
        if (Earned is not null)
            Earned.Text = EarnedText(coins);
    }
}
