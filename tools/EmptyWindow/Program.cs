using System.Diagnostics;
using Raylib_cs;

// Development aid, not the game: the smallest raylib window there is (open, clear, present), the floor the game's own
// start-up is measured against. It opens the way the game's window does (same size, flags and title) and writes the
// same "First frame" line once its first frame has been presented, then keeps clearing until it is closed or killed.
//
//   dotnet run -c Release --project tools/EmptyWindow
Raylib.SetTargetFPS(0);
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
Raylib.InitWindow(540, 960, "Scrapline");

var sky = new Color(170, 205, 235, 255);
Raylib.BeginDrawing();
Raylib.ClearBackground(sky);
// EndDrawing's own steps without its frame wait, as the game's host presents.
Rlgl.DrawRenderBatchActive();
Raylib.SwapScreenBuffer();
var shown = DateTime.UtcNow;
// Process.StartTime is the kernel's record of the start (10 ms steps on Linux), read only after the frame is up.
Console.WriteLine($"First frame after {(shown - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds:F0} ms since process start");

Raylib.SetTargetFPS(60);
while (!Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(sky);
    Raylib.EndDrawing();
}
Raylib.CloseWindow();
