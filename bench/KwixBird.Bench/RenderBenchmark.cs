using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using KwixBird.Desktop.Cli;
using KwixBird.Desktop.Hosting;
using KwixBird.Desktop.Windowing;
using KwixBird.Platform;
using Raylib_cs;
using Color = KwixBird.Platform.Color;
using Image = Raylib_cs.Image;
using Texture2D = KwixBird.Platform.Texture2D;

namespace KwixBird.Bench;

/// <summary>
/// CPU time per frame of 300 spinning sprites and 30 outlined labels drawn through the engine and the shell,
/// against a plain raylib loop drawing the same, both uncapped in one window and taking turns so that both
/// see the same machine; and the time from process start to the first frame shown. Times are taken around
/// update and drawing, not around the buffer swap.
/// </summary>
internal sealed class RenderBenchmark : IBenchmark
{
    private const int SpriteCount = 300;
    private const int LabelCount = 30;
    private const int WarmupFrames = 200;
    private const int Rounds = 10;
    private const int FramesPerRound = 200;
    private const float OrthographicSize = 5f;
    private const float LabelFontSize = 48f;
    private const float LabelOutline = 4f;
    private static readonly WindowSize s_window = new(540, 960);

    public string Name => "render";

    public int Run(string[] args)
    {
        try
        {
            using GameWindow window = GameWindow.Open(s_window, fullscreen: false);
            Scenery scenery = Scenery.Create();
            var runtime = new Runtime(new RuntimeOptions { ScreenWidth = s_window.Width, ScreenHeight = s_window.Height });
            runtime.MakeCurrent();
            runtime.RegisterScene("render_bench", scenery.Build);
            using var shell = new DesktopShell(window, runtime, new WindowInput(), sound: null, uncapped: true);
            runtime.LoadSceneNow("render_bench");
            shell.RunFrame();
            shell.Present();
            double firstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

            using var plain = new PlainDrawing(scenery, s_window);
            void PresentPlain()
            {
                window.SwapBuffers();
                window.PollEvents();
            }
            var engine = new Meter(shell.RunFrame, shell.Present);
            var direct = new Meter(plain.Frame, PresentPlain);
            TakeTurns(engine, direct);
            runtime.Quit();
            PowerUpScreen powerUp = MeasurePowerUpScreen(window, PresentPlain);
            Report(engine, direct, firstFrameSeconds, powerUp);
            return 0;
        }
        catch (ShellException ex)
        {
            Console.Error.WriteLine($"render benchmark: {ex.Message}");
            return 1;
        }
    }

    /// <summary>Warms both loops up, then measures them in rounds taking turns, so both see the same machine.</summary>
    private static void TakeTurns(Meter engine, Meter direct)
    {
        engine.Run(WarmupFrames, measure: false);
        direct.Run(WarmupFrames, measure: false);
        for (int round = 0; round < Rounds; round++)
        {
            engine.Run(FramesPerRound, measure: true);
            direct.Run(FramesPerRound, measure: true);
        }
    }

    /// <summary>What a screen in full power-up effect costs: the game's own scene, frozen in a Mtn phase, against plain raylib replaying that frame's pictures and labels.</summary>
    private sealed record PowerUpScreen(Meter Engine, Meter Plain, int Sprites, int Labels)
    {
        public double Ratio => Engine.CpuMs / Plain.CpuMs;
    }

    private static PowerUpScreen MeasurePowerUpScreen(GameWindow window, Action presentPlain)
    {
        var runtime = new Runtime(new RuntimeOptions { ScreenWidth = s_window.Width, ScreenHeight = s_window.Height });
        runtime.MakeCurrent();
        KwixBird.Game.GameApp.RegisterScenes(runtime);
        using var shell = new DesktopShell(window, runtime, new WindowInput(), sound: null, uncapped: true);
        runtime.LoadSceneNow("scene_UNIVERSAL_C");
        shell.RunFrame();
        runtime.Input.QueuePointerDown(new Vector2(runtime.Screen.Width / 2f, runtime.Screen.Height / 2f));
        shell.RunFrame();
        KwixBird.Game.BirdController bird = KwixBird.Game.BirdController.Instance!;
        Rigidbody2D body = bird.GameObject.GetComponent<Rigidbody2D>()!;
        body.IsKinematic = true;
        body.Velocity = Vector2.Zero;
        KwixBird.Game.ObjectPooler.Instance!.InstantiatePooled("PowerUPmtn_C", bird.Transform.Position);
        for (int i = 0; i < 30; i++)
        {
            shell.RunFrame();
        }
        runtime.Clock.TimeScale = 0f;
        var engine = new Meter(shell.RunFrame, shell.Present);
        using var plain = new ReplayDrawing(runtime, s_window);
        int sprites = plain.Pictures;
        int labels = plain.Labels;
        var direct = new Meter(plain.Frame, presentPlain);
        TakeTurns(engine, direct);
        runtime.Quit();
        return new PowerUpScreen(engine, direct, sprites, labels);
    }

