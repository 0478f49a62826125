using Curbside.Engine.Animation;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;

namespace Curbside.Game.Props;

/// <summary>Fills a bar from empty to full over <see cref="Seconds"/> of game time each time its object comes on.</summary>
public sealed class TimedBarFill : Component
{
    public ProgressBar? Bar;
    public float Seconds = 5f;

    private Tween _fill;

    protected override void OnEnabled()
    {
        if (Bar is not { } bar)
            return;
        bar.Value = 0f;
        _fill.Cancel();
        _fill = Runtime.Tweens.Value(0f, 1f, Seconds, this).OnUpdate(v => bar.Value = v);
    }

    protected override void OnDisabled() => _fill.Cancel();
}
