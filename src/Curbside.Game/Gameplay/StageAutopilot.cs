using Curbside.Engine.Scenes;
using Curbside.Engine.Vehicles;
using Curbside.Game.Progress;

namespace Curbside.Game.Gameplay;

/// <summary>
/// Points the planning autopilot at the stage being played: the chosen car, the stage's goal bay
/// (found by its tag, even while a phase of the stage still hides it) and the stage's route, if
/// it has one, as hints. It drives when the game runs with the autopilot on, and for "Show me".
/// </summary>
public static class StageAutopilot
{
    /// <summary>Adds an autopilot for stage <paramref name="code"/> next to the controller; null when the stage has no car or no bay.</summary>
    public static Autopilot? Attach(GamePlayScript controller, int code)
    {
        if (controller.Vehicles is not { } vehicles || code / 10 - 1 >= vehicles.ChildCount)
            return null;
        var root = controller.StageRoot(code / 10);
        if (root is null || code % 10 - 1 >= root.ChildCount)
            return null;
        var stage = root.GetChild(code % 10 - 1);
        var car = vehicles.GetChild(code / 10 - 1);
        var autopilot = new Autopilot { Car = car };
        var gates = new List<ParkingBayGate>();
        stage.GetComponentsInChildren(gates);
        var tag = StageCodes.Name(code / 10, code % 10);
        foreach (var gate in gates)
        {
            if (gate.Trigger?.Tag != tag)
                continue;
            autopilot.Goal = gate.SceneObject;
            autopilot.GoalWidth = gate.BayWidth;
            autopilot.GoalLength = gate.BayLength;
            autopilot.Arrive = gate.Arrive;
            autopilot.BackIn = gate.BackIn;
            autopilot.ForTrailer = gate.ForTrailer;
            break;
        }

        var routes = new List<AutopilotRoute>();
        stage.GetComponentsInChildren(routes);
        foreach (var route in routes)
        {
            route.HintOnly = true;
            autopilot.Hints ??= route;
        }

        // A stage that leaves the way round open but draws a route wants the car as the route leaves it.
        if (autopilot.Arrive == ParkingDirection.Either && autopilot.Hints is { Points.Length: > 0 } hints)
            autopilot.Arrive = hints.Reverse.Length >= hints.Points.Length && hints.Reverse[^1] ? ParkingDirection.TailIn : ParkingDirection.NoseIn;

        var holder = new SceneObject("StageAutopilot");
        holder.AddComponent(autopilot);
        controller.SceneObject.AddChild(holder);
        return autopilot;
    }
}
