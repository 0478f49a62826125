using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;

namespace Curbside.Engine.Hosting;

/// <summary>
/// A small strip near the top of every screen while progress is not reaching the disk: "Progress is
/// not being saved: the disk is full". It goes away by itself once a save works again. Built
/// the first time it is needed, in the scene that survives loads, above every other layer; it
/// takes no clicks.
/// </summary>
internal sealed class SaveNotice
{
    public const int DrawLayer = 1100;
    public const string Prefix = "Progress is not being saved: ";

    private readonly GameRuntime _runtime;
    private SceneObject? _root;
    private TextLabel? _label;
    private string? _shown;

    public SaveNotice(GameRuntime runtime) => _runtime = runtime;

    /// <summary>The text on screen, or null when nothing is shown.</summary>
    public string? Text => _shown is null ? null : Prefix + _shown;

    /// <summary>Follows the store's save state; runs at the end of every frame (a reference compare when nothing changed).</summary>
    public void Update()
    {
        var problem = _runtime.Prefs.SaveProblem;
        if (ReferenceEquals(problem, _shown))
            return;
        _shown = problem;
        if (problem is null)
        {
            _root?.SetActive(false);
            return;
        }

        if (_root is null || !_root.IsAlive)
            Build();
        _label!.Text = Prefix + problem;
        _root!.SetActive(true);
    }

    private void Build()
    {
        _root = new SceneObject("SaveNotice");
        _root.AddComponent(new Panel
        {
            // Below the top row of the stage's HUD (crashes, hint, pause) and clear of the timer.
            Anchor = Anchor.Top, Y = 79, Width = 720, Height = 32, CornerRadius = 10, BlocksPointer = false, Layer = DrawLayer,
            Color = new Color(255, 196, 0, 235),
        });
        var text = new SceneObject("Text");
        _label = new TextLabel { Anchor = Anchor.Stretch, X = 10, FontSize = 16, Bold = true, Color = new Color(20, 24, 32) };
        text.AddComponent(_label);
        _root.AddChild(text);
        _runtime.Scenes.Persistent.AddRoot(_root);
    }
}
