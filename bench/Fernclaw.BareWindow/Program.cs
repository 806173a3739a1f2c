using Raylib_cs;

// Opens the window the game opens (same size, title and flags), draws one frame with a
// clear and a line of text, and closes it: what the game's start-up is compared with.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint;
Raylib.SetConfigFlags(flags);
Raylib.InitWindow(1280, 720, "Fernclaw 3D");
if (!Raylib.IsWindowReady())
{
    Raylib.SetConfigFlags(flags & ~ConfigFlags.Msaa4xHint);
    Raylib.InitWindow(1280, 720, "Fernclaw 3D");
}
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("bare window: no window could be opened");
    return 1;
}
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(48, 77, 120, 255));
Raylib.DrawText("Fernclaw 3D", 40, 40, 40, Color.White);
Raylib.EndDrawing();
Console.WriteLine("bare window: first frame drawn");
Raylib.CloseWindow();
return 0;
