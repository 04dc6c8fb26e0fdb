using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The least a Raylib-cs program can do in the game's window: the yardstick the game's start and idle cost are held to.
//   first-frame        open the window, draw one cleared frame, print the seconds since the process started
//   idle WARM SECONDS  clear the window every frame at 60 per second; print the CPU seconds of the last SECONDS
string mode = args.Length > 0 ? args[0] : "first-frame";
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
Raylib.InitWindow(540, 960, "Vorn Heroes");
Raylib.SetTargetFPS(60);
var inv = CultureInfo.InvariantCulture;
if (mode == "first-frame")
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.EndDrawing();
    double since = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
    Console.WriteLine("first-frame: " + since.ToString("0.0000", inv));
}
else
{
    double warm = double.Parse(args[1], inv), seconds = double.Parse(args[2], inv);
    var me = Process.GetCurrentProcess();
    double start = Raylib.GetTime();
    TimeSpan cpu0 = TimeSpan.Zero;
    bool measuring = false;
    long frames = 0;
    while (!Raylib.WindowShouldClose())
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        double t = Raylib.GetTime() - start;
        if (!measuring && t >= warm) { me.Refresh(); cpu0 = me.TotalProcessorTime; measuring = true; frames = 0; }
        else if (measuring) frames++;
        if (t >= warm + seconds) break;
    }
    me.Refresh();
    Console.WriteLine("cpu: " + (me.TotalProcessorTime - cpu0).TotalSeconds.ToString("0.000", inv));
    Console.WriteLine("frames: " + frames.ToString(inv));
}
Raylib.CloseWindow();
