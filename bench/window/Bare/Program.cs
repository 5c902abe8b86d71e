using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// A bare Raylib-cs window the size of the game's, clearing and presenting at 60 fps: what any
// Raylib-cs program costs before it draws anything of its own.
//   bare-window [--window WxH] [--quit-after SECONDS]
int w = 540, h = 960;
double quitAfter = 20;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--window")
    {
        var parts = args[i + 1].Split('x');
        w = int.Parse(parts[0], CultureInfo.InvariantCulture);
        h = int.Parse(parts[1], CultureInfo.InvariantCulture);
    }
    else if (args[i] == "--quit-after") quitAfter = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(w, h, "bare");
Raylib.SetTargetFPS(60);
var running = Stopwatch.StartNew();
bool first = true;
while (!Raylib.WindowShouldClose() && running.Elapsed.TotalSeconds < quitAfter)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(12, 12, 16, 255));
    Raylib.EndDrawing();
    if (first)
    {
        first = false;
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"timing: first frame presented {ms:0} ms after process start"));
    }
}
Raylib.CloseWindow();
