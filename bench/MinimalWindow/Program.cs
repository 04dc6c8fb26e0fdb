using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

// The least a Raylib-cs program can do in the game's window: the yardstick the game's start and idle cost are held to.
//   first-frame        open the window, draw one cleared frame, print the seconds since the process started
//   idle WARM SECONDS  clear the window every frame at 60 per second; print the CPU seconds of the last SECONDS
//                      and the resident memory at the end
// Fair to the game: the same rasteriser thread count as the game asks of Mesa, and a frame cap that sleeps as the
// game's does (the library's own cap spins through the end of every frame).
string mode = args.Length > 0 ? args[0] : "first-frame";
LimitRasterizerThreads();
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
Raylib.InitWindow(540, 960, "Vorn Heroes");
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
    long period = Stopwatch.Frequency / 60, next = Stopwatch.GetTimestamp() + period;
    while (!Raylib.WindowShouldClose())
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        // Sleep to the next frame on a fixed grid, as the game's pacer does.
        long now = Stopwatch.GetTimestamp();
        if (now - next > period) next = now;
        else
            while (now < next)
            {
                Thread.Sleep(Math.Max(1, (int)((next - now) * 1000 / Stopwatch.Frequency)));
                now = Stopwatch.GetTimestamp();
            }
        next += period;
        double t = Raylib.GetTime() - start;
        if (!measuring && t >= warm) { me.Refresh(); cpu0 = me.TotalProcessorTime; measuring = true; frames = 0; }
        else if (measuring) frames++;
        if (t >= warm + seconds) break;
    }
    me.Refresh();
    Console.WriteLine("cpu: " + (me.TotalProcessorTime - cpu0).TotalSeconds.ToString("0.000", inv));
    Console.WriteLine("frames: " + frames.ToString(inv));
    Console.WriteLine("rss: " + (me.WorkingSet64 / 1048576.0).ToString("0.0", inv));
}
Raylib.CloseWindow();

// As the game does (Hearth.Raylib.RasterizerThreads): at most four, unless the environment already says.
static void LimitRasterizerThreads()
{
    if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("LP_NUM_THREADS") != null) return;
    string value = Math.Min(4, Environment.ProcessorCount).ToString(CultureInfo.InvariantCulture);
    _ = setenv("LP_NUM_THREADS", value, 0);
}

[DllImport("libc", CharSet = CharSet.Ansi)]
static extern int setenv(string name, string value, int overwrite);
