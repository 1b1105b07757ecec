using System.Numerics;
using Licencia.Engine;
using Raylib_cs;

namespace Licencia.Desktop;

/// <summary>
/// Turns a frame's mouse and keys into hover, presses, focus, scrolling and drags. It reads input only
/// through <see cref="IInputSource"/>, so the user's devices and the windowed monkey's script go the
/// same way; the two desktop effects (cursor shape, full screen) are handed in.
/// </summary>
internal sealed class InputHandler(Action<bool> setCursor, Action toggleFullscreen)
{
    public UiState Ui;
    private SceneObject? lastHover;
    private SceneObject? dragging;
    private float dragGrab;

    public void Handle(SceneHost host, IInputSource input, Func<Vector2, Vector2> toCanvas)
    {
        var mouse = toCanvas(input.Mouse);
        var hover = host.ButtonAt(mouse);
        Ui.Hover = hover;
        if (!ReferenceEquals(hover, lastHover))
        {
            setCursor(hover != null);
            lastHover = hover;
        }
        // Within one poll the button may go down and up again (a quick click, a tap) or up and down
        // again: the two are taken in the order that leaves it as it is now.
        if (input.LeftDown)
        {
            Release(host, input, hover, mouse);
            Press(host, input, hover, mouse);
        }
        else
        {
            Press(host, input, hover, mouse);
            Release(host, input, hover, mouse);
        }
        if (dragging != null)
        {
            if (input.LeftDown && dragging.ShownInHierarchy) Engine.Ui.DragThumb(dragging, mouse.Y - dragGrab);
            else dragging = null;
        }
        var wheel = input.Wheel;
        if (wheel != 0 && Engine.Ui.EnclosingView(host.HitTest(mouse)) is { } wheeled) Engine.Ui.Wheel(wheeled, wheel);
        // While a field is typed into, the keys that would press buttons type: only Tab, Enter and F11 act.
        var typing = host.Typing != null;
        if (typing)
        {
            var chars = input.Typed();
            if (chars.Length > 0) host.Type(chars);
            if (input.KeyPressed(KeyboardKey.Backspace) || input.KeyRepeated(KeyboardKey.Backspace)) host.Backspace();
            if (input.KeyPressed(KeyboardKey.Escape)) host.Typing = null;
        }
        else
        {
            NavKeys(host, input);
        }

        if (input.KeyPressed(KeyboardKey.F11)) toggleFullscreen();
        if (input.KeyPressed(KeyboardKey.Tab))
        {
            var back = input.KeyDown(KeyboardKey.LeftShift) || input.KeyDown(KeyboardKey.RightShift);
            MoveFocus(host, back ? -1 : 1);
        }
        var enter = input.KeyPressed(KeyboardKey.Enter) || input.KeyPressed(KeyboardKey.KpEnter);
        if (enter && typing)
        {
            host.Typing = null;
        }
        else if ((enter || (!typing && input.KeyPressed(KeyboardKey.Space))) && Ui.Focus != null)
        {
            var f = Ui.Focus;
            if (f.ShownInHierarchy) host.Press(f);
        }
        else if (enter)
        {
            host.PressEnter();
        }
        for (var k = 0; k < 4 && !typing; k++)
        {
            if (input.KeyPressed(KeyboardKey.One + k) || input.KeyPressed(KeyboardKey.Kp1 + k)) host.PressAnswerAt(k);
        }
        ForgetLostFocus(host);
        input.EndFrame();
    }

    private void Press(SceneHost host, IInputSource input, SceneObject? hover, Vector2 mouse)
    {
        if (!input.LeftPressed) return;
        Ui.Pressed = hover;
        Ui.Focus = null;
        if (hover == null) StartDrag(host, mouse);
    }

    private void Release(SceneHost host, IInputSource input, SceneObject? hover, Vector2 mouse)
    {
        if (!input.LeftReleased) return;
        var target = Ui.Pressed;
        Ui.Pressed = null;
        if (target != null && ReferenceEquals(target, hover)) host.Press(target, mouse);
    }

    /// <summary>
    /// A focus that got hidden or covered (a press opened a panel over it, a step moved something on top)
    /// is dropped before the frame is drawn: no ring on a control the user cannot reach, and Tab starts
    /// again from what is on top.
    /// </summary>
    public void ForgetLostFocus(SceneHost host)
    {
        if (Ui.Focus is not { } f) return;
        var c = Engine.Ui.CanvasCenter(f);
        if (!f.ShownInHierarchy || !ReferenceEquals(host.ButtonAt(new Vector2(c.X, c.Y)), f)) Ui.Focus = null;
    }

    private void MoveFocus(SceneHost host, int dir)
    {
        var list = host.FocusableButtons();
        if (list.Count == 0)
        {
            Ui.Focus = null;
            return;
        }
        var i = Ui.Focus == null ? -1 : list.IndexOf(Ui.Focus);
        i = i < 0 ? (dir > 0 ? 0 : list.Count - 1) : (i + dir + list.Count) % list.Count;
        Ui.Focus = list[i];
        Engine.Ui.Reveal(list[i]);
    }

    /// <summary>A press on a view's bar grabs the thumb; on the track beside it, the thumb jumps there first.</summary>
    private void StartDrag(SceneHost host, Vector2 mouse)
    {
        if (Engine.Ui.EnclosingView(host.HitTest(mouse)) is not { } view || Engine.Ui.ThumbOf(view) is not { } t) return;
        if (MathF.Abs(mouse.X - t.X) > Engine.Ui.Thumb.GrabHalfWidth || mouse.Y < t.TrackTop || mouse.Y > t.TrackTop + t.TrackHeight) return;
        if (mouse.Y < t.Top || mouse.Y > t.Top + t.Height)
        {
            Engine.Ui.DragThumb(view, mouse.Y - t.Height / 2);
            dragGrab = t.Height / 2;
        }
        else
        {
            dragGrab = mouse.Y - t.Top;
        }
        dragging = view;
    }

    private static readonly (KeyboardKey Key, NavKey Nav)[] NavMap =
    [
        (KeyboardKey.Up, NavKey.Up), (KeyboardKey.Down, NavKey.Down),
        (KeyboardKey.PageUp, NavKey.PageUp), (KeyboardKey.PageDown, NavKey.PageDown),
        (KeyboardKey.Home, NavKey.Home), (KeyboardKey.End, NavKey.End),
        (KeyboardKey.Left, NavKey.Left), (KeyboardKey.Right, NavKey.Right),
    ];

    private static void NavKeys(SceneHost host, IInputSource input)
    {
        foreach (var (key, nav) in NavMap)
        {
            // Held arrows and page keys repeat; Back and Next take one press at a time.
            var repeats = nav is not (NavKey.Left or NavKey.Right or NavKey.Home or NavKey.End);
            if (input.KeyPressed(key) || (repeats && input.KeyRepeated(key))) host.Key(nav);
        }
    }
}
