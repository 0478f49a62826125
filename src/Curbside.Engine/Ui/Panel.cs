namespace Curbside.Engine.Ui;

/// <summary>A rounded, possibly translucent box that holds other elements.</summary>
public sealed class Panel : UiElement
{
    public Color Color = new(20, 28, 40, 220);
    public float CornerRadius = 16;
    public Color BorderColor = Color.Transparent;
    public float BorderWidth;

    /// <summary>Soft drop shadow under the panel.</summary>
    public bool Shadow;
}
