using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skitter.Platform;
using PColor = Skitter.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Skitter.Bench;

/// <summary>
/// What drawing costs through the engine: 5,000 animated sprites (the player's walking frames from
/// the game's resources, each sprite stepping to its next frame every frame, as an Animator does)
/// drawn by the window host — SpriteRenderer, DrawList, RaylibRenderer, the virtual screen scaled
/// into the letterbox — against a raw Raylib-cs loop drawing the same textures at the same places of
/// the window, in the same window and the same run, in alternating rounds. A second raw figure draws
/// into a full-size 1080×1920 picture shown letterboxed, as the host once did, to show what that
/// costs. Needs a display (bench/draw.sh runs it under xvfb-run); software GL speed follows
/// LP_NUM_THREADS, which is pinned to 4 when unset.
/// </summary>
public sealed class DrawBench : IBenchmark
{
    private const int Sprites = 5000;
    private const float SpriteScale = 0.3f;   // 128 px frames at 0.3: about 38 px on the picture, as a crowd of small enemies
    private const int FramesPerRound = 30;
    private const int WindowWidth = 540, WindowHeight = 960;
    private static readonly string[] FrameNames =
    {
        "player_walk_down_0", "player_walk_down_1", "player_walk_down_2", "player_walk_down_3",
        "player_walk_side_0", "player_walk_side_1", "player_walk_side_2", "player_walk_side_3",
        "player_walk_up_0", "player_walk_up_1", "player_walk_up_2", "player_walk_up_3",
    };

    public string Name => "draw";

    public void Run(BenchOutput o)
    {
        if (!DisplayCheck.HasDisplay(out string reason))
        {
            o.Note($"skipped: no display ({reason}); run bench/draw.sh, which starts a virtual one");
            return;
        }
        PinSoftwareGlThreads(o);

        var resources = new ResourceStore(Path.Combine(AppContext.BaseDirectory, "resources"));
        var frames = FrameNames.Select(n => resources.LoadTexture("Sprites/" + n) ?? throw new InvalidOperationException($"no Sprites/{n} under {resources.Root}")).ToArray();
        var scene = new Scene(1, resources);
        scene.Time.TargetFrameRate = 0;
        var camera = scene.CreateEntity("Main Camera").AddComponent<Camera>();
        camera.Background = PColor.Hex("#e9d7a8");
        var random = new System.Random(5);
        var view = camera.ViewSize;
        var animated = new FrameStepper[Sprites];
        for (int i = 0; i < Sprites; i++)
        {
            var e = scene.CreateEntity("sprite");
            e.Position = new Vector2((random.NextSingle() - 0.5f) * view.X, (random.NextSingle() - 0.5f) * view.Y);
            e.Rotation = random.Next(4) == 0 ? random.NextSingle() * 360f : 0f;
            e.LocalScale = new Vector2(random.Next(2) == 0 ? -SpriteScale : SpriteScale, SpriteScale);
            var sprite = e.AddComponent<SpriteRenderer>();
            sprite.SortingOrder = i % 3;    // three layers, as shadows, bodies and effects
            var step = e.AddComponent<FrameStepper>();
            step.Frames = frames;
            step.Phase = random.Next(frames.Length);
            step.Sprite = sprite;
            animated[i] = step;
        }

        using var host = new WindowHost(new WindowOptions { Width = WindowWidth, Height = WindowHeight, VSync = false, Audio = false, Resizable = false });
        Raylib.SetTargetFPS(0);
        var raw = new RawLoop(frames, scene, host.Letterbox);
        try
        {
            host.RunFrame(scene, 1 / 60f);   // starts the components and uploads the textures
            var placed = raw.Place();
            int quads = host.Renderer.QuadCount;
            if (quads != Sprites) throw new InvalidOperationException($"the engine drew {quads} quads, not {Sprites}");

            Action ours = () => host.RunFrame(scene, 1 / 60f);
            var (engine, rawDirect, ratio) = Measure.Paired(ours, raw.DrawIntoWindow, FramesPerRound, rounds: 9, warmup: FramesPerRound);
            var (_, rawOne, oneRatio) = Measure.Paired(ours, raw.DrawOneTexture, FramesPerRound, rounds: 3, warmup: 5);
            var rawPicture = Measure.Run(raw.DrawIntoPicture, 10, rounds: 3, warmup: 3);

            o.Note($"{Sprites} sprites of {frames.Length} textures ({placed} raw draws a frame), frames changing every frame, {engine.Runs} measured frames, " +
                   $"window {WindowWidth}x{WindowHeight}, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? NativeEnv("LP_NUM_THREADS")}");
            o.Figure("engine frame (window host)", engine.NanosecondsPerRun / 1e6, "ms");
            o.Figure("raw Raylib-cs loop, same window", rawDirect.NanosecondsPerRun / 1e6, "ms");
            o.Figure("raw loop, one texture for all (no switches)", rawOne.NanosecondsPerRun / 1e6, "ms");
            o.Figure("raw loop through a full-size picture", rawPicture.NanosecondsPerRun / 1e6, "ms");
            o.AtMost("ratio engine / raw", ratio, "x", 1.25);
            o.Figure("ratio engine / raw with one texture", oneRatio, "x");
            o.AtMost("bytes allocated per engine frame", engine.BytesPerRun, "B", 0);
        }
        finally
        {
            raw.Dispose();
        }
        scene.Dispose();
    }

