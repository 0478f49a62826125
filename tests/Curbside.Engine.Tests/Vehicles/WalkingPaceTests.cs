/*
 * Checks the low-speed manners of the cars numbered 1 to 8: short key taps, the change from brake
 * to reverse, coasting to a stop and the time to full steering lock. Each case builds a fresh
 * CarRig, lets it settle, then drives it by key or autopilot and reads position, speed or the
 * physics clock. Measured values are written to the test output before most of the limits are
 * checked, so a failing car still shows its numbers.
 */
using System.Numerics;
using Curbside.Engine.Input;
using Curbside.Engine.Vehicles;
using Xunit.Abstractions;

namespace Curbside.Engine.Tests.Vehicles;

/// <summary>How every car answers short taps, brake-to-reverse and letting go at parking speed.</summary>
public class WalkingPaceTests(ITestOutputHelper output)
{
    public static TheoryData<int> Cars => new() { 1, 2, 3, 4, 5, 6, 7, 8 };

    /// <summary>
    /// Signed distance from a start point along the car's present heading: backing up 0.4 m gives
    /// -0.4.
    /// </summary>
    private static float Along(CarRig rig, Vector3 from) => Vector3.Dot(rig.CarObject.Position - from, rig.CarObject.Forward);

    [Theory]
    [MemberData(nameof(Cars))]
    public void Tap_MovesTheCarAShortRepeatableDistance_ForwardAndBackFromAStandstill(int car)
    {
        var rig = new CarRig(car);
        rig.Seconds(1);
        var distances = new List<float>();
        // The order matters, as the checks below take the first two distances as forward and the
        // last two as back. The taps share one rig, so each starts where the previous one came to
        // rest.
        foreach (var key in new[] { Key.W, Key.W, Key.S, Key.S })
        {
            var start = rig.CarObject.Position;
            rig.Hold(0.3, key);
            rig.Seconds(3);
            distances.Add(Along(rig, start));
        }

        output.WriteLine($"car{car}: forward {distances[0]:F2} {distances[1]:F2} m, back {distances[2]:F2} {distances[3]:F2} m");
        Assert.All(distances.Take(2), d => Assert.InRange(d, 0.2f, 0.6f));
        Assert.All(distances.Skip(2), d => Assert.InRange(d, -0.6f, -0.2f));
        Assert.InRange(MathF.Abs(distances[0] - distances[1]), 0f, 0.05f);
        Assert.InRange(MathF.Abs(distances[2] - distances[3]), 0f, 0.05f);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void BrakeToReverse_EngagesWithinAFifthOfASecond_AtAStandstill(int car)
    {
        var rig = new CarRig(car);
        rig.Seconds(2);
        // The body must be asleep first, so the test also covers a key press having to wake the
        // car.
        Assert.False(rig.Body.IsAwake);
        rig.Runtime.Input.SetKey(Key.S, true);
        var t0 = rig.Runtime.Clock.PhysicsTime;
        // The wait allows a full second, well over the 0.2 s limit, so a slow change is still
        // measured and printed before it fails.
        Assert.True(rig.Until(() => rig.Car.InReverse, 1));
        var engaged = rig.Runtime.Clock.PhysicsTime - t0;
        output.WriteLine($"car{car}: reverse after {engaged:F3} s");
        Assert.InRange(engaged, 0, 0.2);
        rig.Seconds(0.3);
        Assert.True(rig.Speed < -0.1f, "and it starts backing at once");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void LettingGo_StopsTheCarWithinAboutAMetre_FromJustUnderTwoMetresASecond(int car)
    {
        foreach (var reverse in new[] { false, true })
        {
            var rig = new CarRig(car);
            rig.Seconds(1);
            var want = reverse ? -1.95f : 1.95f;
            for (var i = 0; i < 60 * 8 && MathF.Abs(rig.Speed - want) > 0.03f; i++)
            {
                // Push eases off near the target: at rest 0.4 + 2 × 1.95 is clamped to 1, at 1.85
                // m/s it is 0.6, and at the target 0.4 remains to hold the speed.
                var push = Math.Clamp(0.4f + 2f * (MathF.Abs(want) - MathF.Abs(rig.Speed)), 0f, 1f);
                rig.Controls.SetAutopilot(reverse ? new DrivingInput(0, push, 0, false) : new DrivingInput(push, 0, 0, false));
                rig.Seconds(1.0 / 60);
            }

            Assert.InRange(rig.Speed, MathF.Abs(want) * -1.1f, MathF.Abs(want) * 1.1f);
            rig.Controls.SetAutopilot(DrivingInput.None);
            var start = rig.CarObject.Position;
            Assert.True(rig.Until(() => MathF.Abs(rig.Speed) < 0.02f, 4));
            var distance = MathF.Abs(Along(rig, start));
            output.WriteLine($"car{car} {(reverse ? "reverse" : "forward")}: stops in {distance:F2} m");
            // The lower bound matters as well: a car that stops dead on release fails just like
            // one that rolls on.
            Assert.InRange(distance, 0.2f, 1.1f);
        }
    }

    [Fact]
    public void Steering_TakesTheSameTimeToLock_OnEveryCarAtParkingSpeed()
    {
        var times = new List<double>();
        // All cars run inside one test because the check compares them with each other.
        for (var car = 1; car <= 8; car++)
        {
            var rig = new CarRig(car);
            rig.Seconds(1);
            rig.Runtime.Input.SetKey(Key.D, true);
            var t0 = rig.Runtime.Clock.PhysicsTime;
            // Measured against each car's own maximum angle, so cars with different locks can be
            // compared by time.
            Assert.True(rig.Until(() => rig.Car.SteerAngle >= rig.Car.MaxSteerAngle * 0.99f, 3));
            times.Add(rig.Runtime.Clock.PhysicsTime - t0);
        }

        output.WriteLine("centre to lock at rest: " + string.Join(", ", times.Select((t, i) => $"car{i + 1} {t:F2} s")));
        Assert.InRange(times.Max() - times.Min(), 0, 0.06);
    }
}
