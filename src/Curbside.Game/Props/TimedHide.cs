using Curbside.Engine.Scenes;

namespace Curbside.Game.Props;

/// <summary>Switches its object off <see cref="Seconds"/> of game time after it comes on: a notice that goes by itself.</summary>
public sealed class TimedHide : Component
{
    public float Seconds = 3f;

    protected override void OnEnabled() => Invoke("Hide", Seconds);

    private void Hide() => SceneObject.SetActive(false);
}
