/*
 * Holds the state of one pooled tween, which Tweens advances and Tween handles configure. Tweens
 * raises Version before each Reset, so handles from the slot's earlier use no longer match.
 */
namespace Curbside.Engine.Animation;

/// <summary>One running tween from <see cref="From"/> to <see cref="To"/>; pooled and reused once it ends.</summary>
internal sealed class ValueTween
{
    public float From;
    public float To;
    public float Seconds;
    public float Delay;
    public Ease Easing;
    public int RepeatsLeft;
    public float Elapsed;
    public bool Fresh;
    public int Version;
    public bool Running;
    public Scenes.Component? Owner;
    public Action<float>? Update;
    public Action? Completed;

    public void Reset(float from, float to, float seconds, Scenes.Component? owner)
    {
        From = from;
        To = to;
        // Zero, negative or non-finite lengths become 0, which Tweens treats as done at once, so
        // it never divides by zero.
        Seconds = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        Delay = TweenDefaults.Delay;
        Easing = TweenDefaults.Easing;
        RepeatsLeft = TweenDefaults.Repeats;
        Elapsed = 0f;
        Fresh = true;
        Owner = owner;
        Update = null;
        Completed = null;
        Running = true;
    }

    public float ValueAt(float t) => From + (To - From) * Shape(Easing, t);

    /// <summary>
    /// Both InOutQuad halves give 0.5 at t = 0.5, so the curve has no jump.
    /// </summary>
    private static float Shape(Ease ease, float t) => ease switch
    {
        Ease.InQuad => t * t,
        Ease.OutQuad => t * (2f - t),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t,
        _ => t,
    };
}
