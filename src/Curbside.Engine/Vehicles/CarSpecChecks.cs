/*
 * Checks a freshly read car spec against fixed limits and repairs it in place, so a bad number
 * costs one field and not the whole car. CarSpecs.Load runs Apply on the spec it has just read and
 * keeps the returned messages beside it, to report later. Apply walks two tables of getter, setter
 * and limits, one for floats and one for vectors, then tests the whole-number Price by itself.
 * Each field is judged alone, so a wheelbase longer than the car passes if both are within their
 * own limits.
 */
using System.Globalization;
using System.Numerics;

namespace Curbside.Engine.Vehicles;

/// <summary>
/// Sane bounds for every number of a car spec. A value outside them (a mass of 0 floats the car
/// off, an infinite drive force pays an infinite car) is replaced by the default with one
/// message naming the file, the car and the field.
/// </summary>
internal static class CarSpecChecks
{
    /// <summary>
    /// Shared by all checks and only ever read; its values must themselves lie within the limits
    /// below, since a replacement is not checked again.
    /// </summary>
    private static readonly CarSpec Defaults = new();

    /// <summary>
    /// A new float property of CarSpec goes unchecked until it gets a row here.
    /// </summary>
    private static readonly (string Name, Func<CarSpec, float> Get, Action<CarSpec, float> Set, float Min, float Max)[] Numbers =
    [
        ("Length", s => s.Length, (s, v) => s.Length = v, 0.5f, 30),
        ("Width", s => s.Width, (s, v) => s.Width = v, 0.5f, 5),
        ("Height", s => s.Height, (s, v) => s.Height = v, 0.3f, 6),
        ("Wheelbase", s => s.Wheelbase, (s, v) => s.Wheelbase = v, 0.3f, 25),
        ("TrackWidth", s => s.TrackWidth, (s, v) => s.TrackWidth = v, 0.3f, 5),
        ("WheelRadius", s => s.WheelRadius, (s, v) => s.WheelRadius = v, 0.05f, 2),
        ("WheelWidth", s => s.WheelWidth, (s, v) => s.WheelWidth = v, 0.02f, 2),
        ("GroundClearance", s => s.GroundClearance, (s, v) => s.GroundClearance = v, 0, 2),
        ("Mass", s => s.Mass, (s, v) => s.Mass = v, 50, 100_000),
        ("DriveForce", s => s.DriveForce, (s, v) => s.DriveForce = v, 0, 1_000_000),
        ("BrakeForce", s => s.BrakeForce, (s, v) => s.BrakeForce = v, 0, 1_000_000),
        ("TopSpeed", s => s.TopSpeed, (s, v) => s.TopSpeed = v, 0.5f, 150),
        ("ReverseTopSpeed", s => s.ReverseTopSpeed, (s, v) => s.ReverseTopSpeed = v, 0, 50),
        ("SteerLockDegrees", s => s.SteerLockDegrees, (s, v) => s.SteerLockDegrees = v, 0, 80),
        ("Grip", s => s.Grip, (s, v) => s.Grip = v, 0.05f, 5),
        ("SuspensionStiffness", s => s.SuspensionStiffness, (s, v) => s.SuspensionStiffness = v, 100, 10_000_000),
        ("SuspensionDamping", s => s.SuspensionDamping, (s, v) => s.SuspensionDamping = v, 0, 1_000_000),
        ("SuspensionRest", s => s.SuspensionRest, (s, v) => s.SuspensionRest = v, 0.01f, 3),
        ("CenterOfMassHeight", s => s.CenterOfMassHeight, (s, v) => s.CenterOfMassHeight = v, -5, 10),
        ("SteerSpeed", s => s.SteerSpeed, (s, v) => s.SteerSpeed = v, 0.01f, 50),
        ("TopViewHeight", s => s.TopViewHeight, (s, v) => s.TopViewHeight = v, 1, 500),
    ];

    /// <summary>
    /// Limit bounds the size of each component, in metres, not the length of the vector.
    /// </summary>
    private static readonly (string Name, Func<CarSpec, Vector3> Get, Action<CarSpec, Vector3> Set, float Limit)[] Vectors =
    [
        ("HitchPoint", s => s.HitchPoint, (s, v) => s.HitchPoint = v, 50),
        ("ChaseOffset", s => s.ChaseOffset, (s, v) => s.ChaseOffset = v, 200),
    ];

    /// <summary>Puts every value that makes no sense back to its default; one message for each.</summary>
    public static List<string> Apply(CarSpec spec, string file)
    {
        var problems = new List<string>();
        // A car without a name is left out of the message, which then goes straight from the file
        // to the field.
        var car = string.IsNullOrWhiteSpace(spec.Name) ? "" : $"car \"{spec.Name}\", ";
        foreach (var (name, get, set, min, max) in Numbers)
        {
            var value = get(spec);
            // Both ends are allowed: a GroundClearance of 0 stays, while a Mass of 0 is below 50
            // and becomes 1400.
            if (float.IsFinite(value) && value >= min && value <= max)
                continue;
            var fallback = get(Defaults);
            // The invariant culture keeps the decimal point the same on every machine, as the spec
            // file writes it.
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"{file}: {car}field {name}: {value} is out of range ({min} … {max}); using the default {fallback}"));
            set(spec, fallback);
        }

        foreach (var (name, get, set, limit) in Vectors)
        {
            var v = get(spec);
            // One bad component replaces all three: a ChaseOffset of [1, 3, 250] exceeds 200 in Z
            // and becomes [0, 2.6, 7].
            if (Within(v.X, limit) && Within(v.Y, limit) && Within(v.Z, limit))
                continue;
            var fallback = get(Defaults);
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"{file}: {car}field {name}: [{v.X}, {v.Y}, {v.Z}] is out of range (each within ±{limit} m); using the default [{fallback.X}, {fallback.Y}, {fallback.Z}]"));
            set(spec, fallback);
        }

        if (spec.Price is < 0 or > 1_000_000_000)
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"{file}: {car}field Price: {spec.Price} is out of range (0 … 1000000000); using the default {Defaults.Price}"));
            spec.Price = Defaults.Price;
        }

        // Empty when nothing was replaced, never null; the caller counts on that.
        return problems;
    }

    private static bool Within(float v, float limit) => float.IsFinite(v) && MathF.Abs(v) <= limit;
}
