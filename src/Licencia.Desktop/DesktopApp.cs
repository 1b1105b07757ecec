using System.Numerics;
using Licencia.Engine;
using Licencia.Signs;
using Raylib_cs;

namespace Licencia.Desktop;

/// <summary>The native window: draws the host's scene, turns mouse and keys into presses, plays music.</summary>
public sealed class DesktopApp : IDisposable
{
    /// <summary>The window's title, which X11 desktops also read as its class (the desktop entry's StartupWMClass).</summary>
    public const string WindowTitle = "Licencia";

    private SceneHost host;
    // Decoding pictures is plain CPU work: a few cores get a scene's signs ready sooner.
    private readonly SignCache signs = new(Math.Clamp(Environment.ProcessorCount / 2, 2, 4));
    private readonly TextRenderer text = new();
    private readonly TextLayout layout;
    private readonly TextureCache textures;
    private readonly Renderer renderer;
    private readonly Audio audio;
    private readonly InputHandler handler = new(
        hover => Raylib.SetMouseCursor(hover ? MouseCursor.PointingHand : MouseCursor.Default),
        () => Raylib.ToggleBorderlessWindowed());
    private bool open;
    private IInputSource input = RaylibInput.Instance;

    private DesktopApp(SceneHost host)
    {
        this.host = host;
        layout = new TextLayout(text);
        textures = new TextureCache(new SignPictures(signs));
        renderer = new Renderer(text, textures);
        audio = new Audio(Tracks.Wav);
        host.SceneLoaded += OnSceneLoaded;
        host.SceneUnloading += OnSceneUnloading;
    }

    private void OnSceneUnloading(Scene _)
    {
        signs.DropAll();
        layout.Clear();
        renderer.ClearScene();
        handler.Ui = default;
    }

    /// <summary>Draws another host from now on (the windowed monkey restarts the app after a quit).</summary>
    private void Rebind(SceneHost next)
    {
        host.SceneLoaded -= OnSceneLoaded;
        host.SceneUnloading -= OnSceneUnloading;
        OnSceneUnloading(null!);
        host = next;
        host.Text = layout;
        host.Window = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        host.Layout();
        host.SceneLoaded += OnSceneLoaded;
        host.SceneUnloading += OnSceneUnloading;
        if (host.Scene != null) OnSceneLoaded(host.Scene);
    }

    /// <summary>Time from process start to the first presented frame, once there has been one.</summary>
    public static double FirstFrameMs { get; private set; } = double.NaN;

    /// <summary>The detail when raylib could not make a window on a display that opened.</summary>
    internal const string WindowNotOpened = "the window could not be opened (no X11/Wayland session with OpenGL 3.3); use --drive for headless runs";

    /// <summary>What was tried, when there is no display to open a window on.</summary>
    public static string? NoDisplayReason() => DisplayProbe.NoDisplayReason();

