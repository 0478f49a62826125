namespace Curbside.Engine.Ui;

/// <summary>How an <see cref="Image"/> is drawn.</summary>
public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Icon,
}
