using Curbside.Engine.Scenes;
using Curbside.Engine.Timing;

namespace Curbside.Bench;

/// <summary>A routine that wakes up every period of game time, forever.</summary>
internal sealed class BenchRoutine : Component
{
    public float Period = 0.1f;
    public int Wakes;

    protected override void OnFirstFrame() => StartRoutine(Loop());

    private IEnumerator<Wait> Loop()
    {
        while (true)
        {
            Wakes++;
            yield return Wait.Seconds(Period);
        }
    }
}
