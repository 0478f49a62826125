using System.Numerics;
using Curbside.Desktop.Rendering;
using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Vehicles;

namespace Curbside.Desktop.Tests.Rendering;

/// <summary>Which cars go with the merged static batches and which draw on their own.</summary>
public class DrawListTests
{
    private readonly GameRuntime _runtime = new(new Engine.Platform.NullPlatform()) { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") };
    private readonly DrawList _list = new();
    private SceneObject _parked = null!;
    private SceneObject _traffic = null!;
    private SceneObject _driven = null!;

    public DrawListTests()
    {
        _runtime.Scenes.Register("Lot", s =>
        {
            _parked = Car("Parked", new Vector3(3, 0, 0));
            _traffic = Car("Traffic", new Vector3(-3, 0, 0));
            _traffic.AddComponent(new RigidBody { IsKinematic = true });
            _driven = Car("Driven", Vector3.Zero);
            _driven.AddComponent(new RigidBody());
            _driven.AddComponent(new RaycastCar());
            s.AddRoot(_parked);
            s.AddRoot(_traffic);
            s.AddRoot(_driven);
        });
        Assert.True(_runtime.Start("Lot"));
    }

    [Fact]
    public void StandingCar_IsStatic_WhileDrivenAndCodeMovedCarsDrawOnTheirOwn()
    {
        _list.Collect(_runtime);

        Assert.Same(_parked, Assert.Single(_list.Statics.Items).SceneObject);
        Assert.Equal(["Traffic", "Driven"], _list.Cars.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void StandingCar_DrawsOnItsOwn_OnceItMoves_EvenIfPutBack()
    {
        _list.Collect(_runtime);
        _list.Statics.MarkBuilt();

        // Pushed by a crash: out of the batches, which must be rebuilt once without it.
        _parked.Position += new Vector3(0.2f, 0, 0);
        _list.Collect(_runtime);
        Assert.Empty(_list.Statics.Items);
        Assert.True(_list.Statics.Changed);
        Assert.Contains(_list.Cars, c => c.SceneObject == _parked);

        _parked.Position -= new Vector3(0.2f, 0, 0);
        _list.Collect(_runtime);
        Assert.Contains(_list.Cars, c => c.SceneObject == _parked);
    }

    private static SceneObject Car(string name, Vector3 at)
    {
        var obj = new SceneObject(name) { Position = at };
        obj.AddComponent(new CarModel { Spec = "cars/car1" });
        return obj;
    }
}
