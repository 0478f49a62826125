/*
 * Measures start-up as the time from the first statement to the return of EndDrawing and prints it
 * as first_frame_ms; with no window it prints an error instead and exits with 4.
 */
using System.Diagnostics;
using Raylib_cs;

// Opens a 1280x720 window, presents one cleared frame, says so and exits.
var sinceMain = Stopwatch.StartNew();
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "Curbside bare window");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("bare window: no window could be opened");
    return 4;
}

Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.EndDrawing();
Console.Out.WriteLine($"first_frame_ms: {sinceMain.Elapsed.TotalMilliseconds:F1}");
Console.Out.Flush();
Raylib.CloseWindow();
return 0;
