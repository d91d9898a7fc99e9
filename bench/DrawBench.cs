using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skitter.Platform;
using PColor = Skitter.Platform.Drawing.Color;
using RColor = Raylib_cs.Color;

namespace Skitter.Bench;

/// <summary>
/// What drawing costs through the engine: 5,000 animated sprites (the player's walking frames from
/// the game's resources, each sprite stepping to its next frame every frame, as an Animator does)
/// drawn by the window host — SpriteRenderer, DrawList, RaylibRenderer, the virtual screen placed
/// into the letterbox — against a raw Raylib-cs loop drawing the same frames at the same places of
/// the window, in the same window and the same run, in alternating rounds. The raw loop draws from
/// the very atlas page the engine packed the frames into (the same pictures, one library call a
/// sprite); beside it, the raw loop with a tight atlas sheet of its own, with a texture per frame
/// image, with one texture for all, and through a full-size picture. Then where the engine's time
/// goes (its frame logic, its draw walk) and what drawing between physics states costs. Needs a
/// display (bench/draw.sh runs it under xvfb-run); software GL speed follows LP_NUM_THREADS, which
/// is pinned to 4 when unset. SKITTER_DRAW_ONLY=engine (or raw) runs that side alone for 3,000
/// frames and stops, for a profiler.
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
            host.RunFrame(scene);   // starts the components and uploads the textures
            var placed = raw.Place();
            raw.TakeEngineAtlas(frames);
            int quads = host.Renderer.QuadCount;
            if (quads != Sprites) throw new InvalidOperationException($"the engine drew {quads} quads, not {Sprites}");

            Action ours = () => host.RunFrame(scene);
            string only = Environment.GetEnvironmentVariable("SKITTER_DRAW_ONLY");
            if (only != null)
            {
                Action one = only == "raw" ? raw.DrawFromEngineAtlas : ours;
                var alone = Measure.Run(one, 100, rounds: 30, warmup: 100);
                o.Figure($"{only} alone", alone.NanosecondsPerRun / 1e6, "ms");
                return;
            }
            var (engine, rawAtlas, ratio) = Measure.Paired(ours, raw.DrawFromEngineAtlas, FramesPerRound, rounds: 15, warmup: FramesPerRound);
            var (_, rawTight, tightRatio) = Measure.Paired(ours, raw.DrawFromAtlas, FramesPerRound, rounds: 9, warmup: 5);
            var (_, rawDirect, separateRatio) = Measure.Paired(ours, raw.DrawIntoWindow, FramesPerRound, rounds: 5, warmup: 5);
            var (_, rawOne, oneRatio) = Measure.Paired(ours, raw.DrawOneTexture, FramesPerRound, rounds: 3, warmup: 5);
            var rawPicture = Measure.Run(raw.DrawIntoPicture, 10, rounds: 3, warmup: 3);
            // Where the engine's frame goes: its own frame logic, then walking the draw list into a
            // renderer that keeps nothing; the rest is the library's and software GL's.
            var update = Measure.Run(() => scene.RunFrame(1 / 60f), FramesPerRound, rounds: 5, warmup: 5);
            var idle = new IdleRenderer();
            var walk = Measure.Run(() => scene.Draw(idle), FramesPerRound, rounds: 5, warmup: 5);

            o.Note($"{Sprites} sprites of {frames.Length} textures ({placed} raw draws a frame), frames changing every frame, {engine.Runs} measured frames, " +
                   $"window {WindowWidth}x{WindowHeight}, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? NativeEnv("LP_NUM_THREADS")}");
            o.Figure("engine frame (window host)", engine.NanosecondsPerRun / 1e6, "ms");
            o.Figure("raw loop, frames from the engine's atlas page", rawAtlas.NanosecondsPerRun / 1e6, "ms");
            o.Figure("raw loop, frames from its own tight atlas", rawTight.NanosecondsPerRun / 1e6, "ms");
            o.Figure("raw loop, one texture per frame image", rawDirect.NanosecondsPerRun / 1e6, "ms");
            o.Figure("raw loop, one texture for all (no switches)", rawOne.NanosecondsPerRun / 1e6, "ms");
            o.Figure("raw loop through a full-size picture", rawPicture.NanosecondsPerRun / 1e6, "ms");
            o.Figure("  of the engine's: scene frame (5,000 updates)", update.NanosecondsPerRun / 1e6, "ms");
            o.Figure("  of the engine's: draw list into a null renderer", walk.NanosecondsPerRun / 1e6, "ms");
            o.AtMost("ratio engine / raw, the same atlas page", ratio, "x", 1.05, engine.NanosecondsPerRun / 1e6, rawAtlas.NanosecondsPerRun / 1e6, "ms");
            o.Figure("ratio engine / raw with its own tight atlas", tightRatio, "x");
            o.Figure("ratio engine / raw separate textures", separateRatio, "x");
            o.Figure("ratio engine / raw with one texture", oneRatio, "x");
            o.AtMost("bytes allocated per engine frame", engine.BytesPerRun, "B", 0);

            // Drawing between physics states: every sprite gets a moving body, and the work of placing
            // them between their last two steps for the picture (and back) is set against the frame.
            var spin = new System.Random(11);
            foreach (var step in animated)
            {
                var body = step.Entity.AddComponent<Body>();
                body.Kind = BodyKind.Kinematic;
                body.Velocity = new Vector2(spin.NextSingle() - 0.5f, spin.NextSingle() - 0.5f) * 0.2f;
            }
            for (int i = 0; i < 10; i++) host.RunFrame(scene);
            var moving = Measure.Run(ours, FramesPerRound, rounds: 5, warmup: 5);
            var world = scene.Physics;
            var between = Measure.Run(() => { world.ShowBetweenSteps(0.5f); world.RestoreAfterDraw(); }, FramesPerRound, rounds: 5, warmup: 5);
            o.Figure("engine frame, every sprite on a moving body", moving.NanosecondsPerRun / 1e6, "ms");
            o.Figure("  of it: placing bodies between physics states", between.NanosecondsPerRun / 1e6, "ms");
            o.AtMost("share of the frame spent interpolating", between.NanosecondsPerRun / engine.NanosecondsPerRun * 100, "%", 2, between.NanosecondsPerRun / 1e6, engine.NanosecondsPerRun / 1e6, "ms");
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

    /// <summary>Takes every quad and draws nothing: what walking the draw list costs by itself.</summary>
    private sealed class IdleRenderer : IRenderer
    {
        public int Quads;
        public Vector2 ScreenSize => Skitter.Platform.Drawing.Screen.Size;
        public void DrawQuad(Texture texture, Rect uv, Vector2 center, Vector2 size, float rotation, PColor color) => Quads++;
        public void DrawCircle(Vector2 center, float radius, PColor color) => Quads++;
        public void DrawQuad(Texture texture, in Quad quad, PColor color) => Quads++;
        public FontAtlas GetFontAtlas(Skitter.Platform.Drawing.Font font, int pixelSize) => FontAtlas.Fallback(pixelSize);
    }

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
        private readonly Texture2D atlas;
        private readonly Rectangle[] atlasRegion;
        private readonly Scene scene;
        private readonly WindowLetterbox box;
        private RenderTexture2D picture;
        private Rectangle[] source;
        private Rectangle[] dest;
        private float[] rotation;
        private int[] phase;
        private int step;
        private int count;
        private enum Frames { PerImage, OneTexture, OwnAtlas, EnginePage }
        private Frames drawing;   // where the frame being drawn takes its pictures from
        private Texture2D enginePage;
        private Rectangle[] engineRegion;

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
            picture = Raylib.LoadRenderTexture(Skitter.Platform.Drawing.Screen.Width, Skitter.Platform.Drawing.Screen.Height);
            (atlas, atlasRegion) = PackAtlas(frames);
        }

        // What a careful program does with a dozen small frames: one texture holding them all in a grid,
        // each frame's edge pixels repeated into a one-pixel border so smooth filtering never bleeds.
        private static (Texture2D, Rectangle[]) PackAtlas(Texture[] frames)
        {
            var images = frames.Select(f => Raylib.LoadImage(f.File)).ToArray();
            int cell = images.Max(i => Math.Max(i.Width, i.Height)) + 2;
            int columns = (int)Math.Ceiling(Math.Sqrt(images.Length));
            int rows = (images.Length + columns - 1) / columns;
            var sheet = Raylib.GenImageColor(columns * cell, rows * cell, RColor.Blank);
            var regions = new Rectangle[images.Length];
            for (int i = 0; i < images.Length; i++)
            {
                var img = images[i];
                int x = i % columns * cell + 1, y = i / columns * cell + 1;
                // The border: the image drawn stretched by one pixel each way, then itself on top.
                Raylib.ImageDraw(ref sheet, img, new Rectangle(0, 0, img.Width, img.Height), new Rectangle(x - 1, y - 1, img.Width + 2, img.Height + 2), RColor.White);
                Raylib.ImageDraw(ref sheet, img, new Rectangle(0, 0, img.Width, img.Height), new Rectangle(x, y, img.Width, img.Height), RColor.White);
                regions[i] = new Rectangle(x, y, img.Width, img.Height);
                Raylib.UnloadImage(img);
            }
            var texture = Raylib.LoadTextureFromImage(sheet);
            Raylib.UnloadImage(sheet);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return (texture, regions);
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
                dest[i] = new Rectangle(at.X, Skitter.Platform.Drawing.Screen.Height - at.Y, size.X, size.Y);
                rotation[i] = -e.Rotation;
                var stepper = e.GetComponent<FrameStepper>();
                phase[i] = stepper.Phase;
                step = stepper.Step;
            }
            return count;
        }

        public void DrawIntoPicture()
        {
            drawing = Frames.PerImage;
            Raylib.BeginTextureMode(picture);
            Raylib.ClearBackground(new RColor(233, 215, 168, 255));
            Raylib.BeginBlendMode(BlendMode.Alpha);
            DrawSprites(1f, Vector2.Zero);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RColor.Black);
            Raylib.DrawTexturePro(picture.Texture, new Rectangle(0, 0, Skitter.Platform.Drawing.Screen.Width, -Skitter.Platform.Drawing.Screen.Height),
                new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0f, RColor.White);
            Raylib.EndDrawing();
            step++;
        }

        public void DrawIntoWindow() => DrawIntoWindow(Frames.PerImage);

        private void DrawIntoWindow(Frames frames)
        {
            drawing = frames;
            // The window is exactly the virtual screen's shape: no bars to draw.
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RColor(233, 215, 168, 255));
            DrawSprites(box.Width / (float)Skitter.Platform.Drawing.Screen.Width, new Vector2(box.X, box.Y));
            Raylib.EndDrawing();
            step++;
        }

        /// <summary>The atlas page and places the engine uploaded the frames to (after its first frame drew them).</summary>
        public void TakeEngineAtlas(Texture[] frames)
        {
            engineRegion = new Rectangle[frames.Length];
            for (int i = 0; i < frames.Length; i++)
            {
                if (frames[i].NativeHandle is not RaylibTextureHandle { InAtlas: true } h) throw new InvalidOperationException($"{frames[i].Path} is not in an atlas page");
                if (i > 0 && h.Texture.Id != enginePage.Id) throw new InvalidOperationException("the frames are on more than one page");
                enginePage = h.Texture;
                engineRegion[i] = h.Region;
            }
        }

        /// <summary>As <see cref="DrawIntoWindow"/> with every frame taken from the engine's own atlas page: exactly the engine's pictures.</summary>
        public void DrawFromEngineAtlas() => DrawIntoWindow(Frames.EnginePage);

        /// <summary>As <see cref="DrawIntoWindow"/> with every frame taken from one tight atlas texture of its own.</summary>
        public void DrawFromAtlas() => DrawIntoWindow(Frames.OwnAtlas);

        /// <summary>As <see cref="DrawIntoWindow"/> with every sprite from the first texture: no switches, the best any batching can do.</summary>
        public void DrawOneTexture() => DrawIntoWindow(Frames.OneTexture);

        private void DrawSprites(float scale, Vector2 offset)
        {
            int n = textures.Length;
            for (int i = 0; i < count; i++)
            {
                var d = dest[i];
                var r = new Rectangle(d.X * scale + offset.X, d.Y * scale + offset.Y, d.Width * scale, d.Height * scale);
                int frame = (step + phase[i]) % n;
                if (drawing is Frames.OwnAtlas or Frames.EnginePage)
                {
                    bool own = drawing == Frames.OwnAtlas;
                    var a = own ? atlasRegion[frame] : engineRegion[frame];
                    var src = source[i];
                    var from = new Rectangle(a.X, a.Y, src.Width < 0 ? -a.Width : a.Width, src.Height < 0 ? -a.Height : a.Height);
                    Raylib.DrawTexturePro(own ? atlas : enginePage, from, r, new Vector2(r.Width * 0.5f, r.Height * 0.5f), rotation[i], RColor.White);
                }
                else Raylib.DrawTexturePro(textures[drawing == Frames.OneTexture ? 0 : frame], source[i], r, new Vector2(r.Width * 0.5f, r.Height * 0.5f), rotation[i], RColor.White);
            }
        }

        public void Dispose()
        {
            foreach (var t in textures) Raylib.UnloadTexture(t);
            Raylib.UnloadTexture(atlas);
            Raylib.UnloadRenderTexture(picture);
        }
    }
}
