using System.Numerics;
using Raylib_cs;

namespace Licencia.Desktop;

/// <summary>One frame's mouse and keys as the window's input handling reads them.</summary>
internal interface IInputSource
{
    Vector2 Mouse { get; }

    /// <summary>The left button went down during the last poll (it may be up again already).</summary>
    bool LeftPressed { get; }

    /// <summary>The button's state after the last poll.</summary>
    bool LeftDown { get; }

    /// <summary>The left button went up during the last poll (it may be down again already).</summary>
    bool LeftReleased { get; }
    float Wheel { get; }
    bool KeyPressed(KeyboardKey key);
    bool KeyRepeated(KeyboardKey key);
    bool KeyDown(KeyboardKey key);

    /// <summary>The characters typed since the last poll, in order.</summary>
    string Typed();

    /// <summary>Called once the frame has read its input: what happened in the poll becomes history.</summary>
    void EndFrame();
}

/// <summary>The user's mouse and keyboard.</summary>
internal sealed class RaylibInput : IInputSource
{
    public static readonly RaylibInput Instance = new();

    public Vector2 Mouse => Raylib.GetMousePosition();

    // Raylib compares the button's state from poll to poll; the counted events also see a press
    // released within one poll.
    public bool LeftPressed => Raylib.IsMouseButtonPressed(MouseButton.Left) || ButtonEvents.Presses > 0;
    public bool LeftDown => Raylib.IsMouseButtonDown(MouseButton.Left);
    public bool LeftReleased => Raylib.IsMouseButtonReleased(MouseButton.Left) || ButtonEvents.Releases > 0;
    public float Wheel => Raylib.GetMouseWheelMove();
    public bool KeyPressed(KeyboardKey key) => Raylib.IsKeyPressed(key);
    public bool KeyRepeated(KeyboardKey key) => Raylib.IsKeyPressedRepeat(key);
    public bool KeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public string Typed()
    {
        var c = Raylib.GetCharPressed();
        if (c == 0) return "";
        var sb = new System.Text.StringBuilder();
        for (; c != 0; c = Raylib.GetCharPressed()) sb.Append(char.ConvertFromUtf32(c));
        return sb.ToString();
    }

    public void EndFrame()
    {
        ButtonEvents.Reset();
        ButtonEvents.InstallWhenReady();
    }
}

/// <summary>
/// Input written by a program (the windowed monkey): the same handling as the user's, frame by frame,
/// without depending on when the desktop delivers its events, so a seed replays exactly.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<KeyboardKey> pressed = [];
    private readonly HashSet<KeyboardKey> down = [];
    private bool wasDown;
    private bool clicked;

    public Vector2 Mouse { get; set; }
    public bool LeftDown { get; set; }
    public bool LeftPressed => (LeftDown && !wasDown) || clicked;
    public bool LeftReleased => (!LeftDown && wasDown) || clicked;
    public float Wheel { get; set; }

    /// <summary>A press and its release within this frame's poll, as a quick click or a touchpad tap arrives.</summary>
    public void Click() => clicked = true;

    /// <summary>A key that goes down this frame (and up before the next).</summary>
    public void Tap(KeyboardKey key) => pressed.Add(key);

    public void Hold(KeyboardKey key, bool held)
    {
        if (held) down.Add(key);
        else down.Remove(key);
    }

    public bool KeyPressed(KeyboardKey key) => pressed.Contains(key);
    public bool KeyRepeated(KeyboardKey key) => false;
    public bool KeyDown(KeyboardKey key) => down.Contains(key) || pressed.Contains(key);

    /// <summary>Characters to type this frame.</summary>
    public string Chars { get; set; } = "";

    public string Typed() => Chars;

    public void EndFrame()
    {
        pressed.Clear();
        Chars = "";
        wasDown = LeftDown;
        clicked = false;
        Wheel = 0;
    }
}
