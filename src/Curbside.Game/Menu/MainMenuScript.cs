using System.Globalization;
using Curbside.Engine.Audio;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;
using Curbside.Game.Progress;

namespace Curbside.Game.Menu;

/// <summary>
/// The menu scene's controller: rebuilds the screens from the saved progress on its first frame,
/// keeps the coin label and price overlays current, and runs every menu button.
/// </summary>
public sealed class MainMenuScript : Component, IButtonHandler
{
    public const int CarCount = 8;

    private static readonly string[] PurchaseButtons = [.. Enumerable.Range(2, CarCount - 1).Select(c => "CarLock" + c)];

    private static readonly string[] StageButtons =
        [.. Enumerable.Range(1, CarCount).SelectMany(c => Enumerable.Range(1, 5).Select(s => StageCodes.Name(c, s)))];

    public SceneObject Vehicles = null!;
    public SceneObject Prices = null!;
    public SceneObject CarsLevels = null!;
    public SceneObject MainMenuPanel = null!;
    public SceneObject CarSelectionPanel = null!;
    public SceneObject LevelSelectionPanel = null!;
    public SceneObject SettingsPanel = null!;
    public SceneObject LoadingPanel = null!;
    public SceneObject ExitPanel = null!;
    public SceneObject Car1Stages = null!;
    public SceneObject Car2Stages = null!;
    public SceneObject Car3Stages = null!;
    public SceneObject Car4Stages = null!;
    public SceneObject Car5Stages = null!;
    public SceneObject Car6Stages = null!;
    public SceneObject Car7Stages = null!;
    public SceneObject Car8Stages = null!;
    public TextLabel Coins = null!;

    /// <summary>Showroom index, car number − 1; lives for the process so the menu comes back to the last car.</summary>
    public static int CarNum;

    public AudioSource Click = null!;
    public SceneObject SoundOn = null!;
    public SceneObject SoundOff = null!;
    public bool TimeTeller;
    public bool ThreeTimes;

    /// <summary>The controller of the latest menu start-up; the gameplay scene reads its flags after the menu is gone.</summary>
    public static MainMenuScript? Instance;

    // The label is rewritten only when the balance changes, so the refresh allocates nothing.
    private int _shownCoins;
    private bool _coinsShown;

    /// <summary>The car price: 500 × car number.</summary>
    public static int Price(int car) => 500 * car;

    protected override void OnFirstFrame()
    {
        Instance = this;
        TimeTeller = false;
        ThreeTimes = false;
        Prefs.SetInt("Car", CarNum + 1);
        Vehicles.GetChild(CarNum).SetActive(true);
        if (Prefs.GetInt("SoundOn") == 1)
        {
            SoundOn.SetActive(false);
            SoundOff.SetActive(true);
        }

        if (Prefs.GetInt("SoundOff") == 1)
        {
            SoundOn.SetActive(true);
            SoundOff.SetActive(false);
        }

        HideBoughtPriceOverlays();
        RestoreStageLocks();
        if (Prefs.GetInt("CarSel") == 1)
        {
            MainMenuPanel.SetActive(false);
            CarSelectionPanel.SetActive(true);
            Prefs.SetInt("CarSel", 0);
        }
    }

    protected override void OnUpdate()
    {
        var coins = Prefs.GetInt("Coins");
        if (!_coinsShown || coins != _shownCoins)
        {
            Coins.Text = coins.ToString(CultureInfo.InvariantCulture);
            _shownCoins = coins;
            _coinsShown = true;
        }

        HideBoughtPriceOverlays();
    }

