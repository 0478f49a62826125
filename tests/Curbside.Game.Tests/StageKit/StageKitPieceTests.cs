/*
 * Feeds single kit pieces, as JSON text, to a small KitStage and checks what they turn into. Most
 * tests call Build and inspect the resulting scene objects, while others read the expanded JSON
 * through Object or Names before any component exists. KitStage adds a goal bay of its own unless
 * withGoal is false, so tests whose pieces bring a goal switch it off. The last two tests guard
 * the whole kit: every piece name must be covered here, and the shipped stage files must stay
 * small kit files.
 */
using System.Numerics;
using System.Text.Json;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;
using Curbside.Game.StageKit;

namespace Curbside.Game.Tests.StageKit;

/// <summary>Each piece of the kit expanded on a small stage and built as the game builds it.</summary>
public class StageKitPieceTests
{
    private static bool Has(SceneObject o, string component) => o.Components.Any(c => c.GetType().Name == component);

    /// <summary>
    /// Compares by distance with a tolerance of 1 mm, because positions that pass through a
    /// rotation do not come back as exact floats.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, found {actual}");

    // piece, the object it gives, where that object stands, the components it carries
    public static TheoryData<string, string, float[], string[]> SinglePieces => new()
    {
        { """{"piece": "paved", "name": "Lot", "at": [2, -5], "size": [10, 20], "color": "concrete"}""", "Lot", [2, 0.005f, -5], ["ShapeRenderer"] },
        { """{"piece": "line", "at": [1, -4], "length": 12, "dashed": true}""", "Line", [1, 0.012f, -4], ["RoadMarking"] },
        { """{"piece": "kerb", "at": [4, -10], "length": 20}""", "Kerb", [4, 0.05f, -10], ["ShapeRenderer"] },
        { """{"piece": "wall", "at": [6, -10], "length": 8, "height": 2}""", "Wall", [6, 1, -10], ["ShapeRenderer", "BoxCollider"] },
        { """{"piece": "block", "name": "Post", "at": [6, 0], "size": [0.5, 2.4, 0.5]}""", "Post", [6, 1.2f, 0], ["ShapeRenderer", "BoxCollider"] },
        { """{"piece": "block", "name": "Canopy", "at": [0, -8], "size": [8, 0.4, 6], "y": 5, "solid": false}""", "Canopy", [0, 5, -8], ["ShapeRenderer"] },
        { """{"piece": "building", "at": [-15, 0], "size": [8, 6], "height": 7}""", "Building", [-15, 3.5f, 0], ["ShapeRenderer", "BoxCollider"] },
        { """{"piece": "pillar", "at": [5, -5], "height": 4}""", "Pillar", [5, 2, -5], ["ShapeRenderer", "CylinderCollider"] },
        { """{"piece": "ramp", "at": [-8, -5], "width": 4, "length": 10, "rise": 2}""", "Ramp", [-8, 0.85f, -5], ["ShapeRenderer", "BoxCollider"] },
        { """{"piece": "sign", "at": [-6, 4], "yaw": 90}""", "Sign", [-6, 0, 4], ["ShapeRenderer", "ShapeRenderer", "BoxCollider"] },
        { """{"piece": "lamp", "at": [-6, -8], "yaw": -90}""", "Lamp", [-6, 0, -8], ["ShapeRenderer", "ShapeRenderer", "CylinderCollider"] },
        { """{"piece": "car", "at": [4, -20], "yaw": 180, "model": "van"}""", "ParkedCar", [4, 0, -20], ["CarModel", "BoxCollider"] },
        { """{"piece": "trailer", "at": [12, -20], "yaw": 90}""", "Trailer", [12, 0, -20], ["BoxCollider", "TrailerModel"] },
        { """{"piece": "traffic", "model": "van", "points": [[4, -20], [4, 10]], "speed": 3}""", "Traffic", [4, 0, -20], ["CarModel", "BoxCollider", "RigidBody", "LoopMover"] },
        { """{"piece": "cone", "at": [2, -3]}""", "Cone", [2, 0.35f, -3], ["ShapeRenderer", "CylinderCollider", "RigidBody"] },
        { """{"piece": "tree", "at": [-20, 5]}""", "Tree", [-20, 0, 5], ["ShapeRenderer", "ShapeRenderer", "BoxCollider"] },
        { """{"piece": "barrier", "name": "Gate", "at": [-4, -12], "arm": 3.8, "blocks": 7.8}""", "Gate", [-4, 0, -12], ["BoomBarrier", "BoxCollider"] },
        { """{"piece": "bay", "at": [3, -20], "yaw": 180}""", "Bay", [3, 0.011f, -20], ["BayMarking"] },
        { """{"piece": "trigger", "name": "Zone", "at": [0, -8], "size": [3, 1.2, 1.2], "event": {"type": "ParkingBayGate", "BayWidth": 3}}""", "Zone", [0, 0.8f, -8], ["BoxCollider", "ParkingBayGate"] },
        { """{"piece": "object", "name": "Label", "position": [0, 1, 2], "components": [{"type": "TextLabel", "Text": "Hi"}]}""", "Label", [0, 1, 2], ["TextLabel"] },
    };

