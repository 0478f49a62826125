/*
 * Loads deliberately broken stages and checks that the error leads an author to the right place.
 * Each row of BrokenStages gives the extra pieces and the fragments that the message must contain,
 * and one theory runs them all through KitStage.ErrorOf. The rows cover JSON shape, value ranges,
 * names that must exist, and layout rules such as overlaps and the single goal. The last test
 * takes the opposite side: solids that are allowed to overlap must not be refused.
 */
namespace Curbside.Game.Tests.StageKit;

/// <summary>Broken stages: each gives one message with the file, the line, the piece and the reason.</summary>
public class StageKitValidationTests
{
    // fault, the extra pieces (the first is piece 3 on line 6), whether the stage has its goal, what the message must say
    public static TheoryData<string, string[], bool, string[]> BrokenStages => new()
    {
        { "unknown piece", ["""{"piece": "wal", "at": [0, 5]}"""], true, ["line 6: piece 3 \"wal\"", "unknown piece (the kit has ground,"] },
        { "unknown field", ["""{"piece": "wall", "at": [0, 5], "length": 3, "lenght": 4}"""], true, ["line 6: piece 3 \"wall\"", "unknown field \"lenght\" (a wall takes at, length, yaw, height, thick)"] },
        { "field of the wrong type", ["""{"piece": "wall", "at": [0, 5], "length": "long"}"""], true, ["line 6: piece 3 \"wall\", field \"length\"", "expected a number"] },
        { "number of the wrong kind inside a point", ["""{"piece": "wall", "at": [0, "five"], "length": 3}"""], true, ["line 6: piece 3 \"wall\", field \"at/1\"", "expected an array of numbers"] },
        { "nothing where a number goes", ["""{"piece": "wall", "at": [0, 5], "length": null}"""], true, ["line 6: piece 3 \"wall\", field \"length\"", "expected a number"] },
        { "number where a name goes", ["""{"piece": "car", "at": [8, 8], "model": 5}"""], true, ["line 6: piece 3 \"car\", field \"model\"", "expected a string"] },
        { "word inside a route leg", ["""{"piece": "route", "points": [[0, -8, "fast"]]}"""], true, ["line 6: piece 3 \"route\", field \"points/0/2\"", "expected an array of [x, z, speed] arrays"] },
        { "missing field", ["""{"piece": "wall", "length": 3}"""], true, ["line 6: piece 3 \"wall\"", "missing field \"at\""] },
        { "point with one number", ["""{"piece": "cone", "at": [2]}"""], true, ["line 6: piece 3 \"cone\", field \"at\"", "expected [x, z] in metres"] },
        { "ramp eased past its middle", ["""{"piece": "ramp", "at": [8, 5], "width": 4, "length": 10, "rise": 2, "ease": 5}"""], true, ["piece 3 \"ramp\", field \"ease\"", "leaves no ramp between the ends"] },
        { "size of zero", ["""{"piece": "wall", "at": [0, 5], "length": 0}"""], true, ["piece 3 \"wall\", field \"length\"", "must be more than 0"] },
        { "size out of all bounds", ["""{"piece": "ground", "size": 1e9}"""], true, ["piece 3 \"ground\", field \"size\"", "at most 1000"] },
        { "place far beyond the stage", ["""{"piece": "cone", "at": [5000, 0]}"""], true, ["piece 3 \"cone\", field \"at\"", "more than 1000 m from the start"] },
        { "unknown colour", ["""{"piece": "paved", "at": [0, 0], "size": [4, 4], "color": "mauve"}"""], true, ["piece 3 \"paved\", field \"color\"", "unknown colour \"mauve\""] },
        { "unknown car model", ["""{"piece": "car", "at": [8, 8], "model": "tank"}"""], true, ["piece 3 \"car\", field \"model\"", "no car spec \"cars/styles/tank\""] },
        { "goal of no stage", ["""{"piece": "goal", "tag": "Car9Stage1", "at": [0, 0]}"""], false, ["line 5: piece 2 \"goal\", field \"tag\"", "\"Car9Stage1\" is no stage's bay"] },
        { "no goal", ["""{"piece": "wall", "at": [0, 5], "length": 3}"""], false, ["stage: a stage needs one goal bay"] },
        { "second goal", ["""{"piece": "goal", "tag": "Car1Stage3", "at": [6, -20]}"""], true, ["line 6: piece 3 \"goal\"", "a second goal bay (the first is piece 2 \"goal\" on line 5)"] },
        {
            "bay outside its lot",
            ["""{"piece": "paved", "name": "Lot", "at": [0, 10], "size": [8, 8]}""", """{"piece": "bay", "at": [3, 10], "lot": "Lot"}"""],
            true, ["line 7: piece 4 \"bay\"", "a bay at [3, 10] lies outside its lot \"Lot\""]
        },
        { "lot that is not there", ["""{"piece": "bay", "at": [3, 10], "lot": "Yard"}"""], true, ["piece 3 \"bay\", field \"lot\"", "no \"paved\" piece is named \"Yard\""] },
        { "bay off the ground", ["""{"piece": "bay", "at": [29, 0]}"""], true, ["line 6: piece 3 \"bay\"", "lies off the ground"] },
        {
            "parked car in a wall",
            ["""{"piece": "wall", "at": [8, 0], "length": 10}""", """{"piece": "car", "at": [8.5, 0], "model": "sedan"}"""],
            true, ["line 7: piece 4 \"car\"", "overlaps piece 3 \"wall\" on line 6 at [8.5, 0]"]
        },
        {
            "two parked cars in one place",
            ["""{"piece": "bays", "at": [8, 0], "step": [0, 1.5], "cars": ["sedan", "van"]}"""],
            true, ["line 6: piece 3 \"bays\"", "two of its solids overlap"]
        },
        {
            "goal in a trigger of another kind",
            ["""{"piece": "trigger", "name": "FuelZone", "at": [0, -19], "size": [3, 1.2, 1.2]}"""],
            true, ["line 5: piece 2 \"goal\"", "the goal bay lies in the trigger of piece 3 \"trigger\" on line 6"]
        },
        { "route leg at no speed", ["""{"piece": "route", "points": [[0, -8, 0]]}"""], true, ["piece 3 \"route\", field \"points/0\"", "a speed of 0 never gets there"] },
        { "goal parked an unknown way round", ["""{"piece": "goal", "tag": "Car1Stage3", "at": [6, -20], "arrive": "sideways"}"""], true, ["piece 3 \"goal\", field \"arrive\"", "\"sideways\": expected \"nose-in\", \"tail-in\", \"backed-in\" or \"either\""] },
        { "row with a goal but no tag", ["""{"piece": "bays", "at": [8, 0], "step": [0, 3], "cars": ["goal"]}"""], false, ["line 5: piece 2 \"bays\", field \"tag\"", "needs its \"tag\""] },
    };

