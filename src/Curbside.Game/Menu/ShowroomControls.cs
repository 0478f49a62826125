using System.Globalization;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;
using Curbside.Game.Progress;

namespace Curbside.Game.Menu;

/// <summary>
/// Makes the showroom say what its buttons can do: the arrows at the ends of the row and a "Buy"
/// the coins do not cover look unavailable, and pressing such a "Buy" tells how many coins are
/// missing, while one they cover says the car is the player's now. Looks and words only: every
/// click still reaches the menu controller as before.
/// </summary>
public sealed class ShowroomControls : Component
{
    public const float AnswerSeconds = 2.5f;

    public Button? Left;
    public Button? Right;

    /// <summary>Parent of the price overlays, each holding its "CarLockN" button.</summary>
    public SceneObject? Prices;

    /// <summary>Shown for a moment with the answer to a "Buy" the coins do not cover.</summary>
    public SceneObject? AnswerPanel;
    public TextLabel? Answer;

    /// <summary>Shown for a moment after a purchase: the price overlay just vanishes otherwise.</summary>
    public SceneObject? BoughtPanel;
    public TextLabel? Bought;

    private readonly List<Button> _buy = [];
    private float _answerLeft;
    private Action<Button>? _listener;

    protected override void OnCreated()
    {
        if (Prices is not null)
            Prices.GetComponentsInChildren(_buy);
        _buy.RemoveAll(b => !b.ButtonName.StartsWith("CarLock", StringComparison.Ordinal));
        _listener = OnClicked;
        Runtime.Ui.Clicked += _listener;
    }

    protected override void OnDestroyed()
    {
        if (_listener is not null)
            Runtime.Ui.Clicked -= _listener;
    }

    protected override void OnUpdate()
    {
        if (Left is not null)
            Left.LooksUnavailable = MainMenuScript.CarNum <= 0;
        if (Right is not null)
            Right.LooksUnavailable = MainMenuScript.CarNum >= Roster.Cars - 1;
        var coins = Prefs.GetInt(PrefKeys.Coins);
        foreach (var b in _buy)
            b.LooksUnavailable = Missing(b, coins) > 0;
        if (_answerLeft > 0)
        {
            _answerLeft -= Time.RealDelta;
            if (_answerLeft <= 0)
            {
                AnswerPanel?.SetActive(false);
                BoughtPanel?.SetActive(false);
            }
        }
    }

    // The click is seen before the menu controller handles it, so the balance is the one it tests.
    private void OnClicked(Button button)
    {
        if (!SceneObject.ActiveInHierarchy || !_buy.Contains(button))
            return;
        var missing = Missing(button, Prefs.GetInt(PrefKeys.Coins));
        if (missing <= 0)
        {
            AnswerPanel?.SetActive(false);
            _answerLeft = 0;
            if (BoughtPanel is not null && CarOf(button) is var car and > 0)
            {
                if (Bought is not null)
                    Bought.Text = ShowroomCatalog.Describe(Runtime, $"cars/car{car}").Name + " is yours. Press Select to drive it.";
                BoughtPanel.SetActive(true);
                _answerLeft = AnswerSeconds;
            }

            return;
        }

        BoughtPanel?.SetActive(false);
        if (Answer is not null)
            Answer.Text = string.Create(CultureInfo.InvariantCulture, $"You need {missing:#,0} more coins. Park well to earn them.");
        AnswerPanel?.SetActive(true);
        _answerLeft = AnswerSeconds;
    }

    private static int Missing(Button buy, int coins) =>
        CarOf(buy) is var car and > 0 ? Math.Max(0, MainMenuScript.Price(car) - coins) : 0;

    private static int CarOf(Button buy) =>
        int.TryParse(buy.ButtonName.AsSpan("CarLock".Length), NumberStyles.None, CultureInfo.InvariantCulture, out var car) && Roster.IsCar(car) ? car : 0;
}
