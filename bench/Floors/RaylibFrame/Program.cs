using Raylib_cs;

// One frame in a window of the game's default size, opened with the game's window flags; "audio"
// also opens the sound device, as the game does at start.
bool audio = args.Contains("audio");
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "floor");
if (!Raylib.IsWindowReady()) return 1;
if (audio) Raylib.InitAudioDevice();
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.DrawText("one frame", 20, 20, 20, Color.Black);
Raylib.EndDrawing();
if (audio) Raylib.CloseAudioDevice();
Raylib.CloseWindow();
return 0;
