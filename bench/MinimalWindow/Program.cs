using System.Numerics;
using Raylib_cs;

// The least a window program can do: open, clear and present one frame, close.
// Prints the wall-clock time (Unix microseconds) at which the frame was shown, as the host program does.
//   Skitter.MinimalWindow                      the clear window: the start-up benchmark's yardstick
//   Skitter.MinimalWindow --picture RESOURCES  the game's first picture as a careful program of its own
//                                              would show it (see ShowPicture)
//   Skitter.MinimalWindow --hold SECONDS       the clear window kept open at 60 frames a second for that
//                                              long: the resident-memory yardstick (bench/idle.sh)
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
if (args.Length == 2 && args[0] == "--picture") return ShowPicture(args[1]);
double hold = 0;
if (args.Length == 2 && args[0] == "--hold" && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out hold) && hold >= 0) { }
else if (args.Length != 0)
{
    Console.Error.WriteLine("MinimalWindow: the options are --picture RESOURCES or --hold SECONDS");
    return 2;
}
Raylib.InitWindow(540, 960, "Skitter minimal window");
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(233, 215, 168, 255));
Raylib.EndDrawing();
Stamp();
if (hold > 0)
{
    Raylib.SetTargetFPS(60);
    double until = Raylib.GetTime() + hold;
    while (Raylib.GetTime() < until && !Raylib.WindowShouldClose())
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(233, 215, 168, 255));
        Raylib.EndDrawing();
    }
}
Raylib.CloseWindow();
return 0;

// The arena, the player's shadow and the player, decoded on other threads while the window opens
// (decoding the full-screen arena takes longer than anything else here), then uploaded and drawn
// once where the game's first frame has them: the 1080×1920 screen fitted into the window.
static int ShowPicture(string resources)
{
    string[] files = { "arena", "shadow", "player_idle_0" };
    var decoding = new Task<Image>[files.Length];
    for (int i = 0; i < files.Length; i++)
    {
        string file = Path.Combine(resources, "Sprites", files[i] + ".png");
        decoding[i] = Task.Run(() => Raylib.LoadImage(file));
    }
    Raylib.InitWindow(540, 960, "Skitter minimal window");
    var textures = new Texture2D[files.Length];
    for (int i = 0; i < files.Length; i++)
    {
        var image = decoding[i].Result;
        if (image.Width == 0)
        {
            Console.Error.WriteLine($"MinimalWindow: {files[i]}.png did not load from {resources}");
            return 1;
        }
        textures[i] = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(textures[i], TextureFilter.Bilinear);
        Raylib.UnloadImage(image);
    }
    float scale = 960f / 1920f;
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(233, 215, 168, 255));
    Draw(textures[0], new Vector2(270, 480), scale);
    Draw(textures[1], new Vector2(270, 492), scale);
    Draw(textures[2], new Vector2(270, 480), scale);
    Raylib.EndDrawing();
    Stamp();
    Raylib.CloseWindow();
    return 0;
}

static void Draw(Texture2D texture, Vector2 centre, float scale)
{
    var size = new Vector2(texture.Width, texture.Height) * scale;
    Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(centre.X, centre.Y, size.X, size.Y), size / 2, 0f, Color.White);
}

static void Stamp() => Console.WriteLine("first frame presented at " + (DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / 10);
