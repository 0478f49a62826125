/*
 * Runs the menu from button names: each press arrives in BtnArgs, which switches panels, moves
 * along the showroom, buys a car or launches a stage. Lasting state is kept in Prefs, while the
 * car on show is a static index that outlives the scene. The first frame applies both to the
 * scene's objects, and each update refreshes the coin label and hides the price overlays of bought
 * cars. Scene objects are reached through Show and Child, which do nothing for a missing one.
 */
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
    public const int CarCount = Roster.Cars;

    /// <summary>
    /// The second argument of Range is a count, so this covers cars 2 to CarCount and car c sits at
    /// index c - 2. Each string is both the name of the buy button and the preference key that
    /// records the purchase.
    /// </summary>
    private static readonly string[] PurchaseButtons = [.. Enumerable.Range(2, CarCount - 1).Select(PrefKeys.CarLock)];

    /// <summary>
    /// BtnArgs works out car and stage from the position in this array, so the roster must list
    /// five stages per car, in car order.
    /// </summary>
    private static readonly string[] StageButtons =
        [.. Roster.Stages.Select(s => s.Name)];

    public SceneObject? Vehicles;
    public SceneObject? Prices;
    public SceneObject? CarsLevels;
    public SceneObject? MainMenuPanel;
    public SceneObject? CarSelectionPanel;
    public SceneObject? LevelSelectionPanel;
    public SceneObject? SettingsPanel;
    public SceneObject? LoadingPanel;
    public SceneObject? ExitPanel;
    public SceneObject? Car1Stages;
    public SceneObject? Car2Stages;
    public SceneObject? Car3Stages;
    public SceneObject? Car4Stages;
    public SceneObject? Car5Stages;
    public SceneObject? Car6Stages;
    public SceneObject? Car7Stages;
    public SceneObject? Car8Stages;
    public TextLabel? Coins;

    /// <summary>Showroom index, car number − 1; lives for the process so the menu comes back to the last car.</summary>
    public static int CarNum;

    public AudioSource? Click;
    public SceneObject? SoundOn;
    public SceneObject? SoundOff;
    public bool TimeTeller;
    public bool ThreeTimes;

    /// <summary>The controller of the latest menu start-up; the gameplay scene reads its flags after the menu is gone.</summary>
    public static MainMenuScript? Instance;

    // The label is rewritten only when the balance changes, so the refresh allocates nothing.
    private int _shownCoins;
    /// <summary>
    /// Needed because _shownCoins starts at 0: without it a balance of 0 would never be written to
    /// the label.
    /// </summary>
    private bool _coinsShown;

    /// <summary>The car price: 500 × car number.</summary>
    public static int Price(int car) => 500 * car;

    protected override void OnCreated() => ReportBrokenContent();

    protected override void OnFirstFrame()
    {
        Instance = this;
        TimeTeller = false;
        ThreeTimes = false;
        // The saved car number follows the static index, not the other way round, so a new process
        // starts at car 1 whatever was saved before.
        Prefs.SetInt(PrefKeys.Car, CarNum + 1);
        Show(Child(Vehicles, CarNum), true);
        // The two sound keys record which button was pressed last: SoundOn = 1 means the sound was
        // switched off, so the SoundOff object is the one to show. With neither key at 1 the
        // scene's own state stays.
        if (Prefs.GetInt(PrefKeys.SoundOn) == 1)
        {
            Show(SoundOn, false);
            Show(SoundOff, true);
        }

        if (Prefs.GetInt(PrefKeys.SoundOff) == 1)
        {
            Show(SoundOn, true);
            Show(SoundOff, false);
        }

        HideBoughtPriceOverlays();
        RestoreStageLocks();
        // A one-time request to open on car selection; it is cleared at once so the next start-up
        // shows the main panel again.
        if (Prefs.GetInt(PrefKeys.CarSel) == 1)
        {
            Show(MainMenuPanel, false);
            Show(CarSelectionPanel, true);
            Prefs.SetInt(PrefKeys.CarSel, 0);
        }
    }

    protected override void OnUpdate()
    {
        var coins = Prefs.GetInt(PrefKeys.Coins);
        if (Coins is not null && (!_coinsShown || coins != _shownCoins))
        {
            Coins.Text = coins.ToString(CultureInfo.InvariantCulture);
            _shownCoins = coins;
            _coinsShown = true;
        }

        // Must run every frame, because SwitchPriceOverlay shows the overlay of the chosen car
        // without asking whether it is bought.
        HideBoughtPriceOverlays();
    }

    /// <summary>
    /// The tests are separate ifs on exact names rather than a chain, and a name that matches none
    /// of them does nothing.
    /// </summary>
    public void BtnArgs(string BtnName)
    {
        for (var c = 2; c <= CarCount; c++)
        {
            if (BtnName == PurchaseButtons[c - 2])
                Purchase(c);
        }

        if (BtnName == "Play")
        {
            Click?.Play();
            Show(MainMenuPanel, false);
            Show(CarSelectionPanel, true);
        }

        if (BtnName == "Left")
        {
            Click?.Play();
            // The old car is hidden before the index moves and the new one shown after it is
            // clamped. At the first car the index goes 0, -1, 0, so the same car is hidden and
            // shown again.
            Show(Child(Vehicles, CarNum), false);
            CarNum--;
            if (CarNum < 0)
                CarNum = 0;
            Show(Child(Vehicles, CarNum), true);
            SwitchPriceOverlay();
        }

        if (BtnName == "Right")
        {
            Click?.Play();
            Show(Child(Vehicles, CarNum), false);
            CarNum++;
            if (CarNum >= CarCount)
                CarNum = CarCount - 1;
            Show(Child(Vehicles, CarNum), true);
            SwitchPriceOverlay();
        }

        if (BtnName == "Select")
        {
            Click?.Play();
            var c = Prefs.GetInt(PrefKeys.Car);
            // A saved number outside the roster leaves the stage groups as they are, but the level
            // panel still opens.
            if (c is >= 1 and <= CarCount)
            {
                for (var i = 0; i < CarCount; i++)
                    Show(Child(CarsLevels, i), false);
                Show(Child(CarsLevels, c - 1), true);
            }

            Show(CarSelectionPanel, false);
            Show(LevelSelectionPanel, true);
        }

        for (var i = 0; i < StageButtons.Length; i++)
        {
            // Index 7 gives 7 / 5 + 1 = car 2 and 7 % 5 + 1 = stage 3.
            if (BtnName == StageButtons[i])
                LaunchStage(i / 5 + 1, i % 5 + 1);
        }

        if (BtnName == "CSBack")
        {
            Click?.Play();
            Show(MainMenuPanel, true);
            Show(CarSelectionPanel, false);
        }

        if (BtnName == "LSBack")
        {
            Click?.Play();
            Show(CarSelectionPanel, true);
            Show(LevelSelectionPanel, false);
        }

        if (BtnName == "Settings")
        {
            Click?.Play();
            Show(SettingsPanel, true);
        }

        if (BtnName == "SettingsBack")
        {
            Click?.Play();
            Show(SettingsPanel, false);
        }

        // The button is named for the state it shows, so pressing SoundOff turns the sound back on
        // and pressing SoundOn pauses it. Both keys are written together so that just one of them
        // is 1.
        if (BtnName == "SoundOff")
        {
            Click?.Play();
            Audio.Paused = false;
            Show(SoundOff, false);
            Show(SoundOn, true);
            Prefs.SetInt(PrefKeys.SoundOn, 0);
            Prefs.SetInt(PrefKeys.SoundOff, 1);
        }

        if (BtnName == "SoundOn")
        {
            Click?.Play();
            Audio.Paused = true;
            Show(SoundOff, true);
            Show(SoundOn, false);
            Prefs.SetInt(PrefKeys.SoundOff, 0);
            Prefs.SetInt(PrefKeys.SoundOn, 1);
        }

        if (BtnName == "Exit")
        {
            Click?.Play();
            Show(ExitPanel, true);
        }

        if (BtnName == "Yes")
        {
            Click?.Play();
            // Saves the preferences before the game ends.
            Runtime.RequestQuit();
        }

        if (BtnName == "No")
        {
            Click?.Play();
            Show(ExitPanel, false);
            Show(MainMenuPanel, true);
        }

        if (BtnName == "PP")
            Platform.OpenUrl(MenuLinks.PrivacyPolicy);

        if (BtnName == "RateUs")
        {
            Click?.Play();
            Platform.OpenUrl(MenuLinks.StoreListing);
        }
    }

    /// <summary>Kept for scene controls bound to it; it has nothing to do.</summary>
    public void ShowAd()
    {
    }

    /// <summary>
    /// A balance equal to the price is enough: with 1200 coins, car 2 costs 1000 and leaves 200.
    /// Too few coins end the call after the click sound, with nothing changed. Hiding the overlay
    /// also takes away the buy button it holds.
    /// </summary>
    private void Purchase(int car)
    {
        Click?.Play();
        if (Prefs.GetInt(PrefKeys.Coins) < Price(car))
            return;
        Prefs.SetInt(PurchaseButtons[car - 2], 1);
        Show(Child(Prices, car - 2), false);
        Prefs.SetInt(PrefKeys.Coins, Prefs.GetInt(PrefKeys.Coins) - Price(car));
    }

    /// <summary>
    /// Saves the car on show as the chosen one and leaves at most its own overlay visible. Overlay
    /// 0 belongs to car 2, since car 1 has no price.
    /// </summary>
    private void SwitchPriceOverlay()
    {
        var c = CarNum + 1;
        Prefs.SetInt(PrefKeys.Car, c);
        for (var i = 0; i < CarCount - 1; i++)
            Show(Child(Prices, i), false);
        if (c is >= 2 and <= CarCount)
            Show(Child(Prices, c - 2), true);
    }

    private void LaunchStage(int car, int stage)
    {
        Click?.Play();
        Show(LoadingPanel, true);
        Scenes.LoadSceneAsync("GamePlay");
        var code = StageCodes.Code(car, stage);
        Prefs.SetInt(PrefKeys.StageCode, code);
        // An untimed stage leaves TimeSaver at its earlier value, so that key alone does not tell
        // whether the stage has a limit.
        var minutes = StageCodes.Minutes(code);
        if (minutes > 0)
            Prefs.SetInt(PrefKeys.TimeSaver, minutes);
        SetGuidance(this, code);
    }

    /// <summary>The guidance flags a stage button sets: stage 11 shows how to drive, stage 41 how the clock works.</summary>
    internal static void SetGuidance(MainMenuScript menu, int code)
    {
        // Flags are only raised here; OnFirstFrame lowers them when a menu starts.
        if (code == 11)
            menu.ThreeTimes = true;
        if (code == 41)
            menu.TimeTeller = true;
    }

    private static void Show(SceneObject? obj, bool active) => obj?.SetActive(active);

    // Out of range or unbound gives null, so a damaged scene file skips a step instead of stopping the game.
    private static SceneObject? Child(SceneObject? parent, int index) =>
        parent is not null && index >= 0 && index < parent.ChildCount ? parent.GetChild(index) : null;

    /// <summary>One line naming every field the scene left unbound and every holder with too few children.</summary>
    private void ReportBrokenContent()
    {
        var problems = new List<string>();
        // Reflection over the public instance fields means a new scene field is checked without
        // being listed here. Flags are left out because a bool is never null, and the static
        // members are not matched.
        foreach (var field in typeof(MainMenuScript).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
        {
            if (field.FieldType != typeof(bool) && field.GetValue(this) is null)
                problems.Add($"{field.Name} is not bound");
        }

        void Needs(SceneObject? holder, string name, int children)
        {
            // An unbound holder is already in the list from the field check, so only a bound one
            // is counted.
            if (holder is not null && holder.ChildCount < children)
                problems.Add($"{name} has {holder.ChildCount} children, not {children}");
        }

        Needs(Vehicles, nameof(Vehicles), CarCount);
        Needs(Prices, nameof(Prices), CarCount - 1);
        Needs(CarsLevels, nameof(CarsLevels), CarCount);
        for (var c = 1; c <= CarCount; c++)
            Needs(StagesOf(c), $"Car{c}Stages", 9);
        if (problems.Count > 0)
            Platform.Log($"menu scene '{SceneObject.Path}': {string.Join("; ", problems)}; those steps of the menu are skipped");
    }

    /// <summary>
    /// Only hides, never shows, so repeating it each frame is harmless to overlays of cars not yet
    /// bought.
    /// </summary>
    private void HideBoughtPriceOverlays()
    {
        for (var c = 2; c <= CarCount; c++)
        {
            if (Prefs.GetInt(PurchaseButtons[c - 2]) == 1)
                Show(Child(Prices, c - 2), false);
        }
    }

    private void RestoreStageLocks()
    {
        for (var c = 1; c <= CarCount; c++)
        {
            var holder = StagesOf(c);
            for (var s = 2; s <= Roster.StagesPerCar; s++)
            {
                // Stage 1 has no lock. The lock of stage s is child s + 3 of the car's holder, so
                // stage 2 uses child 5 and stage 5 uses child 8, which is why nine children are
                // required.
                if (Prefs.GetInt(new StageId(c, s).UnlockKey) == 1)
                    Show(Child(holder, s + 3), false);
            }
        }
    }

    /// <summary>
    /// The last arm takes every number not listed, so a larger roster needs a new field and a new
    /// arm here, or its cars would share the stages of car 8.
    /// </summary>
    private SceneObject? StagesOf(int car) => car switch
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
