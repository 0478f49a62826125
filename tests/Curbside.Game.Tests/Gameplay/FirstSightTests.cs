using System.Numerics;
using Curbside.Engine.Rendering;
using Curbside.Engine.Scenes;
using Curbside.Game.Gameplay;
using Curbside.Game.Tests.Menu;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>What the first picture of a stage shows when it is started from the menu.</summary>
public sealed class FirstSightTests
{
    // The host draws whatever scene is active once a frame is over. The first time that is the
    // gameplay scene, the stage must already stand there with the car in view: never the HUD over
    // an empty sky while the stage is still to be built.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 1)]
    [InlineData(8, 5)]
    public void GameplayScene_ShowsStageAndCar_OnTheFirstFrameItIsDrawn(int car, int stage)
    {
        GameplayHarness.ResetStatics(menuStarted: false);
        var menu = MenuHost.StartMenu(MenuHost.EverythingOpen());
        menu.OpenStage(car, stage);

        Assert.True(menu.Host.RunUntil(() => menu.SceneName == "GamePlay", 2), "the stage never loaded");

        var controller = GamePlayScript.Instance;
        Assert.NotNull(controller);
        Assert.Equal("GamePlay", controller.SceneObject.Scene?.Name);
        var stageObject = controller.StageRoot(car)!.GetChild(stage - 1);
        Assert.True(stageObject.ActiveInHierarchy, "the stage is switched on");
        Assert.False(stageObject.HasDeferredContent, "the stage is built");
        Assert.True(stageObject.ChildCount > 0, "the stage has its pieces");

        var carObject = controller.Vehicles!.GetChild(car - 1);
        Assert.True(carObject.ActiveInHierarchy, "the chosen car is switched on");
        Assert.True(Vector3.Distance(carObject.Position, stageObject.Position) < 1f, "the car stands at the stage's start");

        var cameras = new List<Camera>();
        foreach (var root in menu.Runtime.Scenes.Active!.Roots)
            root.GetComponentsInChildren(cameras);
        var view = cameras.Where(c => c.SceneObject.ActiveInHierarchy && !c.Inset).MaxBy(c => c.Priority);
        Assert.NotNull(view);
        var eye = view.SceneObject.Position;
        var target = carObject.Position + new Vector3(0, 0.6f, 0);
        var forward = Vector3.Transform(-Vector3.UnitZ, view.SceneObject.Rotation);
        var off = MathF.Acos(Math.Clamp(Vector3.Dot(forward, Vector3.Normalize(target - eye)), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(off < view.FieldOfView * 0.5f, $"{view.SceneObject.Name} looks {off:0}° away from the car");
        Assert.InRange(Vector3.Distance(eye, target), 0.5f, 40f);
    }
}
