using Curbside.Engine.Scenes;

namespace Curbside.Engine.Ui;

/// <summary>
/// Base of everything drawn on the screen layer. Sizes are in reference units of a 1280×720
/// screen; the backend scales them to the window. Later siblings draw above earlier ones.
/// </summary>
public abstract class UiElement : Component
{
    public Anchor Anchor = Anchor.Center;
    public float X;
    public float Y;
    public float Width = 100;
    public float Height = 40;

    /// <summary>Whether the element takes pointer presses (and so blocks what lies under it).</summary>
    public bool BlocksPointer = true;

    /// <summary>On a top element of a scene: higher layers draw above lower ones.</summary>
    public int Layer;

    /// <summary>
    /// A dialog or a screen's column: when it would not fit in its parent's box (a small window, a
    /// large interface size), it and everything in it are drawn smaller until it does.
    /// </summary>
    public bool FitInParent;

    /// <summary>Opacity 0 … 1 applied to the element and its children.</summary>
    public float Opacity = 1f;
}
