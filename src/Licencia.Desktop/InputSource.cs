using System.Numerics;
using Raylib_cs;

namespace Licencia.Desktop;

/// <summary>One frame's mouse and keys as the window's input handling reads them.</summary>
internal interface IInputSource
{
    Vector2 Mouse { get; }
    bool LeftPressed { get; }
    bool LeftDown { get; }
    bool LeftReleased { get; }
    float Wheel { get; }
    bool KeyPressed(KeyboardKey key);
    bool KeyRepeated(KeyboardKey key);
    bool KeyDown(KeyboardKey key);
}

/// <summary>The user's mouse and keyboard.</summary>
internal sealed class RaylibInput : IInputSource
{
    public static readonly RaylibInput Instance = new();

    public Vector2 Mouse => Raylib.GetMousePosition();
    public bool LeftPressed => Raylib.IsMouseButtonPressed(MouseButton.Left);
    public bool LeftDown => Raylib.IsMouseButtonDown(MouseButton.Left);
    public bool LeftReleased => Raylib.IsMouseButtonReleased(MouseButton.Left);
    public float Wheel => Raylib.GetMouseWheelMove();
    public bool KeyPressed(KeyboardKey key) => Raylib.IsKeyPressed(key);
    public bool KeyRepeated(KeyboardKey key) => Raylib.IsKeyPressedRepeat(key);
    public bool KeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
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

    /// <summary>Called once the frame has read its input: presses become history.</summary>
    internal void EndFrame()
    {
        pressed.Clear();
        wasDown = LeftDown;
        clicked = false;
        Wheel = 0;
    }
}