    /// <summary>
    /// A frozen frame of a runtime replayed with raylib calls alone: every picture it shows (world sprites, meshes,
    /// images) as a textured quad at its place, size, turn and tint, and every label with its outline.
    /// </summary>
    private sealed class ReplayDrawing : IDisposable
    {
        private readonly List<Quad> _quads = [];
        private readonly List<Label> _labels = [];
        private readonly Dictionary<Texture2D, Raylib_cs.Texture2D> _uploads = [];
        private readonly WindowSize _size;

        public ReplayDrawing(Runtime runtime, WindowSize size)
        {
            _size = size;
            Camera camera = Camera.Main!;
            float ppu = size.Height / (2f * camera.OrthographicSize);
            Vector3 eye = camera.Transform.Position;
            float uiScale = size.Height / 1920f;
            foreach (GameObject o in runtime.Objects)
            {
                if (!o.ActiveInHierarchy)
                {
                    continue;
                }
                Vector3 p = o.Transform.Position;
                Vector3 scale = o.Transform.LossyScale;
                var centre = new Vector2((p.X - eye.X) * ppu + size.Width / 2f, size.Height / 2f - (p.Y - eye.Y) * ppu);
                if (o.GetComponent<SpriteRenderer>() is { Enabled: true, Sprite: { } sprite } sr)
                {
                    float w = sprite.Size.X * MathF.Abs(scale.X) * ppu;
                    float h = sprite.Size.Y * MathF.Abs(scale.Y) * ppu;
                    Add(sprite.Texture, new Rectangle(centre.X, centre.Y, w, h), new Vector2(sprite.Pivot.X * w, (1f - sprite.Pivot.Y) * h), -o.Transform.WorldRotationZ, sr.Color);
                }
                if (o.GetComponent<MeshRenderer>() is { Enabled: true, Material: { MainTexture: { } texture } material } mesh)
                {
                    float w = mesh.Size.X * MathF.Abs(scale.X) * ppu;
                    float h = mesh.Size.Y * MathF.Abs(scale.Y) * ppu;
                    Add(texture, new Rectangle(centre.X, centre.Y, w, h), new Vector2(w / 2f, h / 2f), -o.Transform.WorldRotationZ, material.Color);
                }
                if (o.GetComponent<KwixBird.Platform.Image>() is { Enabled: true, Sprite: { } picture } image)
                {
                    Rect r = image.Rect.WorldRect;
                    Add(picture.Texture, new Rectangle(r.X * uiScale, size.Height - (r.Y + r.Height) * uiScale, r.Width * uiScale, r.Height * uiScale), Vector2.Zero, 0f, image.Color);
                }
                if (o.GetComponent<Text>() is { Enabled: true } text && text.Value.Length > 0)
                {
                    Rect r = text.Rect.WorldRect;
                    _labels.Add(new Label(text.Value, new Vector2(r.X * uiScale, size.Height - (r.Y + r.Height) * uiScale), text.FontSize * uiScale, text.OutlineWidth * uiScale, Tint(text.Color)));
                }
            }
        }

