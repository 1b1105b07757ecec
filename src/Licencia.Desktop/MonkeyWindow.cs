using System.Numerics;
using Licencia.Engine;

namespace Licencia.Desktop;

/// <summary>A window as the windowed monkey drives and checks it.</summary>
public interface IMonkeyWindow
{
    ScriptedInput Input { get; }
    int Width { get; }
    int Height { get; }

    /// <summary>Shows another host from now on (the monkey restarts the app after a quit).</summary>
    void Attach(SceneHost host);

    void Resize(int width, int height);

    /// <summary>Waits, without stepping, until the window has taken its new size.</summary>
    void Settle();

    /// <summary>One frame as the app runs it: input and one fixed step; what it shows is drawn by <see cref="Present"/>.</summary>
    void Frame();

    /// <summary>
    /// Draws the event's final frame, as the app would after its last step: not at all when the frame
    /// signature says the picture equals the one last presented.
    /// </summary>
    void Present();

    /// <summary>The window checks after an event: null when they hold.</summary>
    string? Check();

    /// <summary>The window point of a canvas point, as the last frame laid the canvas out.</summary>
    Vector2 ToWindow(Vector2 canvas);

    Vector2 ToCanvas(Vector2 window);
}

/// <summary>
/// The window's input handling, layout and checks without a display: what a test can run anywhere.
/// Nothing is drawn; the layout step measures text with the shipped fonts, as in the window.
/// </summary>
public sealed class HeadlessMonkeyWindow : IMonkeyWindow, IDisposable
{
    private readonly TextRenderer text;
    private readonly TextLayout layout;
    private readonly InputHandler handler;
    private readonly (int W, int H) monitor;
    private (int W, int H) windowed;
    private bool fullscreen;
    private SceneHost? host;

    public HeadlessMonkeyWindow(int width = 1280, int height = 720, int monitorWidth = 1920, int monitorHeight = 1080)
    {
        text = TextRenderer.ForMeasuring(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
        layout = new TextLayout(text);
        (Width, Height) = (width, height);
        monitor = (monitorWidth, monitorHeight);
        handler = new InputHandler(_ => { }, ToggleFullscreen);
    }

    public ScriptedInput Input { get; } = new();
    public SceneObject? Focus => handler.Ui.Focus;
    public int Width { get; private set; }
    public int Height { get; private set; }

    private (float Scale, Vector2 Origin) Layout => Renderer.Fit(Width, Height);

    public void Attach(SceneHost next)
    {
        host = next;
        next.Text = layout;
        next.Window = (Width, Height);
        next.Layout();
        handler.Ui = default;
    }

    public void Resize(int width, int height)
    {
        if (fullscreen) return;
        (Width, Height) = (width, height);
    }

    public void Settle()
    {
    }

    public void Present()
    {
    }

    private void ToggleFullscreen()
    {
        fullscreen = !fullscreen;
        if (fullscreen)
        {
            windowed = (Width, Height);
            (Width, Height) = monitor;
        }
        else
        {
            (Width, Height) = windowed;
        }
    }

    public void Frame()
    {
        var h = host ?? throw new InvalidOperationException("no host attached");
        var (scale, origin) = Layout;
        h.Window = (Width, Height);
        handler.Handle(h, Input, p => (p - origin) / scale);
        h.StepFrame();
        handler.ForgetLostFocus(h);
    }

    public string? Check()
    {
        var (scale, origin) = Layout;
        if (host!.Window != (Width, Height))
        {
            host.Window = (Width, Height);
            host.Layout();
        }
        return WindowChecks.Check(host!, scale, origin, (Width, Height), handler.Ui.Focus, layout.Extent);
    }

    public Vector2 ToWindow(Vector2 canvas)
    {
        var (scale, origin) = Layout;
        return origin + canvas * scale;
    }

    public Vector2 ToCanvas(Vector2 window)
    {
        var (scale, origin) = Layout;
        return (window - origin) / scale;
    }

    public void Dispose() => text.Dispose();
}