    [Theory]
    [MemberData(nameof(BrokenStages))]
    public void BrokenStage_GetsOneMessage_WithFileLinePieceAndReason(string fault, string[] pieces, bool withGoal, string[] says)
    {
        // Layout faults name the piece at fault and often the other one too. When both solids come
        // from one piece, as in the row of bays only 1.5 m apart, there is just that piece to
        // name.
        var message = KitStage.ErrorOf(pieces, withGoal);

        // The prefix runs from the scene to the object to the prefab file, so a fault inside a
        // stage can be traced from the scene that loads it. Checking the start of the message also
        // fixes the file before the line and piece.
        Assert.StartsWith("scene.json: object 'Stage': prefab stages/stage13.json: ", message, StringComparison.Ordinal);
        // The fragments are looked for separately and in any order, which leaves the wording
        // between them free to change. The fault text plays no part in the check and only tells
        // the rows apart when one fails.
        foreach (var part in says)
            Assert.True(message.Contains(part, StringComparison.Ordinal), $"{fault}: \"{part}\" is missing from: {message}");
    }

    /// <summary>
    /// Covers only the permitted half of the rule; the refused half is the "parked car in a wall"
    /// row above.
    /// </summary>
    [Fact]
    public void StructuresMayJoin_ButNothingLooseMayTouchThem()
    {
        // Walls meeting at a corner and a pillar standing in a wall are how they are built.
        using var kit = new KitStage(["""{"piece": "edge", "from": [-9, -28], "to": [9, 6]}""", """{"piece": "wall", "at": [-3, -10], "length": 12, "thick": 0.3}""", """{"piece": "pillar", "at": [-3, -10]}"""]);

        // The pillar has the same centre as the 12 m wall, so it lies wholly within the wall's
        // length and would be refused if it were judged as a parked car is.
        Assert.Contains("Pillar", kit.Names);
    }
}