    /// <summary>
    /// The heights in the table follow from the sizes: a wall 2 m high has its centre at y 1 and a
    /// block 2.4 m high at 1.2. Flat pieces sit a few millimetres up, and pieces made of several
    /// parts, such as a sign or a tree, have their origin on the ground.
    /// </summary>
    [Theory]
    [MemberData(nameof(SinglePieces))]
    public void Piece_ExpandsIntoItsObject_WhereItSays(string piece, string name, float[] position, string[] components)
    {
        using var kit = new KitStage([piece]);

        var obj = kit.Build().FindChild(name)!;

        Assert.NotNull(obj);
        Near(new Vector3(position[0], position[1], position[2]), obj.LocalPosition);
        // The whole list is compared in order, so an extra component fails as well as a missing
        // one. This is how the Canopy row proves that "solid": false leaves out the collider.
        Assert.Equal(components, obj.Components.Select(c => c.GetType().Name));
    }

    /// <summary>
    /// Only the first case is both raised to y 5 and drawn without a collider. The second keeps the
    /// height but is solid by default, and the third is not solid but stands on the ground, so
    /// neither may vanish from the top view.
    /// </summary>
    [Theory]
    [InlineData("""{"piece": "block", "name": "Canopy", "at": [0, -8], "size": [8, 0.4, 6], "y": 5, "solid": false}""", true)]
    [InlineData("""{"piece": "block", "name": "Canopy", "at": [0, -8], "size": [8, 0.4, 6], "y": 5}""", false)]
    [InlineData("""{"piece": "block", "name": "Canopy", "at": [0, -8], "size": [2, 1.2, 2], "solid": false}""", false)]
    public void DrawnOnlyRoofOverTheDrive_HidesFromTheTopView(string piece, bool hidden)
    {
        using var kit = new KitStage([piece]);

        var shape = kit.Build().FindChild("Canopy")!.GetComponent<Curbside.Engine.Rendering.ShapeRenderer>()!;

        Assert.Equal(hidden, shape.HideFromAbove);
    }

    /// <summary>
    /// The ramp is 16 m long with 3 m eased at each end at half slope, so the rise is s × 10 + 2 ×
    /// (s / 2 × 3) = 13 s. With a rise of 2.6 the middle slope s is 0.2, the foot and crest climb
    /// 0.3 each, and the middle climbs 2.
    /// </summary>
    [Fact]
    public void EasedRamp_ClimbsAtHalfTheSlopeAtBothEnds_WithNoStepBetweenItsSlabs()
    {
        using var kit = new KitStage(["""{"piece": "ramp", "at": [-8, -10], "yaw": 90, "width": 4, "length": 16, "rise": 2.6, "ease": 3}"""]);

        var ramp = kit.Build().FindChild("Ramp")!;
        var slabs = new[] { "Foot", "Slope", "Crest" }.Select(n => ramp.FindChild(n)!).ToArray();

        // Each slab's top edge, low end and high end, in the stage's frame.
        (Vector3 Low, Vector3 High) Top(SceneObject slab)
        {
            var size = slab.GetComponent<BoxCollider>()!.Size;
            // The joints are looked for 0.05 m in from each end of the collider, so the boxes are
            // expected to run that far past the joint and overlap their neighbours.
            var half = (size.Z / 2f) - 0.05f;
            // Local +Z is the low end and −Z the high end, since a ramp climbs the way it faces.
            return (slab.TransformPoint(new Vector3(0, size.Y / 2f, half)), slab.TransformPoint(new Vector3(0, size.Y / 2f, -half)));
        }

        var tops = slabs.Select(Top).ToArray();
        // At yaw 90 the ramp climbs towards −X: from x = 0 at its foot to x = −16 at its crest.
        Near(new Vector3(0, 0, -10), tops[0].Low);
        Near(new Vector3(-16, 2.6f, -10), tops[2].High);
        // The high end of one slab must be the low end of the next, or a wheel would meet a step.
        Near(tops[0].High, tops[1].Low);
        Near(tops[1].High, tops[2].Low);
        // Pitch is rise over horizontal run, not an angle, so the halves and the 2.6 / 13 below
        // can be compared directly.
        float Pitch((Vector3 Low, Vector3 High) t) => (t.High.Y - t.Low.Y) / new Vector2(t.High.X - t.Low.X, t.High.Z - t.Low.Z).Length();
        Assert.Equal(Pitch(tops[1]) / 2f, Pitch(tops[0]), 3);
        Assert.Equal(Pitch(tops[1]) / 2f, Pitch(tops[2]), 3);
        Assert.Equal(2.6f / 13f, Pitch(tops[1]), 3);
    }