    // Mesa reads its variables from the C library's environment when the window opens; the runtime's own copy does not reach it.
    internal static void PinSoftwareGlThreads(BenchOutput o)
    {
        if (!OperatingSystem.IsLinux() || NativeEnv("LP_NUM_THREADS") != null) return;
        setenv("LP_NUM_THREADS", "4", 0);
        o.Note("LP_NUM_THREADS was unset: pinned to 4");
    }

    private static string NativeEnv(string name) => Marshal.PtrToStringUTF8(getenv(name));

    [DllImport("libc")] private static extern int setenv(string name, string value, int overwrite);
    [DllImport("libc")] private static extern nint getenv(string name);

    /// <summary>Moves its sprite to the next frame every frame, from a phase of its own, as a walk cycle does.</summary>
    private sealed class FrameStepper : Component, IUpdate
    {
        public Texture[] Frames;
        public SpriteRenderer Sprite;
        public int Phase;
        public int Step;

        public void Update()
        {
            Sprite.Sprite = Frames[(Step + Phase) % Frames.Length];
            Step++;
        }
    }

    /// <summary>
    /// The same drawing written straight against the library: its own textures of the same files,
    /// each sprite's place, size, turn and mirroring worked out once, the frame chosen as the engine's
    /// stepper chooses it, in the engine's draw order.
    /// </summary>
    private sealed class RawLoop : IDisposable
    {
        private readonly Texture2D[] textures;
        private readonly Scene scene;
        private readonly WindowLetterbox box;
        private RenderTexture2D picture;
        private Rectangle[] source;
        private Rectangle[] dest;
        private float[] rotation;
        private int[] phase;
        private int step;
        private int count;
        private bool oneTexture;

        public RawLoop(Texture[] frames, Scene scene, WindowLetterbox box)
        {
            this.scene = scene;
            this.box = box;
            textures = frames.Select(f =>
            {
                var t = Raylib.LoadTexture(f.File);
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                return t;
            }).ToArray();
            picture = Raylib.LoadRenderTexture(Skitter.Platform.Screen.Width, Skitter.Platform.Screen.Height);
        }

        /// <summary>Takes the sprites' places from the scene as the engine drew them; returns how many.</summary>
        public int Place()
        {
            var camera = scene.MainCamera;
            var sprites = new List<(int order, int index, SpriteRenderer s)>();
            int index = 0;
            foreach (var e in scene.Roots)
                if (e.GetComponent<SpriteRenderer>() is SpriteRenderer s) sprites.Add((s.SortingOrder, index++, s));
            sprites.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.index.CompareTo(b.index));
            count = sprites.Count;
            source = new Rectangle[count];
            dest = new Rectangle[count];
            rotation = new float[count];
            phase = new int[count];
            for (int i = 0; i < count; i++)
            {
                var s = sprites[i].s;
                var e = s.Entity;
                var size = s.WorldSize * camera.PixelsPerUnit;
                var at = camera.WorldToScreenPoint(e.Position);
                var scale = e.LossyScale;
                source[i] = new Rectangle(0, 0, scale.X < 0 ? -128 : 128, scale.Y < 0 ? -128 : 128);
                dest[i] = new Rectangle(at.X, Skitter.Platform.Screen.Height - at.Y, size.X, size.Y);
                rotation[i] = -e.Rotation;
                var stepper = e.GetComponent<FrameStepper>();
                phase[i] = stepper.Phase;
                step = stepper.Step;
            }
            return count;
        }

        public void DrawIntoPicture()
        {
            Raylib.BeginTextureMode(picture);
            Raylib.ClearBackground(new RColor(233, 215, 168, 255));
            Raylib.BeginBlendMode(BlendMode.Alpha);
            DrawSprites(1f, Vector2.Zero);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RColor.Black);
            Raylib.DrawTexturePro(picture.Texture, new Rectangle(0, 0, Skitter.Platform.Screen.Width, -Skitter.Platform.Screen.Height),
                new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0f, RColor.White);
            Raylib.EndDrawing();
            step++;
        }

        public void DrawIntoWindow()
        {
            // The window is exactly the virtual screen's shape: no bars to draw.
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RColor(233, 215, 168, 255));
            DrawSprites(box.Width / (float)Skitter.Platform.Screen.Width, new Vector2(box.X, box.Y));
            Raylib.EndDrawing();
            step++;
        }

        /// <summary>As <see cref="DrawIntoWindow"/> with every sprite from the first texture: no switches, the best any batching can do.</summary>
        public void DrawOneTexture()
        {
            oneTexture = true;
            DrawIntoWindow();
            oneTexture = false;
        }

        private void DrawSprites(float scale, Vector2 offset)
        {
            int n = textures.Length;
            for (int i = 0; i < count; i++)
            {
                var d = dest[i];
                var r = new Rectangle(d.X * scale + offset.X, d.Y * scale + offset.Y, d.Width * scale, d.Height * scale);
                Raylib.DrawTexturePro(textures[oneTexture ? 0 : (step + phase[i]) % n], source[i], r, new Vector2(r.Width * 0.5f, r.Height * 0.5f), rotation[i], RColor.White);
            }
        }

        public void Dispose()
        {
            foreach (var t in textures) Raylib.UnloadTexture(t);
            Raylib.UnloadRenderTexture(picture);
        }
    }
}