    /// <param name="alongside">Work that needs no window (building the first scene), run while the window opens.</param>
    /// <param name="beforeMetrics">Work of that job that measures no text (registering the scenes): it runs while the fonts are still being read.</param>
    private bool OpenWindow(AppSettings app, bool capFps, Action? alongside, Action? beforeMetrics = null)
    {
        var reason = NoDisplayReason();
        if (reason != null)
        {
            WindowsConsole.Fatal(Messages.NoDisplay, reason);
            return false;
        }
        var fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        text.Prepare(fonts);
        // The first scene is built with the fonts' widths at hand, as every later one is: a card laid out
        // for the learner's text size measures its title when it is built.
        var job = alongside == null ? null : Task.Run(() =>
        {
            beforeMetrics?.Invoke();
            text.AwaitMetrics();
            host.Text = layout;
            alongside();
        });
        // Decoded while the window opens: on the main thread it would hold up the first frame.
        var icon = Task.Run(ReadIcon);
        // The sound device (a sound server to reach, or none) opens beside the window; they share nothing.
        var sound = Task.Run(audio.Init);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowFlags(capFps));
        Raylib.InitWindow(app.WindowWidth, app.WindowHeight, WindowTitle);
        // raylib must not be called on after a failed window.
        if (!Raylib.IsWindowReady())
        {
            job?.Wait();
            sound.Wait();
            audio.Dispose();
            WindowsConsole.Fatal(Messages.NoDisplay, WindowNotOpened);
            return false;
        }
        open = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        SetIcon(icon.GetAwaiter().GetResult());
        FitToMonitor(app);
        if (capFps) Raylib.SetTargetFPS(60);
        text.Load(fonts);
        sound.GetAwaiter().GetResult();
        // Music nobody can hear is not worth the cores it would take from the first frames.
        if (audio.Enabled) Tracks.Warm();
        job?.GetAwaiter().GetResult();
        // The learner's "Pantalla completa" setting (read with the scenes): the same borderless full screen as F11.
        if (host.StartFullscreen) Raylib.ToggleBorderlessWindowed();
        // Measured with the fonts just loaded: from here on the host lays out before every drawn frame.
        host.Text = layout;
        host.Window = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        host.Layout();
        return true;
    }

    /// <summary>
    /// Multisampling is cheap on a GPU but quadruples the cost of every pixel in a software renderer
    /// (a virtual screen, a machine without graphics drivers), so it is asked for only where a GPU exists.
    /// </summary>
    private static bool HasGpu() => !OperatingSystem.IsLinux() || Directory.Exists("/dev/dri");

    /// <summary>The window hints the app and the benchmark's empty window share.</summary>
    internal static ConfigFlags WindowFlags(bool capFps) =>
        ConfigFlags.ResizableWindow | (HasGpu() ? ConfigFlags.Msaa4xHint : 0) | (capFps ? ConfigFlags.VSyncHint : 0);

    /// <summary>The app icon baked beside the sign art, or null where the package lacks it.</summary>
    private static RasterImage? ReadIcon()
    {
        var path = Path.Combine(SignRasterizer.AssetRoot, "licencia.png");
        return File.Exists(path) ? Png.Read(path) : null;
    }

    private static unsafe void SetIcon(RasterImage? icon)
    {
        if (icon == null) return;
        fixed (byte* px = icon.Rgba)
        {
            Raylib.SetWindowIcon(new Image { Data = px, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    private static void FitToMonitor(AppSettings app)
    {
        var m = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(m);
        var mh = Raylib.GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0) return;
        if (mw >= app.WindowWidth && mh >= app.WindowHeight) return;
        var scale = MathF.Min(mw / (float)app.WindowWidth, mh / (float)app.WindowHeight);
        Raylib.SetWindowSize((int)(app.WindowWidth * scale), (int)(app.WindowHeight * scale));
        Raylib.SetWindowPosition(0, 0);
    }

    /// <summary>
    /// The text layout for a headless run, from the shipped fonts' metrics, so a script scrolls by the
    /// same steps as in the window. Null, with one line saying so, where the fonts cannot be read.
    /// </summary>
    public static TextLayout? HeadlessLayout()
    {
        try
        {
            return new TextLayout(TextRenderer.ForMeasuring(Path.Combine(AppContext.BaseDirectory, "assets", "fonts")));
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            Console.Error.WriteLine($"text: no font metrics headless ({e.GetType().Name}); scroll steps count one view per page");
            return null;
        }
    }

    /// <summary>The interactive app. Returns the process exit code.</summary>
    /// <param name="firstFrame">Called once with the Stopwatch timestamp of the first presented frame.</param>
    /// <param name="alongside">Work that must come before the first scene is built (registering the scenes), run beside the window's opening.</param>
    public static int Run(SceneHost host, string startScene, AppSettings app, long startedTimestamp, Action<long>? firstFrame = null, Action? alongside = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(app);
        startedAt = startedTimestamp;
        onFirstFrame = firstFrame;
        using var d = new DesktopApp(host);
        if (!d.OpenWindow(app, capFps: true, () => host.Load(startScene), alongside)) return 2;
        ButtonEvents.Prepare();
        d.Loop(() => true);
        return 0;
    }

    /// <summary>
    /// The interactive loop. A frame whose picture would equal the last one presented is not drawn:
    /// the loop only polls input, runs the scene's steps and feeds the music, then sleeps to the next
    /// tick, so an app at rest costs almost nothing while anything that changes is drawn at once.
    /// </summary>
    private void Loop(Func<bool> more)
    {
        var clock = System.Diagnostics.Stopwatch.GetTimestamp();
        var last = 0;
        var drawn = false;
        const double tick = 1.0 / 60;
        while (!Raylib.WindowShouldClose() && !host.Platform.QuitRequested && more())
        {
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            var dt = (float)System.Diagnostics.Stopwatch.GetElapsedTime(clock, now).TotalSeconds;
            clock = now;
            HandleInput();
            host.Frame(dt);
            audio.Update(host.Scene, dt);
            var sig = Signature();
            if (!drawn || sig != last || loadedScene != null)
            {
                DrawFrame();
                last = sig;
                drawn = true;
                if (double.IsNaN(FirstFrameMs))
                {
                    var at = System.Diagnostics.Stopwatch.GetTimestamp();
                    FirstFrameMs = System.Diagnostics.Stopwatch.GetElapsedTime(startedAt, at).TotalMilliseconds;
                    onFirstFrame?.Invoke(at);
                }
                FramesDrawn++;
                continue;
            }
            Raylib.PollInputEvents();
            var spent = System.Diagnostics.Stopwatch.GetElapsedTime(now).TotalSeconds;
            if (spent < tick) Thread.Sleep(TimeSpan.FromSeconds(tick - spent));
        }
    }

    private int Signature() =>
        FrameSignature.Of(host, in handler.Ui, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(),
            HashCode.Combine(signs.Pending, Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), textures.Count));

    /// <summary>Frames the interactive loop drew (not the ones it skipped).</summary>
    internal static long FramesDrawn { get; private set; }

    private static long startedAt;
    private static Action<long>? onFirstFrame;

    /// <summary>The automation driver with a real window, for screenshots.</summary>
    public static int RunDriver(SceneHost host, Driver driver, string startScene, AppSettings app)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(app);
        using var d = new DesktopApp(host);
        if (!d.OpenWindow(app, capFps: false, () => host.Load(startScene))) return 2;
        driver.AfterFrame = () =>
        {
            d.audio.Update(host.Scene, host.StepDuration);
            d.DrawFrame();
        };
        driver.Screenshot = d.Screenshot;
        d.DrawFrame();
        driver.Run(Console.In, Console.Out);
        return 0;
    }

    /// <summary>
    /// A scripted run with the window drawing every frame the driver runs (the benchmark). The script
    /// gets the moment just before the window opened and a way to present a frame outside the driver.
    /// </summary>
    public static int RunScripted(SceneHost host, Driver driver, AppSettings app, Action<ScriptedWindow> script, string? startScene = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(script);
        using var d = new DesktopApp(host);
        var opening = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!d.OpenWindow(app, capFps: false, startScene == null ? null : () => host.Load(startScene))) return 2;
        driver.AfterFrame = () =>
        {
            d.audio.Update(host.Scene, host.StepDuration);
            d.DrawFrame();
        };
        driver.Screenshot = d.Screenshot;
        script(new ScriptedWindow(opening, d.DrawFrame, new FloorPass(d.renderer.World).Run, () => d.renderer.Rebakes, () => d.renderer.LastCovered, () => d.renderer.World.LastView));
        return 0;
    }

    /// <summary>The window size the last frame was laid out for.</summary>
    private (int W, int H) drawnSize;

    /// <summary>
    /// The windowed monkey: the script gets the window and feeds it input frame by frame.
    /// Returns the script's exit code, or 2 without a display.
    /// </summary>
    public static int RunMonkey(SceneHost host, AppSettings app, Func<IMonkeyWindow, int> script)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(script);
        using var d = new DesktopApp(host);
        if (!d.OpenWindow(app, capFps: false, null)) return 2;
        if (host.Scene != null) d.OnSceneLoaded(host.Scene);
        var scripted = new ScriptedInput();
        d.input = scripted;
        d.waitForPictures = false;
        d.DrawFrame();
        return script(new MonkeyWindow(d, scripted));
    }

    /// <summary>The real window as the windowed monkey drives and checks it.</summary>
    private sealed class MonkeyWindow : IMonkeyWindow
    {
        private readonly DesktopApp d;

        internal MonkeyWindow(DesktopApp d, ScriptedInput input)
        {
            this.d = d;
            Input = input;
        }

        public ScriptedInput Input { get; }
        public int Width => Raylib.GetScreenWidth();
        public int Height => Raylib.GetScreenHeight();
        public SceneObject? Focus => d.handler.Ui.Focus;

        public void Attach(SceneHost host) => d.Rebind(host);

        public void Resize(int width, int height)
        {
            Raylib.SetWindowSize(width, height);
            asked = (width, height);
        }

        // The size last asked for, until the window has it; null after a full-screen toggle, whose size the desktop picks.
        private (int W, int H)? asked;
        private int lastSignature;
        private bool drawn;

        /// <summary>The window point of a canvas point, as the last frame laid the canvas out.</summary>
        public Vector2 ToWindow(Vector2 canvas) => d.renderer.Origin + canvas * d.renderer.Scale;

        public Vector2 ToCanvas(Vector2 window) => d.renderer.ToCanvas(window);

        /// <summary>
        /// Waits, polling the desktop but neither stepping nor drawing, until it has answered a resize or
        /// a full-screen toggle, so what follows sees the same window size on every replay: a resize is
        /// done once the window has the size asked for (or kept one size a while, where the desktop
        /// clamps it), a toggle once the size has held still a while.
        /// </summary>
        public void Settle()
        {
            var target = asked;
            asked = null;
            var last = (Width, Height);
            var still = 0;
            for (var i = 0; i < 500 && still < 20; i++)
            {
                Raylib.PollInputEvents();
                var now = (Width, Height);
                if (target == now) break;
                still = now == last ? still + 1 : 0;
                last = now;
                Thread.Sleep(1);
            }
            // The canvas follows the new size before the next frame reads the pointer against it.
            d.renderer.Layout(Width, Height);
        }

        /// <summary>One frame as the app runs it: input, one fixed step, sound; drawn by <see cref="Present"/>.</summary>
        public void Frame()
        {
            d.HandleInput();
            d.host.StepFrame();
            d.audio.Update(d.host.Scene, d.host.StepDuration);
            // As a drawn frame would, so the next frame's keys find the focus the app would have.
            d.handler.ForgetLostFocus(d.host);
        }

        public void Present()
        {
            var sig = d.Signature();
            if (drawn && sig == lastSignature && Volatile.Read(ref d.loadedScene) == null)
            {
                Raylib.PollInputEvents();
                return;
            }
            d.DrawFrame();
            lastSignature = sig;
            drawn = true;
        }

        /// <summary>The window checks after an event: null when they hold.</summary>
        public string? Check() => WindowChecks.Check(d.host, d.renderer.Scale, d.renderer.Origin, d.drawnSize, d.handler.Ui.Focus, d.layout.Extent);
    }

    private void DrawFrame() => DrawFrame(false);

    private void DrawFrame(bool everyPicture)
    {
        textures.BeginFrame(everyPicture);
        handler.ForgetLostFocus(host);
        drawnSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // A window that changed shape since the frame's layout step is laid out again before drawing.
        if (host.Window != drawnSize)
        {
            host.Window = drawnSize;
            host.Layout();
        }
        Raylib.BeginDrawing();
        // The 3D pass's shaders and shapes are made for the first scene with a 3D view, or after the
        // first frame: the launch scene has none, and its frame comes sooner without them.
        if (!renderer.World.Ready && (presented || host.Scene?.MainCamera != null)) renderer.Load();
        if (Interlocked.Exchange(ref loadedScene, null) is { } fresh && ReferenceEquals(fresh, host.Scene))
        {
            renderer.Layout(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            renderer.Prepare(fresh, prototypes);
            // A short wait lets most pictures arrive before a scene's first frame; the rest come when ready.
            // The app's first frame does not wait: the window shows at once and its pictures follow.
            // Nor does the monkey, which checks what a scene does, not how soon its pictures show.
            var until = System.Diagnostics.Stopwatch.GetTimestamp() + (presented && waitForPictures ? System.Diagnostics.Stopwatch.Frequency / 4 : 0);
            while (signs.Pending > 0 && System.Diagnostics.Stopwatch.GetTimestamp() < until) Thread.Sleep(2);
            textures.BeginFrame(unlimited: true);
            renderer.UploadWanted();
            textures.BeginFrame(everyPicture);
            renderer.Warm(fresh);
            NativeHeap.Trim();
        }
        renderer.Draw(host, in handler.Ui);
        Raylib.EndDrawing();
        presented = true;
    }

    private string? Screenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (dir != null && !Directory.Exists(dir)) return $"folder does not exist: {dir}";
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return "screenshots are PNG files: the path must end in .png";
        // Pictures still rasterising in the background get a moment, so the shot shows them.
        for (var i = 0; i < 100 && signs.Pending > 0; i++) Thread.Sleep(10);
        // One frame to upload what just arrived.
        DrawFrame(everyPicture: true);
        textures.BeginFrame(unlimited: true);
        Raylib.BeginDrawing();
        renderer.Draw(host, in handler.Ui);
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        var ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        return ok ? null : $"could not write {full}";
    }

    /// <summary>The scene whose meshes the next frame prepares (it may have loaded on a worker while the window opened).</summary>
    private Scene? loadedScene;
    private List<SceneObject> prototypes = [];
    private bool presented;
    private bool waitForPictures = true;

    private void OnSceneLoaded(Scene scene)
    {
        var protos = new List<SceneObject>();
        foreach (var t in scene.Templates) protos.Add(t.Prototype);
        foreach (var (id, px) in renderer.PicturesOf(scene, protos)) textures.Prefetch(id, px);
        prototypes = protos;
        Volatile.Write(ref loadedScene, scene);
    }

    // Input

    private void HandleInput()
    {
        host.Window = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        handler.Handle(host, input, renderer.ToCanvas);
    }

    public void Dispose()
    {
        host.SceneLoaded -= OnSceneLoaded;
        if (open)
        {
            audio.Dispose();
            textures.Dispose();
            renderer.Dispose();
            text.Dispose();
            // raylib keeps the full-screen state past CloseWindow; the next window in this process starts plain.
            if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
            Raylib.CloseWindow();
            open = false;
        }
        signs.Dispose();
    }
}

