using System.Diagnostics;
using Raylib_cs;

// The yardstick for start-up: a bare Raylib-cs program that opens a window and draws one texture.
var sw = Stopwatch.StartNew();
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(400, 760, "minimal");
var image = Raylib.GenImageChecked(400, 760, 20, 20, Color.Beige, Color.Brown);
var tex = Raylib.LoadTextureFromImage(image);
Raylib.UnloadImage(image);
Raylib.BeginDrawing();
Raylib.DrawTexture(tex, 0, 0, Color.White);
Raylib.EndDrawing();
Console.WriteLine($"first frame drawn after {sw.Elapsed.TotalMilliseconds:0} ms");
Raylib.UnloadTexture(tex);
Raylib.CloseWindow();
