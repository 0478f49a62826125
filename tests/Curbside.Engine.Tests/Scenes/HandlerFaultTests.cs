/*
 * Checks that exceptions from component hooks, timed routines and delayed calls are caught per
 * handler and logged once each. Faulty throws from all three kinds, while Counter on another
 * object shows that frames go on. The log holds one line per kind, whereas Runtime.Faults records
 * the repeats too.
 */
using Curbside.Engine.Scenes;
using Curbside.Engine.Tests.TestKit;
using Curbside.Engine.Timing;

namespace Curbside.Engine.Tests.Scenes;

/// <summary>A handler that throws ends that run of the handler; the rest of the frame and the game go on.</summary>
public class HandlerFaultTests
{
    [Fact]
    public void FaultingHandlers_AreReportedOnce_AndTheGameGoesOn_WhenTheyThrowEveryTime()
    {
        var broken = new SceneObject("Broken");
        var faulty = broken.AddComponent<Faulty>();
        var healthy = new SceneObject("Healthy").AddComponent<Counter>();
        var game = TestGame.With(broken, healthy.SceneObject);

        // Thirty frames of 1/60 s make 0.5 s, well past the 0.1 s delay of the two calls.
        game.Step(30);

        Assert.Equal(30, healthy.Updates);
        Assert.Equal(1, faulty.StepsBeforeThrow);
        // The first call's exception does not cancel the second, though both share one log line.
        Assert.Equal(2, faulty.DelayedRuns);
        Assert.Equal(1, game.Platform.LogLines.Count(l => l.Contains("(every frame)", StringComparison.Ordinal)));
        Assert.Single(game.Platform.LogLines, l => l.Contains("(timed routine)", StringComparison.Ordinal));
        Assert.Single(game.Platform.LogLines, l => l.Contains("(delayed call)", StringComparison.Ordinal));
        Assert.Equal(30, game.Runtime.Faults.Count(f => f.Contains("every frame", StringComparison.Ordinal)));
        // A routine that throws is dropped and not resumed.
        Assert.Equal(0, game.Runtime.Routines.RunningCount);
    }

    private sealed class Counter : Component
    {
        public int Updates;

        protected override void OnUpdate() => Updates++;
    }

    private sealed class Faulty : Component
    {
        public int StepsBeforeThrow;
        public int DelayedRuns;

        protected override void OnFirstFrame()
        {
            StartRoutine(Steps());
            Invoke(nameof(Later), 0.1f);
            Invoke(nameof(Later), 0.1f);
        }

        protected override void OnUpdate() => throw new InvalidOperationException("unbound field");

        /// <summary>
        /// Reached by name through Invoke, not by a direct call.
        /// </summary>
        private void Later()
        {
            DelayedRuns++;
            throw new InvalidOperationException("unbound field");
        }

        private IEnumerator<Wait> Steps()
        {
            // Runs once, before the wait; the throw comes when the routine resumes.
            StepsBeforeThrow++;
            yield return Wait.NextFrame;
            throw new InvalidOperationException("unbound field");
        }
    }
}