/// <summary>What a scripted window run hands its script.</summary>
/// <param name="OpeningTimestamp">Stopwatch timestamp taken just before the window opened.</param>
/// <param name="Present">Draws and presents the host's current frame.</param>
/// <param name="Floor">The benchmark's floor (see <see cref="FloorRun"/>).</param>
/// <param name="Rebakes">Merged subtrees rebuilt in the current scene because something in them changed.</param>
/// <param name="Covered">The window rectangles opaque panels covered in the last 3D frame (a list the next frame reuses).</param>
/// <param name="View">The canvas 3D view the last frame drew, and its window rectangle, if any.</param>
public sealed record ScriptedWindow(long OpeningTimestamp, Action Present, FloorRun Floor, Func<int> Rebakes, Func<List<Rectangle>> Covered, Func<(WorldView View, Rectangle Rect)?> View);

/// <summary>Draws captured 3D content alone along a camera path, each capture from its frame on, with the panels' rectangles per frame; each frame's time in ms.</summary>
public delegate double[] FloorRun(IReadOnlyList<(int Frame, FloorScene Scene)> captures, IReadOnlyList<CameraPose> path, IReadOnlyList<List<Rectangle>> covered);

/// <summary>The sign library as the window's picture source.</summary>
internal sealed class SignPictures(SignCache cache) : IPictureSource
{
    public bool TryGet(string id, int pixels, out int width, out int height, out byte[] rgba)
    {
        // The window uploads it once and keeps the texture; the pixels need not stay in memory too.
        if (cache.TryTake(id, pixels, out var img))
        {
            width = img.Width;
            height = img.Height;
            rgba = img.Rgba;
            return true;
        }
        width = height = 0;
        rgba = [];
        return false;
    }

    public void Prefetch(IEnumerable<string> ids, int pixels) => cache.Prefetch(ids, pixels);

    public void Release(byte[] rgba) => cache.Recycle(rgba);
}

/// <summary>Music by track name, generated once per track the first time a scene plays it.</summary>
internal static class Tracks
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> Ready = new();
    private static int warming;

    /// <summary>Generates every loop on a background thread, so no scene waits for its music.</summary>
    public static void Warm()
    {
        if (Interlocked.Exchange(ref warming, 1) == 1) return;
        _ = Task.Run(() =>
        {
            var scratch = new MusicSynth.Scratch();
            foreach (var t in MusicSynth.Tracks) Ready[t] = MusicSynth.Wav(t, scratch);
        });
    }

    /// <summary>The loop, or null while it is still being generated (the caller asks again).</summary>
    public static byte[]? Wav(string track) => Ready.TryGetValue(track, out var w) ? w : null;
}
