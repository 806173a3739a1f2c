using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The floor the game's figures are measured against: raylib alone, with its default window
// flags (no multisampling, no vertical sync), at the game's window size and title.
//   (no arguments)  opens the window, draws one frame (a clear and a line of text), closes it:
//                   what the game's start-up is compared with.
//   --serve         keeps the window open and draws that frame on request: each line "N" read
//                   from standard input draws N frames and answers with one line of their
//                   times in milliseconds; "quit" (or the end of input) closes it. The benchmark
//                   alternates blocks of these with blocks of the game's own frames.
//   --spin N        no window: keeps N threads busy until standard input closes, the steady
//                   parallel load the benchmark measures frame-time spread under.
if (args.Length == 2 && args[0] == "--spin" && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int spinners))
{
    using var stop = new CancellationTokenSource();
    var threads = new List<Thread>();
    for (int i = 0; i < spinners; i++)
    {
        var t = new Thread(() =>
        {
            double x = 1;
            while (!stop.IsCancellationRequested)
                for (int k = 0; k < 100_000; k++) x = x * 1.0000001 + 1e-9;
            GC.KeepAlive(x);
        }) { IsBackground = true, Name = $"spin {i}" };
        t.Start();
        threads.Add(t);
    }
    Console.WriteLine("spinning");
    while (Console.ReadLine() is not null) { }
    stop.Cancel();
    foreach (var t in threads) t.Join();
    return 0;
}
bool serve = args.Contains("--serve");
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "Fernclaw 3D");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("bare window: no window could be opened");
    return 1;
}
var background = new Color(48, 77, 120, 255);

void DrawFrame()
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(background);
    Raylib.DrawText("Fernclaw 3D", 40, 40, 40, Color.White);
    Raylib.EndDrawing();
}

if (!serve)
{
    DrawFrame();
    Console.WriteLine("bare window: first frame drawn");
    Raylib.CloseWindow();
    return 0;
}

Console.WriteLine("ready");
var line = new System.Text.StringBuilder();
while (Console.ReadLine() is { } request && request != "quit")
{
    if (!int.TryParse(request, NumberStyles.Integer, CultureInfo.InvariantCulture, out int frames) || frames < 1)
    {
        Console.WriteLine("error: expected a frame count or quit");
        continue;
    }
    line.Clear();
    for (int i = 0; i < frames; i++)
    {
        long t0 = Stopwatch.GetTimestamp();
        DrawFrame();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (i > 0) line.Append(' ');
        line.Append(ms.ToString("0.####", CultureInfo.InvariantCulture));
    }
    Console.WriteLine(line.ToString());
}
Raylib.CloseWindow();
return 0;
