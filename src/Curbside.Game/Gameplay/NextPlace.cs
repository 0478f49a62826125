using System.Numerics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Vehicles;
using Curbside.Game.StageEvents;

namespace Curbside.Game.Gameplay;

/// <summary>
/// Where a stage sends the car next: its goal bay once that is open, before that the nearest stop
/// still in play (the pump, the wash, the box to wait in, the trailer). The edge arrow points there
/// and the top view frames it with the car.
/// </summary>
public static class NextPlace
{
    // The places a stage sends the car to before its bay, by the event that waits there.
    private static readonly (Type Type, string Name)[] StopKinds =
    [
        (typeof(Car1Stage4Trigger), "Pump"), (typeof(Car2Stage4Trigger), "Pump"), (typeof(Car5Stage1Trigger), "Pump"),
        (typeof(Car6Stage4Trigger), "Pump"), (typeof(Car7Stage5Trigger), "Pump"),
        (typeof(Car2Stage5Trigger), "Wash"), (typeof(CarStage5Trigger), "Wash"),
        (typeof(Car4Stage4Trigger), "Wait"), (typeof(Car5Stage5Trigger), "Trailer"),
    ];

    /// <summary>Finds a stage's bay gate and its stops; <paramref name="scratch"/> is left empty.</summary>
    public static ParkingBayGate? Collect(SceneObject stage, List<Component> scratch, List<(SceneObject Place, string Name)> stops)
    {
        ParkingBayGate? found = null;
        stops.Clear();
        scratch.Clear();
        stage.GetComponentsInChildren(scratch);
        for (var i = 0; i < scratch.Count; i++)
        {
            var component = scratch[i];
            if (component is ParkingBayGate gate)
            {
                found ??= gate;
                continue;
            }

            for (var k = 0; k < StopKinds.Length; k++)
            {
                if (component.GetType() == StopKinds[k].Type)
                    stops.Add((component.SceneObject, StopKinds[k].Name));
            }
        }

        scratch.Clear();
        return found;
    }

    /// <summary>The bay when it is open, else the nearest active stop to <paramref name="car"/>; null when neither.</summary>
    public static (SceneObject Place, string Name)? Choose(ParkingBayGate? gate, List<(SceneObject Place, string Name)> stops, Vector3 car)
    {
        if (gate is { IsActive: true })
            return (gate.SceneObject, "Bay");
        (SceneObject Place, string Name)? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < stops.Count; i++)
        {
            var (place, name) = stops[i];
            if (!place.ActiveInHierarchy)
                continue;
            var d = Vector3.DistanceSquared(place.Position, car);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = (place, name);
            }
        }

        return best;
    }
}