    [Fact]
    public void Goal_IsATaggedTriggerOfTheBaySize_WithItsGate()
    {
        using var kit = new KitStage([], top: ", \"bay\": [3, 5.5]");

        var spot = kit.Build().FindChild("ParkingSpot")!;

        var trigger = spot.FindChild("Trigger")!;
        Assert.Equal("Car1Stage3", trigger.Tag);
        var box = trigger.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        // The stage's "bay" is [width, length], which become the box's X and Z, while the
        // trigger's height stays 1.2.
        Assert.Equal(new Vector3(3, 1.2f, 5.5f), box.Size);
        // The gate sits on the spot but watches the child's collider object, so it must hold that
        // very instance and not one that is merely equal.
        Assert.Same(trigger, spot.GetComponent<Curbside.Game.Gameplay.ParkingBayGate>()!.Trigger);
        Near(new Vector3(0, 0.011f, -20), spot.LocalPosition);
    }

    [Fact]
    public void Bay_TakesTheCarsSizeWithSpare_WhenNeitherItNorTheStageNamesOne()
    {
        using var kit = new KitStage(["""{"piece": "bay", "at": [4, -20]}"""]);
        using var car1 = JsonDocument.Parse(File.ReadAllText(Path.Combine(kit.Root, "cars", "car1.json")));

        // Reads the expanded JSON, where the marking still has the numbers that the kit wrote.
        var marking = kit.Object("Bay").GetProperty("components")[0];

        // The spare is 1.2 m in all, not on each side, and the sum is rounded to centimetres: a
        // car 1.8 m wide would get a bay of 3 m. The comparison is exact, so the kit has to round
        // the same way.
        Assert.Equal(Math.Round(car1.RootElement.GetProperty("Width").GetDouble() + 1.2, 2), marking.GetProperty("Width").GetDouble());
        Assert.Equal(Math.Round(car1.RootElement.GetProperty("Length").GetDouble() + 1.2, 2), marking.GetProperty("Length").GetDouble());
    }

    [Fact]
    public void BayRow_PlacesEachBayAStepOn_WithItsCarAndTheGoalLast()
    {
        // Entry i stands at "at" + i × "step", here z −26, −23, −20 and −17. The empty string
        // gives a bay without a car, and "goal" makes the parking spot instead of a fourth bay, so
        // the stage's own goal is left out to avoid a second one.
        using var kit = new KitStage(
            ["""{"piece": "bays", "at": [10, -26], "step": [0, 3], "yaw": -90, "width": 3, "length": 5.5, "cars": ["sedan", "van out", "", "goal"], "tag": "Car1Stage3"}"""],
            withGoal: false);

        var stage = kit.Build();

        Assert.Equal(["Ground", "Bay", "ParkedCar", "Bay2", "ParkedCar2", "Bay3", "ParkingSpot", "Hint"], stage.Children.Select(c => c.Name));
        Near(new Vector3(10, 0.011f, -23), stage.FindChild("Bay2")!.LocalPosition);
        Near(new Vector3(10, 0.011f, -17), stage.FindChild("ParkingSpot")!.LocalPosition);
        // "out" turns the parked car round in its bay.
        var inward = stage.FindChild("ParkedCar")!.LocalRotation;
        var outward = stage.FindChild("ParkedCar2")!.LocalRotation;
        // A car faces its local −Z, so opposite headings mean that one forward vector is the
        // negative of the other.
        Near(-Vector3.Transform(-Vector3.UnitZ, inward), Vector3.Transform(-Vector3.UnitZ, outward));
        // The word "out" must be cut off before the model becomes a spec path.
        Assert.Equal("cars/styles/van", stage.FindChild("ParkedCar2")!.GetComponent<Engine.Vehicles.CarModel>()!.Spec);
    }

