using System.Numerics;
using Skitter.Platform;

// Opens the game's window host on a small scene (a sand floor, a few shapes), runs it for a
// number of frames (one by default) and exits. Prints the wall-clock time (Unix microseconds)
// at which the first frame was shown.
//   Skitter.HostStartup [--frames N] [--screenshot FILE] [--width W --height H] [--no-audio]
int frames = 1, width = 540, height = 960;
string screenshot = null;
bool audio = true;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i]); break;
        case "--screenshot" when i + 1 < args.Length: screenshot = args[++i]; break;
        case "--width" when i + 1 < args.Length: width = int.Parse(args[++i]); break;
        case "--height" when i + 1 < args.Length: height = int.Parse(args[++i]); break;
        case "--no-audio": audio = false; break;
        default: Console.Error.WriteLine($"HostStartup: unknown argument '{args[i]}'"); return 2;
    }
}
if (!DisplayCheck.HasDisplay(out string reason))
{
    Console.Error.WriteLine("HostStartup: " + reason);
    return 3;
}

// As the game does: the scene is built while the window opens.
using var host = WindowHost.OpenWhileBuilding(new WindowOptions { Width = width, Height = height, Audio = audio }, Build, out var scene);
// The start-up script reads this stamp to time process start to the first frame on screen.
host.FramePresented += n => { if (n == 1) Console.WriteLine("first frame presented at " + UnixMicroseconds()); };
return host.Run(scene, frames, screenshot);

static Scene Build()
{
    var scene = new Scene(seed: 1);
    var camera = scene.CreateEntity("Main Camera").AddComponent<Camera>();
    camera.Background = Color.Hex("#e9d7a8");
    AddShape(scene, new Vector2(0, 0), new Vector2(6, 6), ShapeKind.Circle, "#d9c38c", 0);
    AddShape(scene, new Vector2(0, 0), new Vector2(0.8f, 0.8f), ShapeKind.Circle, "#2f9be0", 2);
    AddShape(scene, new Vector2(-2.5f, 4f), new Vector2(1f, 1f), ShapeKind.Rectangle, "#e04f3a", 1, 30f);
    AddShape(scene, new Vector2(2.5f, -4f), new Vector2(1.2f, 0.6f), ShapeKind.Rectangle, "#6cc04a", 1, -15f);
    AddShape(scene, new Vector2(0, 7.5f), new Vector2(9f, 1f), ShapeKind.Rectangle, "#3a2f28", 3);
    return scene;
}

static long UnixMicroseconds() => (DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / 10;

static void AddShape(Scene scene, Vector2 at, Vector2 size, ShapeKind kind, string colour, int order, float rotation = 0f)
{
    var e = scene.CreateEntity(kind.ToString());
    e.Position = at;
    e.Rotation = rotation;
    var shape = e.AddComponent<ShapeRenderer>();
    shape.Shape = kind;
    shape.Size = size;
    shape.Color = Color.Hex(colour);
    shape.SortingOrder = order;
}
