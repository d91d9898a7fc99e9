using Raylib_cs;

// The least a window program can do: open, clear and present one frame, close.
// Prints the wall-clock time (Unix microseconds) at which the frame was shown, as the host program does.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "Skitter minimal window");
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(233, 215, 168, 255));
Raylib.EndDrawing();
System.Console.WriteLine("first frame presented at " + (System.DateTime.UtcNow.Ticks - System.DateTime.UnixEpoch.Ticks) / 10);
Raylib.CloseWindow();
return 0;
