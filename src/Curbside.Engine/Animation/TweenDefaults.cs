namespace Curbside.Engine.Animation;

/// <summary>What a tween does when its caller sets nothing else. The one place these are stated.</summary>
public static class TweenDefaults
{
    /// <summary>Even speed from start to end.</summary>
    public const Ease Easing = Ease.Linear;

    /// <summary>Starts at once.</summary>
    public const float Delay = 0f;

    /// <summary>Plays once and ends.</summary>
    public const int Repeats = 0;
}