    [Fact]
    public void Cones_RunFromEndToEnd_BothIncluded()
    {
        using var kit = new KitStage(["""{"piece": "cones", "from": [3, -2], "to": [3, -11], "spacing": 3}"""]);

        var cones = kit.Build().Children.Where(c => c.Name.StartsWith("Cone", StringComparison.Ordinal)).ToList();

        // Nine metres at a spacing of 3 m make three gaps and so four cones. Rounding removes
        // float noise from the steps.
        Assert.Equal([-2f, -5f, -8f, -11f], cones.Select(c => MathF.Round(c.LocalPosition.Z, 3)));
    }

    [Fact]
    public void Edge_WallsTheRectangleOnAllFourSides()
    {
        using var kit = new KitStage(["""{"piece": "edge", "from": [-9, -28], "to": [9, 6]}"""]);

        var walls = kit.Build().Children.Where(c => c.Name.StartsWith("Wall", StringComparison.Ordinal)).ToList();

        Assert.Equal(4, walls.Count);
        // The two walls across X come first, then the two sides, each centred on its edge: the
        // sides stand at z (−28 + 6) / 2 = −11.
        Assert.Equal([(0f, -28f), (0f, 6f), (-9f, -11f), (9f, -11f)], walls.Select(w => (w.LocalPosition.X, w.LocalPosition.Z)));
        // A wall's length is its box's local Z whichever way it is turned, so the crosswise walls
        // measure 9 + 9 = 18 and the sides 28 + 6 = 34.
        Assert.Equal(18f, walls[0].GetComponent<BoxCollider>()!.Size.Z);
        Assert.Equal(34f, walls[2].GetComponent<BoxCollider>()!.Size.Z);
    }

    [Fact]
    public void Garage_HasSidesBackAndARoofOverTheBay_OpenTowardsTheWayIn()
    {
        using var kit = new KitStage(["""{"piece": "garage", "at": [0, -20], "width": 3, "length": 6, "height": 2.5}"""]);

        var stage = kit.Build();

        // The bay's 3 m width stays clear: each wall's centre is 1.5 + 0.15 from the middle, and
        // the back wall's is 3 + 0.15 beyond the bay's centre.
        Assert.Equal(-1.65f, stage.FindChild("GarageWall")!.LocalPosition.X, 3);
        Assert.Equal(1.65f, stage.FindChild("GarageWall2")!.LocalPosition.X, 3);
        // The car drives in towards -Z, so the back wall closes the far end.
        Assert.Equal(-23.15f, stage.FindChild("GarageBack")!.LocalPosition.Z, 3);
        var roof = stage.FindChild("GarageRoof")!;
        Assert.Equal(2.6f, roof.LocalPosition.Y, 3);
        // The roof spans the clear width and both walls, 3 + 2 × 0.3 = 3.6, and its centre is half
        // its 0.2 thickness above the 2.5 m opening.
        Assert.Equal(new Vector3(3.6f, 0.2f, 6), roof.GetComponent<BoxCollider>()!.Size);
    }

    [Fact]
    public void Group_HoldsItsPieces_AndStartsOffWhenAsked()
    {
        // The goal inside the group has to count as the stage's one goal, even though the group
        // starts inactive.
        using var kit = new KitStage(
            ["""{"piece": "group", "name": "SecondPhase", "active": false, "pieces": [{"piece": "goal", "tag": "Car1Stage3", "at": [0, -20]}, {"piece": "cone", "at": [1, 1]}]}"""],
            withGoal: false);

        var phase = kit.Build().FindChild("SecondPhase")!;

        Assert.False(phase.ActiveSelf);
        Assert.Equal(["ParkingSpot", "Cone"], phase.Children.Select(c => c.Name));
    }

