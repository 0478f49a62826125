namespace Curbside.Engine.Ui;

/// <summary>
/// Where an element sits in its parent's box. The element's matching point (its top-left corner
/// for TopLeft, its centre for Center, …) is placed at that point of the parent, moved by X and Y
/// (Y grows downwards). Stretch fills the parent with X and Y as margins.
/// </summary>
public enum Anchor
{
    Center,
    TopLeft,
    Top,
    TopRight,
    Left,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
    Stretch,
}
