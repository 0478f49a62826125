using System.Numerics;
using Curbside.Engine.Vehicles;
using Curbside.Engine.Vehicles.Planning;

namespace Curbside.Engine.Tests.Vehicles.Planning;

public class AutopilotPlanningTests
{
    public static TheoryData<Manoeuvre, int> EveryCar()
    {
        var data = new TheoryData<Manoeuvre, int>();
        foreach (var m in Enum.GetValues<Manoeuvre>())
        {
            for (var car = 1; car <= 8; car++)
                data.Add(m, car);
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
        if (manoeuvre is Manoeuvre.ThreePointTurn or Manoeuvre.ReverseParallel or Manoeuvre.ReverseIntoBay)
            Assert.True(f.Autopilot.Path.Segments.Any(s => s.Direction < 0), "the manoeuvre needs a reverse");
        // Held still through the hold.
        var at = f.Rig.CarObject.Position;
        f.Rig.Seconds(2);
        Assert.InRange(Vector3.Distance(at, f.Rig.CarObject.Position), 0f, 0.02f);
    }
}
