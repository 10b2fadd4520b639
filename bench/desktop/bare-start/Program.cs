// A bare raylib window: open it at 720 x 1280, clear and present one frame, and print how long
// after the process started that frame was presented (the same clock as korvale --bench-startup).
using System.Diagnostics;
using Raylib_cs;

var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(720, 1280, "bare");
double open = (DateTime.UtcNow - started).TotalMilliseconds;
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(18, 20, 38, 255));
Raylib.EndDrawing();
double first = (DateTime.UtcNow - started).TotalMilliseconds;
Console.WriteLine($"bare start-up: first frame presented {first:0} ms after the process started (window open at {open:0} ms)");
Raylib.CloseWindow();
