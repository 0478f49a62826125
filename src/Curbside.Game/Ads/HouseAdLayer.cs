using System.Globalization;
using Curbside.Engine.Ads;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;
using Curbside.Engine.Vehicles;

namespace Curbside.Game.Ads;

/// <summary>
/// The house ads' screen layer, built from its prefab into the scene that survives loads, above every other layer.
/// The full-screen ad blocks the pointer and every shortcut below it until Close (or Esc). It
/// comes up only once what the game showed when it was asked for (the "Parked!" result) has been
/// on screen for <see cref="ShowAfterSeconds"/>, and not at all when the player left that screen first.
/// </summary>
public sealed class HouseAdLayer : Component, IButtonHandler
{
    public const string CloseButtonName = "AdClose";

    /// <summary>Real seconds between the ad being asked for and it covering the screen.</summary>
    public const float ShowAfterSeconds = 2f;

    /// <summary>The prefab the layer is built from, in the scene that survives loads.</summary>
    public const string Prefab = "prefabs/ui/HouseAds";

    public SceneObject? Banner;
    public SceneObject? Interstitial;
    public TextLabel? Headline;
    public TextLabel? CarName;
    public TextLabel? Pitch;
    public Panel? Body;
    public Panel? Cabin;

    /// <summary>The service whose ads this layer shows; set when the service builds it.</summary>
    internal HouseAds? Service { get; set; }

    public bool InterstitialOnScreen => SceneObject.IsAlive && Interstitial is { ActiveSelf: true };

    /// <summary>True while an ad waits for its moment.</summary>
    public bool InterstitialPending => double.IsFinite(_showAt);

    private double _showAt = double.PositiveInfinity;
    private Scene? _askedIn;

    public bool BannerOnScreen => SceneObject.IsAlive && Banner is { ActiveSelf: true };

    public void ShowInterstitial(CarSpec? car)
    {
        if (Headline is null || CarName is null || Pitch is null || Body is null || Cabin is null || Interstitial is null)
            return;
        Headline.Text = car is null ? "FROM THE MAKERS OF" : "NOW IN THE SHOWROOM";
        if (car is null)
        {
            CarName.Text = "Curbside";
            Pitch.Text = "Eight cars, forty stages. Park them all.";
            Body.Color = Cabin.Color = new Color(200, 40, 40);
        }
        else
        {
            CarName.Text = string.IsNullOrWhiteSpace(car.Name) ? "A new car" : car.Name;
            Pitch.Text = car.Price > 0
                ? $"Yours for {car.Price.ToString("#,0", CultureInfo.InvariantCulture)} coins. Park well, earn coins, drive it home."
                : "Free to drive from the first stage.";
            Body.Color = car.Paint;
            Cabin.Color = Darker(car.Paint);
        }

        _showAt = Runtime.Clock.RealTime + ShowAfterSeconds;
        _askedIn = Scenes.Active;
    }

    public void BtnArgs(string BtnName)
    {
        if (Service is not null && BtnName == CloseButtonName)
            Interstitial?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (InterstitialPending)
        {
            if (Scenes.Active != _askedIn)
                _showAt = double.PositiveInfinity;
            else if (Runtime.Clock.RealTime >= _showAt)
            {
                _showAt = double.PositiveInfinity;
                Interstitial?.SetActive(true);
            }
        }

        if (Service is null || Banner is null)
            return;
        var banner = Service.VisibleBanner();
        if (banner is not null && Banner.GetComponent<Panel>() is { } panel)
        {
            panel.Anchor = banner.Position == BannerPosition.Top ? Anchor.Top : Anchor.Bottom;
            panel.Width = banner.Size.Width;
            panel.Height = banner.Size.Height;
        }

        Banner.SetActive(banner is not null);
    }

    private static Color Darker(Color c) => new((byte)(c.R * 0.7f), (byte)(c.G * 0.7f), (byte)(c.B * 0.7f));
}