        public int Pictures => _quads.Count;
        public int Labels => _labels.Count;

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            foreach (Quad q in _quads)
            {
                Raylib.DrawTexturePro(q.Texture, new Rectangle(0, 0, q.Texture.Width, q.Texture.Height), q.Target, q.Origin, q.Angle, q.Tint);
            }
            Font font = Raylib.GetFontDefault();
            foreach (Label l in _labels)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        if (dx != 0 || dy != 0)
                        {
                            Raylib.DrawTextEx(font, l.Text, l.At + new Vector2(dx, dy) * l.Outline, l.Size, 1f, Raylib_cs.Color.Black);
                        }
                    }
                }
                Raylib.DrawTextEx(font, l.Text, l.At, l.Size, 1f, l.Tint);
            }
            Rlgl.DrawRenderBatchActive();
        }

        public void Dispose()
        {
            foreach (Raylib_cs.Texture2D texture in _uploads.Values)
            {
                Raylib.UnloadTexture(texture);
            }
        }

        private void Add(Texture2D texture, Rectangle target, Vector2 origin, float angle, Color tint)
        {
            if (!_uploads.TryGetValue(texture, out Raylib_cs.Texture2D uploaded))
            {
                uploaded = PlainDrawing.Upload(texture);
                _uploads[texture] = uploaded;
            }
            _quads.Add(new Quad(uploaded, target, origin, angle, Tint(tint)));
        }

        private static Raylib_cs.Color Tint(Color c) => new((byte)(c.r * 255f), (byte)(c.g * 255f), (byte)(c.b * 255f), (byte)(c.a * 255f));

        private readonly record struct Quad(Raylib_cs.Texture2D Texture, Rectangle Target, Vector2 Origin, float Angle, Raylib_cs.Color Tint);

        private readonly record struct Label(string Text, Vector2 At, float Size, float Outline, Raylib_cs.Color Tint);
    }

    private static void Report(Meter engine, Meter plain, double firstFrameSeconds, PowerUpScreen powerUp)
    {
        double ratio = engine.CpuMs / plain.CpuMs;
        Console.WriteLine($"{SpriteCount} sprites and {LabelCount} outlined labels, uncapped, {WarmupFrames} frames of warm-up each, then {Rounds} rounds of {FramesPerRound} frames taking turns.");
        Console.WriteLine($"Mean time per frame around update and drawing, buffer swap excluded: CPU time of the drawing thread ({ThreadCpuClock.Source}), wall time in brackets.");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  engine and shell: {engine.CpuMs:F3} ms ({engine.WallMs:F3} ms)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  plain raylib:     {plain.CpuMs:F3} ms ({plain.WallMs:F3} ms)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio:            {ratio:F3} (target at most 1.25)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  process start to first frame shown: {firstFrameSeconds:F3} s (target under 1 s)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"The game's copyright scene frozen in a Mtn phase ({powerUp.Sprites} pictures, {powerUp.Labels} labels), against plain raylib replaying them:"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  engine and shell: {powerUp.Engine.CpuMs:F3} ms ({powerUp.Engine.WallMs:F3} ms)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  plain raylib:     {powerUp.Plain.CpuMs:F3} ms ({powerUp.Plain.WallMs:F3} ms)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio:            {powerUp.Ratio:F3}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"render\",\"engine_ms\":{engine.CpuMs:F4},\"plain_ms\":{plain.CpuMs:F4},\"ratio\":{ratio:F4},\"first_frame_s\":{firstFrameSeconds:F4},\"powerup_engine_ms\":{powerUp.Engine.CpuMs:F4},\"powerup_plain_ms\":{powerUp.Plain.CpuMs:F4},\"powerup_ratio\":{powerUp.Ratio:F4}}}"));
    }

    /// <summary>Runs frames of one loop and adds up the time spent in them, showing each frame outside the measured time.</summary>
    private sealed class Meter(Action frame, Action present)
    {
        private double _cpuSeconds;
        private long _wallTicks;
        private int _frames;

        public double CpuMs => _cpuSeconds * 1000.0 / _frames;

        public double WallMs => _wallTicks * 1000.0 / Stopwatch.Frequency / _frames;

        public void Run(int frames, bool measure)
        {
            for (int i = 0; i < frames; i++)
            {
                double cpuStart = ThreadCpuClock.Seconds();
                long wallStart = Stopwatch.GetTimestamp();
                frame();
                if (measure)
                {
                    _wallTicks += Stopwatch.GetTimestamp() - wallStart;
                    _cpuSeconds += ThreadCpuClock.Seconds() - cpuStart;
                    _frames++;
                }
                present();
            }
        }
    }

    /// <summary>What both loops draw: the same pictures, places, turns, tints and label texts.</summary>
    private sealed record Scenery(Texture2D[] Pictures, SpritePlan[] Sprites, string[] Labels)
    {
        public static Scenery Create()
        {
            var random = new System.Random(1234);
            Texture2D[] pictures = [.. Enumerable.Range(0, 4).Select(i => Paint(i, random))];
            SpritePlan[] sprites = [.. Enumerable.Range(0, SpriteCount).Select(i => new SpritePlan(
                i % pictures.Length,
                new Vector2((random.NextSingle() - 0.5f) * 5.4f, (random.NextSingle() - 0.5f) * 9.6f),
                random.NextSingle() * 360f,
                (random.NextSingle() - 0.5f) * 180f,
                new Color(0.5f + random.NextSingle() / 2f, 0.5f + random.NextSingle() / 2f, 0.5f + random.NextSingle() / 2f)))];
            string[] labels = [.. Enumerable.Range(0, LabelCount).Select(i => string.Create(CultureInfo.InvariantCulture, $"MUCH WOW {i:D2}"))];
            return new Scenery(pictures, sprites, labels);
        }

        private static Texture2D Paint(int index, System.Random random)
        {
            var texture = new Texture2D(16, 16, $"bench {index}");
            for (int i = 0; i < texture.Pixels.Length; i++)
            {
                texture.Pixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)(i % 7 == 0 ? 0 : 255));
            }
            texture.Apply();
            return texture;
        }

        /// <summary>Where label <paramref name="index"/> sits, in reference units from the bottom left.</summary>
        public static Vector2 LabelPlace(int index) => new(40f + index % 2 * 520f, 60f + index / 2 * 120f);

        public void Build()
        {
            var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
            cameraObject.AddComponent<Camera>().OrthographicSize = OrthographicSize;
            foreach (SpritePlan plan in Sprites)
            {
                var sprite = new GameObject("sprite");
                sprite.Transform.LocalPosition = new Vector3(plan.Position, 0f);
                sprite.Transform.LocalEulerAngles = new Vector3(0f, 0f, plan.Angle);
                SpriteRenderer renderer = sprite.AddComponent<SpriteRenderer>();
                renderer.Sprite = Sprite.Create("bench", Pictures[plan.Picture], 32f);
                renderer.Color = plan.Tint;
                sprite.AddComponent<Spinner>().DegreesPerSecond = plan.Spin;
            }
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            for (int i = 0; i < Labels.Length; i++)
            {
                var label = new GameObject("label");
                label.Transform.SetParent(canvas.Transform, worldPositionStays: false);
                Text text = label.AddComponent<Text>();
                text.Value = Labels[i];
                text.FontSize = LabelFontSize;
                text.OutlineWidth = LabelOutline;
                text.Alignment = TextAnchor.LowerLeft;
                RectTransform rect = text.Rect;
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = Vector2.Zero;
                rect.Pivot = Vector2.Zero;
                rect.AnchoredPosition = LabelPlace(i);
                rect.SizeDelta = new Vector2(500f, 100f);
            }
        }
    }

    private readonly record struct SpritePlan(int Picture, Vector2 Position, float Angle, float Spin, Color Tint);

    /// <summary>Turns its object at a steady rate.</summary>
    private sealed class Spinner : Component
    {
        public float DegreesPerSecond { get; set; }

        protected internal override void Update()
        {
            Vector3 angles = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = angles with { Z = angles.Z + DegreesPerSecond * Time.deltaTime };
        }
    }

    /// <summary>The same picture drawn with raylib calls alone: no engine objects, no shell.</summary>
    private sealed class PlainDrawing : IDisposable
    {
        private static readonly Vector2[] s_outline =
        [
            new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
            new(1f, 1f), new(1f, -1f), new(-1f, 1f), new(-1f, -1f),
        ];

        private readonly Scenery _scenery;
        private readonly WindowSize _size;
        private readonly Raylib_cs.Texture2D[] _textures;
        private readonly float[] _angles;
        private readonly Glyph[][] _labels;
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private double _last;

        public PlainDrawing(Scenery scenery, WindowSize size)
        {
            _scenery = scenery;
            _size = size;
            _textures = [.. scenery.Pictures.Select(Upload)];
            _angles = [.. scenery.Sprites.Select(s => s.Angle)];
            _labels = [.. scenery.Labels.Select(Layout)];
        }

        public void Frame()
        {
            double now = _clock.Elapsed.TotalSeconds;
            float delta = (float)(now - _last);
            _last = now;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            float zoom = _size.Height / (2f * OrthographicSize);
            Raylib.BeginMode2D(new Camera2D { Offset = new Vector2(_size.Width / 2f, _size.Height / 2f), Zoom = zoom });
            SpritePlan[] sprites = _scenery.Sprites;
            for (int i = 0; i < sprites.Length; i++)
            {
                SpritePlan s = sprites[i];
                _angles[i] += s.Spin * delta;
                Raylib_cs.Texture2D texture = _textures[s.Picture];
                float w = texture.Width / 32f;
                float h = texture.Height / 32f;
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(s.Position.X, -s.Position.Y, w, h),
                    new Vector2(w / 2f, h / 2f), -_angles[i], new Raylib_cs.Color((byte)(s.Tint.r * 255f), (byte)(s.Tint.g * 255f), (byte)(s.Tint.b * 255f), (byte)255));
            }
            Raylib.EndMode2D();
            DrawLabels();
            Rlgl.DrawRenderBatchActive();
        }

        private void DrawLabels()
        {
            Font font = Raylib.GetFontDefault();
            float scale = _size.Height / 1920f;
            float fontSize = LabelFontSize * scale;
            float outline = LabelOutline * scale;
            for (int i = 0; i < _labels.Length; i++)
            {
                Vector2 place = Scenery.LabelPlace(i);
                var at = new Vector2(place.X * scale, _size.Height - place.Y * scale - fontSize);
                foreach (Vector2 direction in s_outline)
                {
                    DrawLabel(font, _labels[i], at + direction * outline, fontSize, Raylib_cs.Color.Black);
                }
                DrawLabel(font, _labels[i], at, fontSize, Raylib_cs.Color.White);
            }
        }

        private static void DrawLabel(Font font, Glyph[] glyphs, Vector2 at, float fontSize, Raylib_cs.Color tint)
        {
            float unit = fontSize / font.BaseSize;
            foreach (Glyph glyph in glyphs)
            {
                Raylib.DrawTextCodepoint(font, glyph.Codepoint, at + new Vector2(glyph.Offset * unit, 0f), fontSize, tint);
            }
        }

        /// <summary>Each character of a label and how far along the line it starts, in font pixels.</summary>
        private static Glyph[] Layout(string label)
        {
            Font font = Raylib.GetFontDefault();
            var glyphs = new Glyph[label.Length];
            float offset = 0f;
            for (int i = 0; i < label.Length; i++)
            {
                glyphs[i] = new Glyph(label[i], offset);
                offset += Raylib.GetGlyphAtlasRec(font, label[i]).Width + 1f;
            }
            return glyphs;
        }

        internal static Raylib_cs.Texture2D Upload(Texture2D picture)
        {
            Image image = Raylib.GenImageColor(picture.Width, picture.Height, Raylib_cs.Color.Blank);
            for (int y = 0; y < picture.Height; y++)
            {
                for (int x = 0; x < picture.Width; x++)
                {
                    Color32 c = picture.GetPixel(x, y);
                    Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color(c.r, c.g, c.b, c.a));
                }
            }
            Raylib_cs.Texture2D texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Point);
            return texture;
        }

        private readonly record struct Glyph(int Codepoint, float Offset);

        public void Dispose()
        {
            foreach (Raylib_cs.Texture2D texture in _textures)
            {
                Raylib.UnloadTexture(texture);
            }
        }
    }

    /// <summary>
    /// CPU time consumed by the calling thread. A software renderer spends its rasterising on threads of its own
    /// while this one waits, so wall time there measures the renderer rather than the drawing code.
    /// </summary>
    private static class ThreadCpuClock
    {
        private const int ThreadCpuTimeClock = 3;

        public static string Source => OperatingSystem.IsLinux() ? "thread CPU clock" : "wall clock, no thread CPU clock here";

        public static double Seconds()
        {
            if (!OperatingSystem.IsLinux())
            {
                return Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
            }
            _ = NativeClock.clock_gettime(ThreadCpuTimeClock, out ClockReading now);
            return now.Seconds + now.Nanoseconds / 1e9;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ClockReading
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private static class NativeClock
    {
        [DllImport("libc", EntryPoint = "clock_gettime")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern int clock_gettime(int clock, out ClockReading time);
    }
}
