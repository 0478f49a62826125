using Curbside.Engine.Scenes;

namespace Curbside.Bench;

/// <summary>Keeps one delayed call pending by scheduling the next each time one runs.</summary>
internal sealed class BenchPinger : Component
{
    public float Delay = 1f;
    public int Pings;

    protected override void OnCreated() => Invoke(nameof(Ping), Delay);

    private void Ping()
    {
        Pings++;
        Invoke(nameof(Ping), Delay);
    }
}
