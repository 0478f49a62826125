namespace Curbside.Engine.Animation;

/// <summary>How a tween moves between its two values.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
}
