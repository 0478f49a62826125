using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;

namespace Curbside.Engine.Hosting;

/// <summary>
/// A card over everything that says what could not be loaded and why, with a Back button (also
/// Esc and Enter). It covers the screen, so nothing half-started below it takes a click; Back
/// closes it and runs the way back its caller gave. Built the first time it is needed, in the
/// scene that survives loads.
/// </summary>
internal sealed class ProblemDialog : Component, IButtonHandler
{
    public const int DrawLayer = 1200;
    public const string BackButtonName = "ProblemBack";

    private SceneObject _card = null!;
    private TextLabel _title = null!;
    private TextLabel _detail = null!;
    private Action? _back;

    /// <summary>The title on screen, or null when the dialog is closed.</summary>
    public string? Shown => SceneObject.IsAlive && SceneObject.ActiveSelf ? _title.Text : null;

    public string Detail => _detail.Text;

    public static ProblemDialog Build(Scene persistent)
    {
        var root = new SceneObject("ProblemDialog");
        root.AddComponent(new Panel { Anchor = Anchor.Stretch, Color = new Color(8, 12, 22, 200), CornerRadius = 0, Layer = DrawLayer });
        var dialog = new ProblemDialog();
        root.AddComponent(dialog);
        dialog._card = Child(root, "Card", new Panel { Width = 820, Height = 320, Color = new Color(22, 35, 58), CornerRadius = 20, Shadow = true, BlocksPointer = false });
        dialog._title = Child(dialog._card, "Title",
            new TextLabel { Anchor = Anchor.Top, Y = 32, Width = 760, Height = 40, FontSize = 28, Bold = true, Color = new Color(255, 196, 0) }).GetComponent<TextLabel>()!;
        dialog._detail = Child(dialog._card, "Detail",
            new TextLabel { Anchor = Anchor.Top, Y = 88, Width = 760, Height = 120, FontSize = 18, Wrap = true, Color = new Color(214, 222, 232) }).GetComponent<TextLabel>()!;
        Child(dialog._card, "Back", new Button
        {
            Anchor = Anchor.Bottom, Y = -28, Width = 220, Height = 56, Text = "Back", FontSize = 24, ButtonName = BackButtonName, Target = root,
            Shortcut = "Escape, Enter", Color = new Color(255, 196, 0), TextColor = new Color(20, 24, 32),
        });
        root.SetActive(false);
        persistent.AddRoot(root);
        return dialog;
    }

    public void Show(string title, string detail, Action? back)
    {
        _title.Text = title;
        _detail.Text = detail;
        _back = back;
        SceneObject.SetActive(true);
    }

    public void BtnArgs(string BtnName)
    {
        if (BtnName != BackButtonName)
            return;
        SceneObject.SetActive(false);
        var back = _back;
        _back = null;
        back?.Invoke();
    }

    private static SceneObject Child(SceneObject parent, string name, UiElement element)
    {
        var obj = new SceneObject(name);
        obj.AddComponent(element);
        parent.AddChild(obj);
        return obj;
    }
}
