using System.Globalization;
using Curbside.Engine.Ads;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;
using Curbside.Engine.Vehicles;

namespace Curbside.Game.Ads;

/// <summary>
/// The house ads' screen layer, in the scene that survives loads and above every other layer.
/// The full-screen ad blocks the pointer and every shortcut below it until Close (or Esc).
/// </summary>
internal sealed class HouseAdLayer : Component, IButtonHandler
{
    public const int DrawLayer = 1000;
    public const string CloseButtonName = "AdClose";

    private static readonly Color Backdrop = new(8, 12, 22, 250);
    private static readonly Color Card = new(22, 35, 58);
    private static readonly Color Accent = new(255, 196, 0);
    private static readonly Color Muted = new(159, 176, 196);

    private HouseAds? _service;
    private SceneObject _banner = null!;
    private SceneObject _interstitial = null!;
    private TextLabel _headline = null!;
    private TextLabel _carName = null!;
    private TextLabel _pitch = null!;
    private Panel _body = null!;
    private Panel _cabin = null!;

    public bool InterstitialOnScreen => SceneObject.IsAlive && _interstitial.ActiveSelf;

    public bool BannerOnScreen => SceneObject.IsAlive && _banner.ActiveSelf;

    public static HouseAdLayer Build(HouseAds service, Scene persistent)
    {
        var root = new SceneObject("HouseAds");
        root.AddComponent(new Panel { Anchor = Anchor.Stretch, Color = Color.Transparent, CornerRadius = 0, BlocksPointer = false, Layer = DrawLayer });
        var layer = new HouseAdLayer { _service = service };
        root.AddComponent(layer);

        layer._banner = Child(root, "Banner", active: false,
            new Panel { Anchor = Anchor.Top, Width = 320, Height = 50, Color = Accent, CornerRadius = 6 });
        Child(layer._banner, "Text", active: true,
            new TextLabel { Anchor = Anchor.Stretch, X = 10, Text = "Curbside · eight cars, forty stages", FontSize = 16, Bold = true, Color = new Color(20, 24, 32) });

        layer._interstitial = Child(root, "Interstitial", active: false,
            new Panel { Anchor = Anchor.Stretch, Color = Backdrop, CornerRadius = 0 });
        var ad = layer._interstitial;
        Child(ad, "Badge", active: true,
            new TextLabel { Anchor = Anchor.TopLeft, X = 28, Y = 30, Width = 400, Height = 30, Text = "Ad · from the makers of Curbside", FontSize = 16, Color = Muted, Align = TextAlign.Left });
        var card = Child(ad, "Card", active: true,
            new Panel { Width = 760, Height = 440, Color = Card, CornerRadius = 24, Shadow = true, BlocksPointer = false });
        layer._headline = Child(card, "Headline", active: true,
            new TextLabel { Anchor = Anchor.Top, Y = 36, Width = 700, Height = 30, FontSize = 20, Bold = true, Color = Accent }).GetComponent<TextLabel>()!;
        layer._carName = Child(card, "CarName", active: true,
            new TextLabel { Anchor = Anchor.Top, Y = 72, Width = 700, Height = 64, FontSize = 52, Bold = true }).GetComponent<TextLabel>()!;
        layer._cabin = Child(card, "Cabin", active: true,
            new Panel { Y = 10, X = -10, Width = 200, Height = 56, CornerRadius = 22, BlocksPointer = false }).GetComponent<Panel>()!;
        foreach (var (name, x) in new[] { ("RearWindow", -58f), ("FrontWindow", 38f) })
            Child(card, name, active: true, new Panel { X = x, Y = 6, Width = 84, Height = 28, CornerRadius = 8, Color = new Color(169, 196, 224), BlocksPointer = false });
        layer._body = Child(card, "Body", active: true,
            new Panel { Y = 56, Width = 380, Height = 64, CornerRadius = 20, BlocksPointer = false }).GetComponent<Panel>()!;
        foreach (var (name, x) in new[] { ("RearWheel", -115f), ("FrontWheel", 115f) })
            Child(card, name, active: true, new Image { Shape = ImageShape.Circle, X = x, Y = 92, Width = 64, Height = 64, Color = new Color(28, 28, 32) });
        layer._pitch = Child(card, "Pitch", active: true,
            new TextLabel { Anchor = Anchor.Bottom, Y = -40, Width = 680, Height = 60, FontSize = 22, Color = Muted, Wrap = true }).GetComponent<TextLabel>()!;
        Child(ad, "Close", active: true,
            new Button
            {
                Anchor = Anchor.TopRight, X = -28, Y = 24, Width = 160, Height = 52, Text = "Close", Icon = "close",
                FontSize = 22, ButtonName = CloseButtonName, Target = root, Shortcut = "Escape",
                Color = new Color(255, 255, 255), TextColor = new Color(20, 24, 32),
            });

        persistent.AddRoot(root);
        return layer;
    }

    public void ShowInterstitial(CarSpec? car)
    {
        _headline.Text = car is null ? "FROM THE MAKERS OF" : "NOW IN THE SHOWROOM";
        if (car is null)
        {
            _carName.Text = "Curbside";
            _pitch.Text = "Eight cars, forty stages. Park them all.";
            _body.Color = _cabin.Color = new Color(200, 40, 40);
        }
        else
        {
            _carName.Text = string.IsNullOrWhiteSpace(car.Name) ? "A new car" : car.Name;
            _pitch.Text = car.Price > 0
                ? $"Yours for {car.Price.ToString(CultureInfo.InvariantCulture)} coins. Park well, earn coins, drive it home."
                : "Free to drive from the first stage.";
            _body.Color = car.Paint;
            _cabin.Color = Darker(car.Paint);
        }

        _interstitial.SetActive(true);
    }

    public void BtnArgs(string BtnName)
    {
        if (_service is not null && BtnName == CloseButtonName)
            _interstitial.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (_service is null)
            return;
        var banner = _service.VisibleBanner();
        if (banner is not null)
        {
            var panel = _banner.GetComponent<Panel>()!;
            panel.Anchor = banner.Position == BannerPosition.Top ? Anchor.Top : Anchor.Bottom;
            panel.Width = banner.Size.Width;
            panel.Height = banner.Size.Height;
        }

        _banner.SetActive(banner is not null);
    }

    private static Color Darker(Color c) => new((byte)(c.R * 0.7f), (byte)(c.G * 0.7f), (byte)(c.B * 0.7f));

    private static SceneObject Child(SceneObject parent, string name, bool active, UiElement element)
    {
        var obj = new SceneObject(name);
        obj.SetActive(active);
        obj.AddComponent(element);
        parent.AddChild(obj);
        return obj;
    }
}
