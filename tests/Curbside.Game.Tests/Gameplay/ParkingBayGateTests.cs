/*
 * Tests the bay's geometry alone: whether a car's box lies inside the lines, which line it crosses
 * and by how much, and which hint the driver gets. BayWithCar places a car in the bay's own frame,
 * and the tests then call the gate directly, with no scene or frames running. Lines are named from
 * the bay's side, but hints from the car's, so turning the car by 180 degrees swaps the hint and
 * keeps the line.
 */
using System.Numerics;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Gameplay;

public class ParkingBayGateTests
{
    // A 2.8 × 5.6 bay and a 1.8 × 4.2 car: 0.5 m to spare on each side, 0.7 m at each end.
    [Theory]
    [InlineData(0, 0, 0, true)]
    [InlineData(0.45, 0, 0, true)]
    [InlineData(0.55, 0, 0, false)]
    [InlineData(0, 0.65, 0, true)]
    [InlineData(0, -0.75, 0, false)]
    [InlineData(0, 0, 180, true)]
    [InlineData(0, 0, 10, true)]
    [InlineData(0, 0, 20, false)]
    [InlineData(0, 0, 90, false)]
    public void Gate_CountsCarOnlyWhenWhollyInsideTheLines(float dx, float dz, float yawDegrees, bool inside)
    {
        // Turning widens the car's reach across the bay: at 10 degrees its half width is 0.9 cos +
        // 2.1 sin, about 1.25 m, within the bay's 1.4 m; at 20 degrees it is about 1.56 m and
        // over.
        var (gate, body) = BayWithCar(dx, dz, yawDegrees);

        Assert.Equal(inside, gate.IsInside(body));
    }

    // The same bay and car: which line it is over, said in the car's own terms.
    [Theory]
    [InlineData(0, 0, 0, BayLine.None, "")]
    [InlineData(0, -0.9, 0, BayLine.Far, ParkingBayGate.FrontOver)]
    [InlineData(0, 0.9, 0, BayLine.Entry, ParkingBayGate.RearOver)]
    [InlineData(0, 0.9, 180, BayLine.Entry, ParkingBayGate.FrontOver)]
    [InlineData(-0.7, 0, 0, BayLine.Left, ParkingBayGate.TooFarLeft)]
    [InlineData(0.7, 0, 0, BayLine.Right, ParkingBayGate.TooFarRight)]
    [InlineData(0.7, 0, 180, BayLine.Right, ParkingBayGate.TooFarLeft)]
    [InlineData(0.3, -0.85, 0, BayLine.Far, ParkingBayGate.FrontOver)]
    [InlineData(1.6, 0, 0, BayLine.Right, ParkingBayGate.TooFarRight)]
    public void Measure_NamesTheLineTheCarIsOver_AndHowTheDriverSeesIt(float dx, float dz, float yawDegrees, BayLine line, string hint)
    {
        var (gate, body) = BayWithCar(dx, dz, yawDegrees);

        // The overshoot is the offset less the spare room: dz -0.9 gives 0.9 - 0.7 = 0.2 m over
        // the far line, and dx 1.6 gives 1.1 m over the right one.
        Assert.True(gate.TryMeasure(body, out var over, out var by, out var inBay));
        Assert.True(inBay);
        Assert.Equal(line, over);
        if (line == BayLine.None)
            Assert.Equal(0f, by);
        else
            Assert.InRange(by, 0.05f, 1.2f);
        Assert.Equal(hint, HintOf(gate, body));
    }

    [Fact]
    public void Measure_SaysNothing_WhenTheCarIsNotInTheBay()
    {
        // The car spans -6.6 to -2.4 along the bay, whose far line is at -2.8, so a 0.4 m overlap
        // does not count as being in the bay. The line is still measured, but no hint is given.
        var (gate, body) = BayWithCar(0, -4.5f, 0);

        Assert.True(gate.TryMeasure(body, out var over, out _, out var inBay));
        Assert.False(inBay);
        Assert.Equal(BayLine.Far, over);
        Assert.Equal("", HintOf(gate, body));
    }

    private static (ParkingBayGate Gate, BoxCollider Body) BayWithCar(float dx, float dz, float yawDegrees)
    {
        // Moved and turned, so a measurement made along world axes would fail.
        var bay = new SceneObject("Bay") { LocalPosition = new Vector3(10, 0, -20), LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0) };
        var gate = (ParkingBayGate)bay.AddComponent(new ParkingBayGate { BayWidth = 2.8f, BayLength = 5.6f });
        var car = new SceneObject("Car", "Car");
        var body = new BoxCollider { Size = new Vector3(1.8f, 1.4f, 4.2f), Center = new Vector3(0, 0.7f, 0) };
        car.AddComponent(body);
        car.LocalPosition = bay.TransformPoint(new Vector3(dx, 0.2f, dz));
        car.LocalRotation = bay.LocalRotation * Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, 0, 0);
        return (gate, body);
    }

    private static string HintOf(ParkingBayGate gate, BoxCollider body)
    {
        // Hint is read only after Assess has worked it out for this body.
        gate.Assess(body);
        return gate.Hint;
    }
}
