/*
 * Draws the same running stage with two renderers, one keeping the sun's shadow map between frames
 * and one with KeepSunMap off, and requires identical pixels. DrivenStage prepares the runtime
 * with the autopilot on, and Frame draws one picture and reads it back. The runtime advances once
 * per pair of pictures, so both renderers see the same moment. Everything needs the open window,
 * which is closed last.
 */
using Curbside.Desktop.Rendering;
using Curbside.Desktop.Tests.Smoke;
using Curbside.Engine;
using Curbside.Engine.Scenes.Files;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;
using Raylib_cs;

namespace Curbside.Desktop.Tests.Rendering;

/// <summary>The sun's map kept between frames against one drawn whole every frame, in a real window.</summary>
public class KeptSunMapTests
{
    private const int Width = 320;
    private const int Height = 180;

    [DisplayFact]
    public unsafe void KeptMap_DrawsTheSameFrames_AsAMapDrawnWholeEveryFrame_WhileTheCarDrives()
    {
        using var display = VirtualDisplay.Acquire();
        // Has to happen before InitWindow, which is where the display gets opened.
        if (display.Name is not null)
            Environment.SetEnvironmentVariable("DISPLAY", display.Name);
        Environment.SetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE", "1");
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Width, Height, "kept sun map");
        try
        {
            Assert.True(Raylib.IsWindowReady(), "no window");
            // Declared inside the try, so the runtime and both renderers are disposed before the
            // finally block closes the window and takes the graphics context with it.
            using var runtime = DrivenStage(72);
            using var kept = new SceneRenderer(_ => { });
            using var whole = new SceneRenderer(_ => { }) { KeepSunMap = false };
            var differing = 0;
            // At 60 steps a second, 90 frames are 1.5 seconds of driving.
            for (var frame = 0; frame < 90; frame++)
            {
                runtime.RunFrame(1.0 / 60);
                var a = Frame(runtime, kept);
                var b = Frame(runtime, whole);
                var pa = Raylib.LoadImageColors(a);
                var pb = Raylib.LoadImageColors(b);
                // Four bytes a pixel, 230,400 in all, compared exactly: one byte off makes the
                // frame count as differing.
                if (!new ReadOnlySpan<byte>(pa, Width * Height * 4).SequenceEqual(new ReadOnlySpan<byte>(pb, Width * Height * 4)))
                    differing++;
                // Colours and images are native memory the garbage collector does not see, so each
                // round frees its own.
                Raylib.UnloadImageColors(pa);
                Raylib.UnloadImageColors(pb);
                Raylib.UnloadImage(a);
                Raylib.UnloadImage(b);
            }

            // The car drove, so the kept map was redrawn in part, frame after frame.
            Assert.True(kept.ShadowRedraws.Parts > 30, $"the sun's map was drawn {kept.ShadowRedraws}");
            // Checked after the loop, so a failure tells how many of the 90 frames differ.
            Assert.Equal(0, differing);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Draws one frame and returns a copy of the screen, which the caller must unload.
    /// </summary>
    private static Image Frame(GameRuntime runtime, SceneRenderer renderer)
    {
        Raylib.BeginDrawing();
        renderer.Draw(runtime, Width, Height);
        // Raylib gathers draw calls in a batch. It is flushed here so that the picture read next
        // holds all of them, and the reading comes before EndDrawing swaps the buffers.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return image;
    }

    // A second of play with the autopilot: its route planned, the car under way.
    private static GameRuntime DrivenStage(int code)
    {
        // These statics outlive a runtime, so what an earlier test in the same process left there
        // is reset before the stage starts.
        GamePlayScript.Instance = null;
        Game.Menu.MainMenuScript.Instance = null;
        Game.Outcome.LevelFail.Instance = null;
        Game.Outcome.Parked.Ttime = Game.Outcome.Parked.HoldSeconds;
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var runtime = new GameRuntime { ContentRoot = content, AutopilotEnabled = true };
        runtime.Ads = new HouseAds(runtime);
        ContentLibrary.Load(content, GameAssemblies.All).RegisterScenes(runtime.Scenes);
        // The stage choice travels through the prefs, so it has to be written before Start loads
        // the scene.
        Assert.True(StageLaunch.TryWrite(runtime.Prefs, code, out _));
        Assert.True(runtime.Start(StageLaunch.SceneName));
        for (var i = 0; i < 60; i++)
            runtime.RunFrame(1.0 / 60);
        return runtime;
    }
}
