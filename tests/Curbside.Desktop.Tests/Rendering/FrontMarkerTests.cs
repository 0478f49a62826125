/*
 * Checks the marker that TopDownCamera puts on a car: which views and passes show it, where it
 * sits, and that it clears the roof of each car in the roster. The Car helper builds a one-car
 * scene, starts it and steps it, and the tests then read FrontMarker from the top camera.
 * Visibility is asked of SceneRenderer.Shows directly, so nothing is drawn.
 */
using System.Numerics;
using Curbside.Desktop.Rendering;
using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Rendering;
using Curbside.Engine.Scenes;
using Curbside.Engine.Vehicles;

namespace Curbside.Desktop.Tests.Rendering;

/// <summary>The chevron that shows a standing car's front from the top view, and only there.</summary>
public class FrontMarkerTests
{
    /// <summary>
    /// Car numbers run from 1 to the roster's count, so a car added to the roster is tested without
    /// a change here.
    /// </summary>
    public static TheoryData<int> EveryCar() => [.. Enumerable.Range(1, Curbside.Game.Progress.Roster.Cars)];

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]   // chase, bonnet and rear views: not there
    [InlineData(true, true, false)]     // never casts a shadow
    [InlineData(false, true, false)]
    public void Marker_IsDrawnOnlyThroughTheTopView(bool fromTopView, bool shadowPass, bool drawn)
    {
        var (runtime, car, top) = Car();
        var marker = Assert.IsType<TopDownCamera>(top.GetComponent<TopDownCamera>()).FrontMarker!;
        var shapes = marker.Components.OfType<ShapeRenderer>().ToList();

        Assert.Equal(2, shapes.Count);
        // Of the four combinations only the top view outside the shadow pass may show the marker,
        // and both of its shapes have to agree.
        Assert.All(shapes, s => Assert.Equal(drawn, SceneRenderer.Shows(s, shadowPass, 20f, fromTopView)));
        // On the roof, towards the nose (-Z), and kept out of the merged batches of resting things.
        Assert.True(marker.LocalPosition.Z < 0 && marker.LocalPosition.Y > 1f);
        var list = new DrawList();
        list.Collect(runtime);
        Assert.All(shapes, s => Assert.Contains(s, list.Shapes));
        // As a child of the car the marker moves and turns with it, and its local position is
        // measured from the car.
        Assert.Same(car, marker.Parent);
    }

    // The truck's cargo box stands higher than its cab: a chevron inside it is never seen.
    [Theory]
    [MemberData(nameof(EveryCar))]
    public void Marker_LiesAboveTheWholeBody_OfEveryCar(int number)
    {
        var (_, car, top) = Car($"cars/car{number}");
        var marker = top.GetComponent<TopDownCamera>()!.FrontMarker!;
        var spec = CarSpecs.Load(Path.Combine(AppContext.BaseDirectory, "content"), $"cars/car{number}");

        // The highest vertex of the built body, roof load included. Car-model height and the
        // marker's local height share the car's origin, so the two can be compared directly.
        var roof = Desktop.Rendering.Meshes.CarBodyBuilder.Build(spec).Body.Positions.Max(p => p.Y);
        Assert.True(marker.LocalPosition.Y > roof, $"car {number}: the chevron at {marker.LocalPosition.Y:0.00} m is under the body's top at {roof:0.00} m");
    }

    [Fact]
    public void OtherShapes_StillDrawFromEveryView()
    {
        // A shape that belongs to no marker must pass in both views, shadow pass included, or the
        // marker's rule would hide ordinary props.
        var plain = new SceneObject("Cone").AddComponent(new ShapeRenderer());
        Assert.True(SceneRenderer.Shows((ShapeRenderer)plain, shadowPass: false, 20f, fromTopView: false));
        Assert.True(SceneRenderer.Shows((ShapeRenderer)plain, shadowPass: true, 20f, fromTopView: true));
    }

    /// <summary>
    /// Builds and starts a scene with one car and its top camera. Without a spec the car gets no
    /// CarModel, so the marker has to find a sensible height without a body to measure.
    /// </summary>
    private static (GameRuntime Runtime, SceneObject Car, SceneObject Top) Car(string? spec = null)
    {
        var runtime = new GameRuntime(new Engine.Platform.NullPlatform()) { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") };
        SceneObject car = null!, top = null!;
        runtime.Scenes.Register("Lot", s =>
        {
            car = new SceneObject("Car");
            if (spec is not null)
                car.AddComponent(new CarModel { Spec = spec });
            top = new SceneObject("TopCamera");
            top.AddComponent(new Camera());
            top.AddComponent(new TopDownCamera());
            // The camera object hangs under the car and is also handed to CarCameras, which needs
            // it as its top view.
            car.AddChild(top);
            car.AddComponent(new CarCameras { TopDown = top });
            s.AddRoot(car);
        });
        Assert.True(runtime.Start("Lot"));
        // Callers get the scene after it has been stepped, not as it was first built.
        new HeadlessHost(runtime).Step(2);
        return (runtime, car, top);
    }
}
