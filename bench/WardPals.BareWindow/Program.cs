using System.Diagnostics;
using Raylib_cs;

// Open the window the game opens, clear it, present one frame, report as the game's --stats does, close.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
Raylib.InitWindow(1280, 720, "Bare window");
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(255, 246, 229, 255));
Raylib.EndDrawing();
long shown = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
Raylib.CloseWindow();
using var self = Process.GetCurrentProcess();
Console.WriteLine($"stats: first frame shown at unix ms {shown}; peak memory {self.PeakWorkingSet64} bytes");
