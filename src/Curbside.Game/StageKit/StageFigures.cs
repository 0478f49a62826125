using System.Numerics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Vehicles;
using Curbside.Engine.Vehicles.Planning;
using Curbside.Game.Gameplay;

namespace Curbside.Game.StageKit;

/// <summary>
/// What a stage asks of its car, measured from the stage as it stands: the spare width on each side
/// of the goal bay for the car, and how close the nearest solid comes to the car parked square in
/// the middle of the bay.
/// </summary>
public readonly record struct StageFigure(int Code, float BayWidth, float BayLength, float CarWidth, float CarLength, float SparePerSide, float Clearance);

/// <summary>Measures <see cref="StageFigure"/>s of the gameplay scene's active stage.</summary>
public static class StageFigures
{
    // Samples along the parked car's outline; 5 cm is finer than any gap a stage means.
    private const float Step = 0.05f;
    private const float Reach = 12f;

    /// <summary>The figures of the stage with <paramref name="code"/>, once the gameplay scene has set it up.</summary>
    public static StageFigure Measure(GamePlayScript controller, int code)
    {
        var stages = controller.StageRoot(code / 10) ?? throw new InvalidOperationException($"no stage root for car {code / 10}");
        var stage = stages.GetChild(code % 10 - 1);
        var car = controller.Vehicles!.GetChild(code / 10 - 1);
        var spec = car.GetComponent<RaycastCar>()?.Spec ?? throw new InvalidOperationException($"car {code / 10} has no car model");
        var tag = Progress.StageCodes.Name(code / 10, code % 10);
        ParkingBayGate? goal = null;
        var gates = new List<ParkingBayGate>();
        stage.GetComponentsInChildren(gates);
        foreach (var g in gates)
        {
            if (g.IsGoal && g.Trigger!.Tag == tag)
                goal = g;
        }

        if (goal is null)
            throw new InvalidOperationException($"stage {code} has no goal bay tagged {tag}");
        var bay = goal.Goal;
        var centre = Pose2.Flat(bay.Centre);
        // A loading dock's bay is measured against the trailer that parks in it.
        var (width, length, height) = (spec.Width, spec.Length, spec.Height);
        SceneObject? towed = null;
        if (goal.ForTrailer)
        {
            var trailers = new List<Trailer>();
            stage.GetComponentsInChildren(trailers);
            var box = trailers.Select(t => t.SceneObject.GetComponent<Engine.Physics.BoxCollider>()).FirstOrDefault(b => b is not null)
                ?? throw new InvalidOperationException($"stage {code} has a trailer's bay but no trailer");
            towed = box.SceneObject;
            (width, length, height) = (box.Size.X, box.Size.Z, box.Center.Y + box.Size.Y / 2f);
        }

        var map = new ObstacleMap();
        new StageObstacles().Gather(controller.SceneObject.Scene!, car, towed, bay.Centre.Y, bay.Centre.Y + height,
            centre - new Vector2(Reach), centre + new Vector2(Reach), map);
        return new StageFigure(code, goal.BayWidth, goal.BayLength, width, length,
            (goal.BayWidth - width) / 2f, Clearance(map, bay, width, length));
    }

    private static float Clearance(ObstacleMap map, ParkingGoal bay, float width, float length)
    {
        var best = float.MaxValue;
        var (hw, hl) = (width / 2f, length / 2f);
        void Sample(float x, float z) => best = MathF.Min(best, map.Clearance(Pose2.Flat(bay.Centre + Vector3.Transform(new Vector3(x, 0f, z), bay.Rotation))));
        for (var x = -hw; x <= hw; x += Step)
        {
            Sample(x, -hl);
            Sample(x, hl);
        }

        for (var z = -hl; z <= hl; z += Step)
        {
            Sample(-hw, z);
            Sample(hw, z);
        }

        return best;
    }
}
