using System.Globalization;
using Raylib_cs;

// The baseline the side-by-side tool measures the game against: a bare Raylib-cs window of the
// same size that draws one line of text every frame at 60 frames a second, as the plainest raylib
// program does. It prints "first frame" once the first frame is presented, and runs until the
// window is closed (or for the frames given as "--frames N").
//   Tallygrid.BareWindow [--size WxH] [--frames N]
var width = 540;
var height = 960;
var frames = 0;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--size" && args[i + 1].Split('x') is [var w, var h])
    {
        width = int.Parse(w, CultureInfo.InvariantCulture);
        height = int.Parse(h, CultureInfo.InvariantCulture);
    }
    else if (args[i] == "--frames")
    {
        frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(width, height, "bare raylib window");
Raylib.SetTargetFPS(60);
var frame = 0;
while (!Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.RayWhite);
    Raylib.DrawText("A bare raylib window", 20, 20, 20, Color.DarkGray);
    Raylib.EndDrawing();
    if (frame++ == 0)
    {
        Console.WriteLine("first frame");
    }

    if (frames > 0 && frame >= frames)
    {
        break;
    }
}

Raylib.CloseWindow();
