using Curbside.Engine.Scenes;

namespace Curbside.Bench;

/// <summary>An every-frame component with a small body.</summary>
internal sealed class BenchUpdater : Component
{
    public int Ticks;
    public float Sum;

    public void Tick()
    {
        Ticks++;
        Sum += Ticks & 7;
    }

    protected override void OnUpdate() => Tick();
}
