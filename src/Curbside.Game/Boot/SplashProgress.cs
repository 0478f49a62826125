using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;

namespace Curbside.Game.Boot;

/// <summary>Fills the splash screen's bar over the boot hand-off time, so the wait reads as progress.</summary>
public sealed class SplashProgress : Component
{
    public ProgressBar? Bar;

    /// <summary>Game seconds for a full bar.</summary>
    public float Seconds = 2f;

    private float _elapsed;

    protected override void OnUpdate()
    {
        if (Bar is null)
            return;
        _elapsed += Time.DeltaTime;
        Bar.Value = Seconds > 0 ? Math.Clamp(_elapsed / Seconds, 0f, 1f) : 1f;
    }
}
