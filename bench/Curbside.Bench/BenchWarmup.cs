using System.Runtime;

namespace Curbside.Bench;

/// <summary>
/// Warms a piece of work up until the JIT has optimised it: the runtime compiles hot methods again,
/// optimised, on a background thread some time after they first ran (and once more with what it
/// learnt), so figures taken in a process a second old time unoptimised code on both sides of a
/// ratio. Each round runs the work and gives the background compiler a moment; warm once a few
/// rounds ran and the work's own time stopped falling.
/// </summary>
internal static class BenchWarmup
{
    private const int MinRounds = 4;
    private const int MaxRounds = 24;
    private const double Settled = 1.03;
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(500);

    /// <summary>
    /// Runs rounds of <paramref name="work"/>, which returns a time of its own (any unit), until one
    /// comes within 3 % of the best before it; returns the rounds run and the methods compiled in the last.
    /// </summary>
    public static (int Rounds, long LastCompiled) Run(Func<double> work)
    {
        var compiled = JitInfo.GetCompiledMethodCount();
        var best = double.MaxValue;
        var last = 0L;
        for (var round = 1; ; round++)
        {
            var time = work();
            Thread.Sleep(Pause);
            var now = JitInfo.GetCompiledMethodCount();
            last = now - compiled;
            compiled = now;
            var settled = round >= MinRounds && time <= best * Settled;
            best = Math.Min(best, time);
            if (settled || round == MaxRounds)
                return (round, last);
        }
    }
}