    [Fact]
    public void LiftedGroup_StandsItsPiecesOnTheDeck_AndChecksThemThere()
    {
        // A car on the deck and a wall under it share x and z but not height.
        using var kit = new KitStage(
            ["""{"piece": "wall", "at": [8, 0], "length": 10, "height": 1.5}""", """{"piece": "group", "name": "Deck", "lift": 2.5, "pieces": [{"piece": "car", "at": [8.5, 0]}]}"""]);

        // Build runs the overlap check, so it would throw here if the check ignored the lift.
        var deck = kit.Build().FindChild("Deck")!;

        // Position is the place in the world. The car's "at" names no height, so the 2.5 can only
        // come from the group.
        Assert.Equal(2.5f, deck.FindChild("ParkedCar")!.Position.Y, 3);
    }

    [Fact]
    public void Route_GivesTheAutopilotItsPoints_WithReverseLegsFromNegativeSpeeds()
    {
        // Each leg is [x, z, speed] and is split over three parallel arrays. The speed −2 becomes
        // a true in Reverse and a plain 2 in Speeds.
        using var kit = new KitStage(["""{"piece": "route", "stuck": 12, "points": [[0, -8, 4], [1.5, -14, -2]]}"""]);

        var route = kit.Object("Route").GetProperty("components")[0];

        Assert.Equal("AutopilotRoute", route.GetProperty("type").GetString());
        Assert.Equal("/Vehicles/Car1", route.GetProperty("Car").GetString());
        // Raw text is compared, so number format and spacing count too.
        Assert.Equal("[[0,0,-8],[1.5,0,-14]]", route.GetProperty("Points").GetRawText());
        Assert.Equal("[false,true]", route.GetProperty("Reverse").GetRawText());
        Assert.Equal("[4,2]", route.GetProperty("Speeds").GetRawText());
        Assert.Equal(12, route.GetProperty("StuckSeconds").GetDouble());
        // The route comes after everything else, even the Hint that otherwise closes the list.
        Assert.Equal("Route", kit.Names.Last());
    }

    [Fact]
    public void Names_RepeatWithANumber_InTheOrderThePiecesGiveThem()
    {
        using var kit = new KitStage(["""{"piece": "wall", "at": [8, 0], "length": 4}""", """{"piece": "wall", "at": [-8, 0], "length": 4}""", """{"piece": "wall", "at": [0, 8], "length": 4, "yaw": 90}"""]);

        // The first of a name stays bare and counting starts at 2. The ground and goal come from
        // KitStage itself.
        Assert.Equal(["Ground", "ParkingSpot", "Wall", "Wall2", "Wall3", "Hint"], kit.Names);
    }

    [Fact]
    public void Kit_HasEveryPieceTheTablesTest()
    {
        // Pieces that do not fit the one-object table are listed by hand. A new piece in the
        // expander fails this test until it gets a row above or a name here, which should go
        // together with a test of its own.
        var tested = SinglePieces.Select(row => JsonDocument.Parse((string)row[0]).RootElement.GetProperty("piece").GetString()!)
            .Concat(["ground", "goal", "bays", "cones", "edge", "garage", "group", "route"]);

        Assert.Empty(StageKitExpander.PieceNames.Except(tested));
    }

    [Fact]
    public void EveryStageFile_IsOneShortKitFile()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "stages");

        // The file system promises no order, so the names are sorted before they are matched one
        // for one with the stage codes. A stray file in the folder fails the test as surely as a
        // missing stage.
        var files = Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToList();

        Assert.Equal(Curbside.Game.Progress.StageCodes.All.Select(c => $"stage{c}.json"), files);
        foreach (var file in files)
        {
            var text = File.ReadAllText(Path.Combine(folder, file!));
            using var doc = JsonDocument.Parse(text);
            Assert.Equal("stage", doc.RootElement.GetProperty("kit").GetString());
            // Split counts one more than the number of newlines, so a newline at the end of the
            // file adds to the count.
            Assert.True(text.Split('\n').Length < 150, $"{file} has grown past 150 lines");
        }
    }
}
