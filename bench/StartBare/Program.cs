using Raylib_cs;

// Opens a 540x960 window, draws N frames (--frames N, 1 unless given) and exits.
int frames = args.Length >= 2 && args[0] == "--frames" ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "StartBare");
for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.SkyBlue);
    Raylib.DrawText("start", 20, 20, 40, Color.White);
    Raylib.EndDrawing();
}
Raylib.CloseWindow();
return 0;
