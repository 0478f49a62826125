/*
 * Checks how DrawList.Collect sorts a scene's objects into the resting batches and the separately
 * drawn cars and shapes. The constructor starts a small scene with one object for each case: a
 * parked car, a kinematic traffic car, a driven car, a cone with a body and a door without one.
 * Each test then changes an object and calls Collect again, because the lists reflect the scene
 * only as of the last call.
 */
using System.Numerics;
using Curbside.Desktop.Rendering;
using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Vehicles;

namespace Curbside.Desktop.Tests.Rendering;

/// <summary>Which cars and props go with the merged batches while they rest, and which draw on their own.</summary>
public class DrawListTests
{
    private readonly GameRuntime _runtime = new(new Engine.Platform.NullPlatform()) { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") };
    private readonly DrawList _list = new();
    /// <summary>
    /// These fields are filled by the scene callback during Start, so they are set before any test
    /// body runs.
    /// </summary>
    private SceneObject _parked = null!;
    private SceneObject _traffic = null!;
    private SceneObject _driven = null!;
    private SceneObject _cone = null!;
    private SceneObject _door = null!;

    public DrawListTests()
    {
        _runtime.Scenes.Register("Lot", s =>
        {
            _parked = Car("Parked", new Vector3(3, 0, 0));
            _traffic = Car("Traffic", new Vector3(-3, 0, 0));
            // A body without a RaycastCar marks a car moved by code; it has to stay out of the
            // batches even while it stands still.
            _traffic.AddComponent(new RigidBody { IsKinematic = true });
            _driven = Car("Driven", Vector3.Zero);
            _driven.AddComponent(new RigidBody());
            _driven.AddComponent(new RaycastCar());
            // A cone is a light body the car can knock over; a door is moved by its animation.
            _cone = Shape("Cone", withBody: true);
            _door = Shape("Door", withBody: false);
            // The order of the roots is the order the lists are expected in: Cone before Parked,
            // and Traffic before Driven.
            s.AddRoot(_cone);
            s.AddRoot(_door);
            s.AddRoot(_parked);
            s.AddRoot(_traffic);
            s.AddRoot(_driven);
        });
        // A scene that fails to start fails here, before a test can trip over a null field.
        Assert.True(_runtime.Start("Lot"));
    }

    [Fact]
    public void StandingCarAndPropAtRest_AreMerged_WhileDrivenAndCodeMovedThingsDrawOnTheirOwn()
    {
        // A body just made is awake: it may yet fall or roll.
        _list.Collect(_runtime);
        Assert.Contains(_list.Shapes, s => s.SceneObject == _cone);

        // Putting the body to sleep is what makes the cone count as resting; the next Collect
        // moves it from the shapes to the batches.
        _cone.GetComponent<RigidBody>()!.Sleep();
        _list.Collect(_runtime);

        Assert.Equal(["Cone", "Parked"], _list.Resting.Items.Select(c => c.SceneObject.Name));
        Assert.Empty(_list.Statics.Items);
        Assert.Equal(["Traffic", "Driven"], _list.Cars.Select(c => c.SceneObject.Name));
        // The door stands still too, but it has no body whose sleep could show it is at rest, so
        // it keeps drawing on its own.
        Assert.Same(_door, Assert.Single(_list.Shapes).SceneObject);
    }

    [Fact]
    public void StandingCar_DrawsOnItsOwn_OnceItMoves_EvenIfPutBack()
    {
        _list.Collect(_runtime);
        // Settles the first build, so that Changed seen after the push comes from the push and not
        // from the first filling.
        _list.Resting.MarkBuilt();

        // Pushed by a crash: out of the batches, which must be rebuilt once without it.
        _parked.Position += new Vector3(0.2f, 0, 0);
        _list.Collect(_runtime);
        Assert.DoesNotContain(_list.Resting.Items, c => c.SceneObject == _parked);
        Assert.True(_list.Resting.Changed);
        Assert.Contains(_list.Cars, c => c.SceneObject == _parked);

        // Back on its old spot the car still draws on its own: having moved once is enough to keep
        // it out.
        _parked.Position -= new Vector3(0.2f, 0, 0);
        _list.Collect(_runtime);
        Assert.Contains(_list.Cars, c => c.SceneObject == _parked);
    }

    [Fact]
    public void KnockedProp_DrawsOnItsOwn()
    {
        _cone.GetComponent<RigidBody>()!.Sleep();
        _list.Collect(_runtime);
        Assert.Contains(_list.Resting.Items, c => c.SceneObject == _cone);
        // Only the rotation changes, by 1.2 radians or about 69 degrees, so a check of the
        // position alone would miss it.
        _cone.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f);
        _list.Collect(_runtime);

        // The parked car stays behind in the batches; one knocked prop does not turn out the
        // others.
        Assert.Same(_parked, Assert.Single(_list.Resting.Items).SceneObject);
        Assert.Contains(_list.Shapes, s => s.SceneObject == _cone);
    }

    /// <summary>
    /// Static is false, so the shape is judged by whether it rests and does not land among the
    /// statics.
    /// </summary>
    private static SceneObject Shape(string name, bool withBody)
    {
        var obj = new SceneObject(name) { Position = new Vector3(0, 0.35f, 6) };
        obj.AddComponent(new Engine.Rendering.ShapeRenderer { Shape = Engine.Rendering.Shape.TrafficCone, Static = false });
        if (withBody)
            obj.AddComponent(new RigidBody { Mass = 4 });
        return obj;
    }

    /// <summary>
    /// Makes a car with a model and no body, which is what a parked car is here; callers add the
    /// parts that make it traffic or driven.
    /// </summary>
    private static SceneObject Car(string name, Vector3 at)
    {
        var obj = new SceneObject(name) { Position = at };
        obj.AddComponent(new CarModel { Spec = "cars/car1" });
        return obj;
    }
}
