/*
 * Compares the fast answers of the planner's obstacle lookup with exact ones. The first test
 * samples ClearanceField against the map's own Clearance; the second asks one map for many Hits
 * and checks a sample against a fresh copy of it. The random seeds are fixed, so a failure repeats
 * with the same points.
 */
using System.Numerics;
using Curbside.Engine.Vehicles.Planning;

namespace Curbside.Engine.Tests.Vehicles.Planning;

public class ClearanceFieldTests
{
    // A yard with a turned box, a post and a wall: the field may understate the room, never overstate it.
    private static ObstacleMap Yard()
    {
        var map = new ObstacleMap();
        // The tests draw their points from these bounds: -10 + 22 reaches 12 and -8 + 17 reaches
        // 9. Change both together.
        map.Clear(new Vector2(-10f, -8f), new Vector2(12f, 9f));
        map.AddBox(new Vector2(2f, 1f), 0.6f, 2.2f, 0.9f);
        map.AddBox(new Vector2(-6f, 5f), 0f, 3f, 0.2f);
        map.AddDisc(new Vector2(7f, -4f), 0.4f);
        return map;
    }

    [Fact]
    public void At_NeverSaysMoreRoomThanThereIs_AnywhereInTheYard()
    {
        var map = Yard();
        var field = new ClearanceField();
        field.Build(map);
        var random = new Random(53);
        for (var i = 0; i < 20_000; i++)
        {
            var p = new Vector2(-10f + 22f * random.NextSingle(), -8f + 17f * random.NextSingle());
            Assert.True(field.At(p) <= map.Clearance(p) + 1e-4f, $"at {p}: field {field.At(p)}, exact {map.Clearance(p)}");
        }
    }

    [Fact]
    public void Hits_GivesTheExactAnswer_WithTheFieldBuiltOrNot()
    {
        var map = Yard();
        var random = new Random(11);
        var boxes = Enumerable.Range(0, 30_000).Select(_ => (
            new Vector2(-10f + 22f * random.NextSingle(), -8f + 17f * random.NextSingle()),
            MathF.Tau * random.NextSingle(), 0.5f + 3f * random.NextSingle(), 0.3f + random.NextSingle())).ToList();
        // The first answers come before the field is built, the later ones with it.
        var answers = boxes.Select(b => map.Hits(b.Item1, b.Item2, b.Item3, b.Item4)).ToList();

        // The copy holds the same shapes, each box's heading recovered from its axis. It is asked
        // about every seventh box only, some 4,300 queries against the first map's 30,000.
        var exact = new ObstacleMap();
        exact.Clear(map.Min, map.Max);
        foreach (var b in map.Boxes)
            exact.AddBox(b.Centre, MathF.Atan2(b.Axis.Y, b.Axis.X), b.HalfX, b.HalfY);
        foreach (var d in map.Discs)
            exact.AddDisc(d.Centre, d.Radius);
        for (var i = 0; i < boxes.Count; i += 7)
        {
            var (c, h, l, w) = boxes[i];
            Assert.Equal(exact.Hits(c, h, l, w), answers[i]);
        }

        // Both answers must occur among the last 5,000, or a map stuck on one answer late in the
        // run could slip through.
        Assert.Contains(false, answers.Skip(25_000));
        Assert.Contains(true, answers.Skip(25_000));
    }
}
