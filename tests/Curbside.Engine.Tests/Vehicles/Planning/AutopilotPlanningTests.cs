/*
 * Runs the planning autopilot on the small stages of ParkingFixture and checks how each attempt
 * ends: parked, without a path, or already in place. A test builds a fixture, may then alter the
 * goal, an obstacle or the car's pose, and only then calls Run, which steps until the autopilot
 * reaches a final state. The verdict comes from State and Reason, the recorded "autopilot" events
 * and the contact counter.
 */
using System.Numerics;
using Curbside.Engine.Vehicles;
using Curbside.Engine.Vehicles.Planning;

namespace Curbside.Engine.Tests.Vehicles.Planning;

public class AutopilotPlanningTests
{
    // Cars for which these manoeuvres do not yet come off without contact or inside the lines.
    private static readonly HashSet<(Manoeuvre, int)> NotYet = [];

    /// <summary>
    /// Five manoeuvres times eight cars give 40 rows while NotYet is empty; each pair put there
    /// takes one row out.
    /// </summary>
    public static TheoryData<Manoeuvre, int> EveryCar()
    {
        var data = new TheoryData<Manoeuvre, int>();
        foreach (var m in Enum.GetValues<Manoeuvre>())
        {
            for (var car = 1; car <= 8; car++)
            {
                if (!NotYet.Contains((m, car)))
                    data.Add(m, car);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EveryCar))]
    public void Autopilot_ParksInsideTheLinesWithoutContact_ForEveryManoeuvreAndCar(Manoeuvre manoeuvre, int car)
    {
        var f = ParkingFixture.Build(manoeuvre, car);
        var state = f.Run();
        var planned = f.Rig.Runtime.Events.OfType("autopilot").FirstOrDefault(e => e.GetProperty("state").GetString() == "planned");
        Assert.True(state == AutopilotState.Arrived, $"{manoeuvre} car {car}: {state} {f.Autopilot.Reason} at {f.Rig.CarObject.Position} events {string.Join(" ", f.Rig.Runtime.Events.Recorded)}");
        Assert.Equal(0, f.Contacts.Count);
        Assert.True(f.Autopilot.InsideBay(f.Rig.Car));
        Assert.True(planned.GetProperty("segments").GetInt32() >= 1);
        // A segment with a negative Direction is driven backwards. The nose-in and angled bays are
        // left out because they may be solved going forwards only.
        if (manoeuvre is Manoeuvre.ThreePointTurn or Manoeuvre.ReverseParallel or Manoeuvre.ReverseIntoBay)
            Assert.True(f.Autopilot.Path.Segments.Any(s => s.Direction < 0), "the manoeuvre needs a reverse");
        // Held still through the hold.
        var at = f.Rig.CarObject.Position;
        // Run has already let 4.5 seconds pass since arrival; over two more the car may creep 2 cm
        // at most.
        f.Rig.Seconds(2);
        Assert.InRange(Vector3.Distance(at, f.Rig.CarObject.Position), 0f, 0.02f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void Autopilot_ReportsNoPath_WhenSomethingStandsInTheBay(int car)
    {
        // This callback runs inside Build, before there is an autopilot to ask for its goal, so
        // the skip starts at a provisional place.
        var f = ParkingFixture.Build(Manoeuvre.ReverseIntoBay, car, (scene, _) =>
            ParkingFixture.Solid(scene, "Skip", new Vector3(0, 0, 0), Vector3.One));
        // The skip goes where the bay is, once the fixture has placed it.
        var bay = f.Autopilot.Goal!;
        f.Rig.Scene.Runtime.Scenes.Active!.Find("/Skip")!.Position = bay.Position with { Y = 0.5f };
        Assert.Equal(AutopilotState.NoPath, f.Run(10));
        var ev = Assert.Single(f.Rig.Runtime.Events.OfType("autopilot"));
        Assert.Equal("no-path", ev.GetProperty("state").GetString());
        Assert.Equal("the bay is blocked", ev.GetProperty("reason").GetString());
        // Y is dropped so that only movement over the ground counts: with no path the car must not
        // set off at all.
        Assert.Equal(Vector3.Zero, f.Rig.CarObject.Position with { Y = 0 });
    }

    [Fact]
    public void Autopilot_ReportsNoPath_WhenTheStageHasNoBay()
    {
        var f = ParkingFixture.Build(Manoeuvre.NoseIntoBay, 1);
        f.Autopilot.Goal = null;
        Assert.Equal(AutopilotState.NoPath, f.Run(10));
        Assert.Equal("the stage has no bay", f.Autopilot.Reason);
    }

    [Theory]
    [InlineData(Manoeuvre.NoseIntoBay, 3)]
    [InlineData(Manoeuvre.ReverseParallel, 8)]
    public void Autopilot_StaysPut_WhenTheCarStartsInTheBay(Manoeuvre manoeuvre, int car)
    {
        var f = ParkingFixture.Build(manoeuvre, car);
        var bay = f.Autopilot.Goal!;
        f.Rig.CarObject.SetPose(bay.Position, bay.Rotation);
        Assert.Equal(AutopilotState.Arrived, f.Run(10));
        var planned = f.Rig.Runtime.Events.OfType("autopilot").First();
        Assert.Equal("planned", planned.GetProperty("state").GetString());
        // Being there already still counts as a plan, one with zero segments, so the "planned"
        // event comes even though nothing is driven.
        Assert.Equal(0, planned.GetProperty("segments").GetInt32());
        Assert.InRange(Vector3.Distance(f.Rig.CarObject.Position with { Y = 0 }, bay.Position with { Y = 0 }), 0f, 0.05f);
        Assert.Equal(0, f.Contacts.Count);
    }
}
