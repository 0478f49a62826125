using System.Runtime.CompilerServices;
using Curbside.Engine;
using Curbside.Engine.Scenes;
using Curbside.Engine.Vehicles;
using Curbside.Game.Progress;

namespace Curbside.Game.Menu;

/// <summary>
/// Names and prices of the showroom cars, read from their spec files. A missing or broken file
/// is reported once per run and the car is shown with the name and price the game expects.
/// </summary>
public static class ShowroomCatalog
{
    private static readonly string[] ExpectedNames =
        ["Pico", "Ranger", "Aurora", "Vento", "Hauler", "Courier", "Prairie", "Regent"];

    private static readonly ConditionalWeakTable<GameRuntime, HashSet<string>> Reported = [];

    /// <summary>The car number of a spec path "cars/carN", or 0.</summary>
    public static int CarNumberOf(string spec)
    {
        var digits = spec.AsSpan(spec.LastIndexOf("car", StringComparison.Ordinal) is var i and >= 0 ? i + 3 : spec.Length);
        if (digits.EndsWith(".json"))
            digits = digits[..^5];
        return int.TryParse(digits, out var n) && n is >= 1 and <= MainMenuScript.CarCount ? n : 0;
    }

    public static string ExpectedName(int car) => Roster.IsCar(car) ? ExpectedNames[car - 1] : "Car";

    /// <summary>What the player pays for a car: nothing for car 1.</summary>
    public static int ExpectedPrice(int car) => car >= 2 ? MainMenuScript.Price(car) : 0;

    public static (string Name, int Price) Describe(GameRuntime runtime, string spec)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var car = CarNumberOf(spec);
        try
        {
            var s = CarSpecs.Load(runtime.ContentRoot, spec);
            return (string.IsNullOrWhiteSpace(s.Name) ? ExpectedName(car) : s.Name, s.Price > 0 ? s.Price : ExpectedPrice(car));
        }
        catch (SceneLoadException e)
        {
            var seen = Reported.GetOrCreateValue(runtime);
            if (seen.Add(spec))
                runtime.Platform.Log($"{e.Message}; the showroom shows \"{ExpectedName(car)}\" for it instead");
            return (ExpectedName(car), ExpectedPrice(car));
        }
    }
}
