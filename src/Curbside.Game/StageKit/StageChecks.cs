/*
 * Compares the footprints that the expanded pieces left in a StageBuild and throws at the first
 * broken rule, returning quietly when the stage passes. The goal count is settled first because
 * the trigger check at the end reads Goals[0]; bays and then solids are checked in between. Errors
 * about a particular footprint go through Fault, with Where and At wording the places.
 */
namespace Curbside.Game.StageKit;

/// <summary>The checks of a whole stage once its pieces have expanded; the first fault found is the message.</summary>
internal static class StageChecks
{
    public static void Run(StageBuild b)
    {
        if (b.Goals.Count != 1)
        {
            if (b.Goals.Count == 0)
                throw b.Source.Error("pieces", "stage", "a stage needs one goal bay (a \"goal\" piece, or \"goal\" in a row of \"bays\")");
            throw Fault(b, b.Goals[1], $"a second goal bay (the first is {Where(b, b.Goals[0])})");
        }

        foreach (var bay in b.Bays)
        {
            // A bay that names a lot is held to that paved area only; the ground test is for bays
            // without one, and is skipped when the stage has no ground.
            if (bay.Lot is { } lot)
            {
                if (!b.Paved.TryGetValue(lot, out var area))
                    throw Fault(b, bay, $"no \"paved\" piece is named \"{lot}\"", "lot");
                if (!area.Contains(bay))
                    throw Fault(b, bay, $"a bay at {At(bay)} lies outside its lot \"{lot}\"");
            }
            else if (b.Ground is { } ground && !ground.Contains(bay))
            {
                throw Fault(b, bay, $"a bay at {At(bay)} lies off the ground");
            }
        }

        // Structures may join (walls meet at corners, a pillar stands in a wall); anything loose may touch nothing.
        for (var i = 0; i < b.Solids.Count; i++)
        {
            var a = b.Solids[i];
            // Starting at i + 1 compares each pair once, and makes c the later solid, so the error
            // points there and names the earlier one.
            for (var j = i + 1; j < b.Solids.Count; j++)
            {
                var c = b.Solids[j];
                if (a.Structure && c.Structure)
                    continue;
                if (a.Overlaps(c))
                    throw Fault(b, c, a.Piece == c.Piece ? $"two of its solids overlap at {At(c)}" : $"overlaps {Where(b, a)} at {At(c)}");
            }
        }

        var goal = b.Goals[0];
        foreach (var trigger in b.Triggers)
        {
            if (trigger.Overlaps(goal))
                throw Fault(b, goal, $"the goal bay lies in the trigger of {Where(b, trigger)}; its car would leave one trigger inside the other");
        }
    }

    private static Engine.Scenes.SceneLoadException Fault(StageBuild b, Footprint f, string reason, string? field = null)
    {
        // Error takes its path and line from b.Piece, which after expansion no longer matches the
        // footprint at fault.
        b.Piece = f.Piece;
        return b.Error(reason, field);
    }

    private static string Where(StageBuild b, Footprint f) =>
        b.Source.LineOf(f.Piece.Path) is > 0 and var line ? $"{f.Piece.Describe()} on line {line}" : f.Piece.Describe();

    private static string At(Footprint f) => FormattableString.Invariant($"[{f.X:0.##}, {f.Z:0.##}]");
}
