namespace Curbside.Engine.Ui;

/// <summary>Horizontal alignment of a <see cref="TextLabel"/>'s lines.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}
