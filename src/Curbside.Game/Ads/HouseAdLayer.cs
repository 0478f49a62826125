using System.Globalization;
using Curbside.Engine.Ads;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;
using Curbside.Engine.Vehicles;

namespace Curbside.Game.Ads;

/// <summary>
/// The house ads' screen layer, built from its prefab into the scene that survives loads, above every other layer.
/// The full-screen ad blocks the pointer and every shortcut below it until Close (or Esc).
/// </summary>
public sealed class HouseAdLayer : Component, IButtonHandler
{
    public const string CloseButtonName = "AdClose";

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
                ? $"Yours for {car.Price.ToString(CultureInfo.InvariantCulture)} coins. Park well, earn coins, drive it home."
                : "Free to drive from the first stage.";
            Body.Color = car.Paint;
            Cabin.Color = Darker(car.Paint);
        }

        Interstitial.SetActive(true);
    }

    public void BtnArgs(string BtnName)
    {
        if (Service is not null && BtnName == CloseButtonName)
            Interstitial?.SetActive(false);
    }

    protected override void OnUpdate()
    {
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