    public void BtnArgs(string BtnName)
    {
        for (var c = 2; c <= CarCount; c++)
        {
            if (BtnName == PurchaseButtons[c - 2])
                Purchase(c);
        }

        if (BtnName == "Play")
        {
            Click.Play();
            MainMenuPanel.SetActive(false);
            CarSelectionPanel.SetActive(true);
        }

        if (BtnName == "Left")
        {
            Click.Play();
            Vehicles.GetChild(CarNum).SetActive(false);
            CarNum--;
            if (CarNum < 0)
                CarNum = 0;
            Vehicles.GetChild(CarNum).SetActive(true);
            SwitchPriceOverlay();
        }

        if (BtnName == "Right")
        {
            Click.Play();
            Vehicles.GetChild(CarNum).SetActive(false);
            CarNum++;
            if (CarNum >= CarCount)
                CarNum = CarCount - 1;
            Vehicles.GetChild(CarNum).SetActive(true);
            SwitchPriceOverlay();
        }

        if (BtnName == "Select")
        {
            Click.Play();
            var c = Prefs.GetInt("Car");
            if (c is >= 1 and <= CarCount)
            {
                for (var i = 0; i < CarCount; i++)
                    CarsLevels.GetChild(i).SetActive(false);
                CarsLevels.GetChild(c - 1).SetActive(true);
            }

            CarSelectionPanel.SetActive(false);
            LevelSelectionPanel.SetActive(true);
        }

        for (var i = 0; i < StageButtons.Length; i++)
        {
            if (BtnName == StageButtons[i])
                LaunchStage(i / 5 + 1, i % 5 + 1);
        }

        if (BtnName == "CSBack")
        {
            Click.Play();
            MainMenuPanel.SetActive(true);
            CarSelectionPanel.SetActive(false);
        }

        if (BtnName == "LSBack")
        {
            Click.Play();
            CarSelectionPanel.SetActive(true);
            LevelSelectionPanel.SetActive(false);
        }

        if (BtnName == "Settings")
        {
            Click.Play();
            SettingsPanel.SetActive(true);
        }

        if (BtnName == "SettingsBack")
        {
            Click.Play();
            SettingsPanel.SetActive(false);
        }

        if (BtnName == "SoundOff")
        {
            Click.Play();
            Audio.Paused = false;
            SoundOff.SetActive(false);
            SoundOn.SetActive(true);
            Prefs.SetInt("SoundOn", 0);
            Prefs.SetInt("SoundOff", 1);
        }

        if (BtnName == "SoundOn")
        {
            Click.Play();
            Audio.Paused = true;
            SoundOff.SetActive(true);
            SoundOn.SetActive(false);
            Prefs.SetInt("SoundOff", 0);
            Prefs.SetInt("SoundOn", 1);
        }

        if (BtnName == "Exit")
        {
            Click.Play();
            ExitPanel.SetActive(true);
        }

        if (BtnName == "Yes")
        {
            Click.Play();
            // Saves the preferences before the game ends.
            Runtime.RequestQuit();
        }

        if (BtnName == "No")
        {
            Click.Play();
            ExitPanel.SetActive(false);
            MainMenuPanel.SetActive(true);
        }

        if (BtnName == "PP")
            Platform.OpenUrl(MenuLinks.PrivacyPolicy);

        if (BtnName == "RateUs")
        {
            Click.Play();
            Platform.OpenUrl(MenuLinks.StoreListing);
        }
    }

    /// <summary>Kept for scene controls bound to it; it has nothing to do.</summary>
    public void ShowAd()
    {
    }

    private void Purchase(int car)
    {
        Click.Play();
        if (Prefs.GetInt("Coins") < Price(car))
            return;
        Prefs.SetInt(PurchaseButtons[car - 2], 1);
        Prices.GetChild(car - 2).SetActive(false);
        Prefs.SetInt("Coins", Prefs.GetInt("Coins") - Price(car));
    }

    private void SwitchPriceOverlay()
    {
        var c = CarNum + 1;
        Prefs.SetInt("Car", c);
        for (var i = 0; i < CarCount - 1; i++)
            Prices.GetChild(i).SetActive(false);
        if (c is >= 2 and <= CarCount)
            Prices.GetChild(c - 2).SetActive(true);
    }

    private void LaunchStage(int car, int stage)
    {
        Click.Play();
        LoadingPanel.SetActive(true);
        Scenes.LoadSceneAsync("GamePlay");
        var code = StageCodes.Code(car, stage);
        Prefs.SetInt("CarNumStageNum", code);
        var minutes = StageCodes.Minutes(code);
        if (minutes > 0)
            Prefs.SetInt("TimeSaver", minutes);
        if (code == 11)
            ThreeTimes = true;
        if (code == 41)
            TimeTeller = true;
    }

    private void HideBoughtPriceOverlays()
    {
        for (var c = 2; c <= CarCount; c++)
        {
            if (Prefs.GetInt(PurchaseButtons[c - 2]) == 1)
                Prices.GetChild(c - 2).SetActive(false);
        }
    }

    private void RestoreStageLocks()
    {
        for (var c = 1; c <= CarCount; c++)
        {
            var holder = StagesOf(c);
            for (var s = 2; s <= 5; s++)
            {
                if (Prefs.GetInt(StageCodes.UnlockKey(c, s)) == 1)
                    holder.GetChild(s + 3).SetActive(false);
            }
        }
    }

    private SceneObject StagesOf(int car) => car switch
    {
        1 => Car1Stages,
        2 => Car2Stages,
        3 => Car3Stages,
        4 => Car4Stages,
        5 => Car5Stages,
        6 => Car6Stages,
        7 => Car7Stages,
        _ => Car8Stages,
    };
}
