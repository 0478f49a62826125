/*
 * Checks that CarSpecs.Load replaces out-of-range values with defaults and reports each through
 * its callback. One test writes a small spec with a single bad field to a temporary folder, the
 * other loads the real car files and expects silence.
 */
using Curbside.Engine.Vehicles;

namespace Curbside.Engine.Tests.Vehicles;

public sealed class CarSpecChecksTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so every case has its own folder and Dispose
    /// removes it.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("curbside-cars-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("\"Mass\": 0", "field Mass: 0 is out of range (50 … 100000); using the default 1400")]
    [InlineData("\"Mass\": -800", "field Mass: -800 is out of range (50 … 100000); using the default 1400")]
    [InlineData("\"DriveForce\": 1e30", "field DriveForce: 1E+30 is out of range (0 … 1000000); using the default 7000")]
    [InlineData("\"Length\": 0.01", "field Length: 0.01 is out of range (0.5 … 30); using the default 4.4")]
    [InlineData("\"ChaseOffset\": [0, 3e38, 7]", "field ChaseOffset: [0, 3E+38, 7] is out of range (each within ±200 m); using the default [0, 2.6, 7]")]
    [InlineData("\"Price\": -5", "field Price: -5 is out of range (0 … 1000000000); using the default 0")]
    public void Load_ReportsOnceAndUsesTheDefault_WhenAValueMakesNoSense(string field, string message)
    {
        File.WriteAllText(Path.Combine(_root, "odd.json"), $"{{ \"Name\": \"Odd\", {field} }}");
        var lines = new List<string>();

        var spec = CarSpecs.Load(_root, "odd", lines.Add);
        // The second load of the same file must add no line, which Assert.Single confirms.
        CarSpecs.Load(_root, "odd", lines.Add);

        Assert.Equal($"odd.json: car \"Odd\", {message}", Assert.Single(lines));
        var defaults = new CarSpec();
        // The file sets just the name and one bad field, so all five values must equal those of a
        // fresh CarSpec.
        Assert.Equal((defaults.Mass, defaults.DriveForce, defaults.Length, defaults.ChaseOffset, defaults.Price),
            (spec.Mass, spec.DriveForce, spec.Length, spec.ChaseOffset, spec.Price));
    }

    [Fact]
    public void RealCars_AreAllWithinRange()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "content");
        var lines = new List<string>();
        // Reports from all the cars gather in one list, so a failure shows every offending field
        // together.
        foreach (var file in Directory.GetFiles(Path.Combine(root, "cars"), "car*.json"))
            CarSpecs.Load(root, "cars/" + Path.GetFileNameWithoutExtension(file), lines.Add);

        Assert.Empty(lines);
    }
}
