using System.Numerics;

namespace Licencia.Engine;

/// <summary>RGBA colour with components from 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba FromHex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public Rgba WithAlpha(float a) => this with { A = a };

    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Transparent = new(0, 0, 0, 0);
}

/// <summary>
/// The colours of the engine's own widgets (buttons, labels, the focus ring, the ad overlay). The app
/// hands its palette in through <see cref="Ui.Theme"/>; until then everything is plain grey and black.
/// </summary>
public sealed record UiTheme(Rgba Text, Rgba Primary, Rgba Accent, Rgba Paper, Rgba Right, Rgba Wrong, Rgba Backdrop, Rgba Muted, Rgba Scrim, Rgba Border)
{
    public static UiTheme Plain { get; } = new(
        Rgba.Black, Rgba.FromHex(0x555555), Rgba.FromHex(0x999999), Rgba.White, Rgba.FromHex(0x555555), Rgba.FromHex(0x555555),
        Rgba.FromHex(0xCCCCCC), Rgba.FromHex(0x777777), new Rgba(0, 0, 0, 0.9f), Rgba.FromHex(0xBBBBBB));
}

public enum TextAlign { Left, Center, Right }
public enum TextVAlign { Top, Middle, Bottom }

/// <summary>A rectangle on the canvas: panels, images and the face of buttons.</summary>
public sealed class UiRect
{
    public Vector2 Size;
    public Rgba Fill = Rgba.White;
    /// <summary>Corner radius in canvas units.</summary>
    public float Radius;
    public Rgba Border = Rgba.Transparent;
    public float BorderWidth;
    /// <summary>Asset id of a picture drawn inside the rectangle ("signs/..", "icons/..").</summary>
    public string? Texture;
    public Rgba Tint = Rgba.White;
    /// <summary>Inner margin around the picture.</summary>
    public float Padding;
    /// <summary>Whether the rectangle catches clicks (and so covers what lies under it).</summary>
    public bool Raycast = true;
    /// <summary>Soft shadow under the rectangle.</summary>
    public bool Shadow;

    public UiRect Clone() => (UiRect)MemberwiseClone();
}

public sealed class TextLabel
{
    private string text = "";

    public TextLabel(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; internal set; }

    public string Text
    {
        get => text;
        set
        {
            var v = value ?? "";
            if (!ReferenceEquals(v, text) && v != text) Version++;
            text = v;
        }
    }

    public Rgba Color = Ui.Theme.Text;
    public float FontSize = 24;
    public bool Bold;
    public TextAlign Align = TextAlign.Center;
    public TextVAlign VAlign = TextVAlign.Middle;
    public bool Wrap = true;
    /// <summary>The box the text lays out in, centred on the owner's position.</summary>
    public Vector2 Box;
    /// <summary>Line spacing multiplier.</summary>
    public float LineSpacing = 1.15f;
    /// <summary>
    /// The text carries reading markup: "# " title and "## " heading lines, "- " bullets, "> " notes,
    /// **bold** runs, and a blank line between paragraphs.
    /// </summary>
    public bool Rich;
    /// <summary>With markup: the colour of headings and of notes.</summary>
    public Rgba HeadingColor = Ui.Theme.Text;
    public Rgba NoteColor = Ui.Theme.Muted;

    /// <summary>Grows with every change of the text, so renderers can cache layout.</summary>
    public int Version { get; private set; }

    public void SetText(string value) => Text = value;
    public void SetColor(Rgba color) => Color = color;

    internal TextLabel Clone()
    {
        var c = (TextLabel)MemberwiseClone();
        return c;
    }
}

/// <summary>A polyline on the canvas, its points relative to the owner (charts).</summary>
public sealed class UiLine
{
    public List<Vector2> Points { get; } = [];
    public Rgba Color = Rgba.Black;
    public float Width = 3;

    public UiLine Clone()
    {
        var c = new UiLine { Color = Color, Width = Width };
        c.Points.AddRange(Points);
        return c;
    }
}

/// <summary>One handler bound to a button: the controller, the handler's name and the call.</summary>
public sealed record Binding(Controller Controller, string Handler, Action Invoke)
{
    public string Qualified => Controller.ControllerName + "." + Handler;
}

public enum ButtonStyle { Primary, Secondary, Answer, Icon, Danger, Success, Ghost }

public sealed class Button
{
    internal readonly List<Binding> bindings = [];

    public IReadOnlyList<Binding> Bindings => bindings;
    public ButtonStyle Style = ButtonStyle.Primary;
    /// <summary>Short description for the focus ring and tooltips.</summary>
    public string? Tooltip;

    public Button Bind(Controller controller, string handler, Action call)
    {
        bindings.Add(new Binding(controller, handler, call));
        return this;
    }

    /// <summary>Binds a controller's handler method, named by the method itself: <c>Bind(c.volver)</c>.</summary>
    public Button Bind(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (handler.Target is not Controller c || handler.Method.Name.Contains('<', StringComparison.Ordinal))
        {
            throw new ArgumentException("bind a public method of a controller, not a lambda", nameof(handler));
        }
        return Bind(c, handler.Method.Name, handler);
    }
}

public enum PartKind { Box, Cylinder, Sphere, Cone, Quad, Disc }

/// <summary>One primitive of a low-poly model, in the owner's local frame.</summary>
public sealed record Part(PartKind Kind, Vector3 Offset, Vector3 Size, Rgba Color)
{
    public Vector3 Rotation { get; init; }
    /// <summary>Picture on a quad (a sign face).</summary>
    public string? Texture { get; init; }
    /// <summary>Unlit (lamps, sky-facing paint); on a picture, shown at full brightness.</summary>
    public bool Emissive { get; init; }
    /// <summary>Pixels the picture is rasterised at; a sign seen close up asks for more.</summary>
    public int TexturePixels { get; init; } = 256;
    /// <summary>A picture shaded by the sun like the plain parts (paint on a road), not half-glowing like a sign face.</summary>
    public bool Lit { get; init; }
}

public sealed class Model3D
{
    public List<Part> Parts { get; } = [];

    public Model3D Box(Vector3 offset, Vector3 size, Rgba color, Vector3 rotation = default)
    {
        Parts.Add(new Part(PartKind.Box, offset, size, color) { Rotation = rotation });
        return this;
    }

    public Model3D Add(Part part)
    {
        Parts.Add(part);
        return this;
    }
}

public sealed class LightSource
{
    internal LightSource(SceneObject owner) => Owner = owner;
    public SceneObject Owner { get; }
    public float Intensity;
    public Rgba Color = Rgba.FromHex(0xFFB020);
    public float Radius = 0.25f;
    public void SetIntensity(float v) => Intensity = v;
}

public sealed class TriggerZone
{
    public Vector3 Size = new(4, 4, 4);
    public TriggerZone Clone() => new() { Size = Size };
}

public sealed class BoxCollider
{
    public Vector3 Size = new(2, 1.5f, 4);
    /// <summary>The zones this collider overlapped at the last step, so each entry is reported once per collider.</summary>
    internal readonly HashSet<SceneObject> inside = [];
    public BoxCollider Clone() => new() { Size = Size };
}

/// <summary>A perspective camera looking along the owner's rotation (pitch, yaw).</summary>
public sealed class CameraRig
{
    /// <summary>Vertical field of view in degrees, as a 16:9 window shows it.</summary>
    public float Fov = 50f;

    /// <summary>
    /// Keeps what the canvas covers framed alike at every window shape: a window taller than the
    /// canvas widens the view above and below it instead of narrowing it at the sides, so canvas
    /// items placed over the 3D view stay on what they point at.
    /// </summary>
    public bool FramedToCanvas;

    /// <summary>The vertical field of view for a window of this width over height.</summary>
    public float VerticalFov(float aspect)
    {
        const float canvas = Ui.CanvasWidth / Ui.CanvasHeight;
        if (!FramedToCanvas || !(aspect > 0) || aspect >= canvas) return Fov;
        // The canvas spans the window's width and canvas/aspect of its height.
        var half = MathF.Atan(MathF.Tan(Fov * MathF.PI / 360f) * canvas / aspect);
        return half * 360f / MathF.PI;
    }

    /// <summary>Pitch and yaw in degrees that look from one point at another.</summary>
    public static Vector3 LookAngles(Vector3 from, Vector3 to)
    {
        var d = to - from;
        var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        var pitch = MathF.Atan2(-d.Y, flat) * 180f / MathF.PI;
        return new Vector3(pitch, yaw, 0);
    }

    public static Vector3 Forward(Vector3 rotation)
    {
        var yaw = rotation.Y * MathF.PI / 180f;
        var pitch = rotation.X * MathF.PI / 180f;
        return new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
    }
}

/// <summary>Keeps the owner (a camera) behind and above a target, looking ahead of it.</summary>
public sealed class ChaseCamera
{
    public SceneObject? Target;
    public float Distance = 9f;
    public float Height = 4.2f;
    public float LookAhead = 6f;
    public float LookHeight = 1.2f;
    /// <summary>How fast the camera catches up, per second.</summary>
    public float Stiffness = 4f;
    internal bool placed;
}

public sealed class MusicSource
{
    internal MusicSource(SceneObject owner, string track)
    {
        Owner = owner;
        Track = track;
    }

    public SceneObject Owner { get; }
    public string Track { get; }
    public float Volume { get; set; } = 1f;
    public void SetVolume(float v) => Volume = v;
}

/// <summary>A clipped viewport over its first child (the content), scrolled by a scroll bar.</summary>
public sealed class ScrollView
{
    /// <summary>Height of the content in canvas units; the renderer measures text and updates it.</summary>
    public float ContentHeight;
    /// <summary>0 = bottom, 1 = top, like the bar.</summary>
    public float Value = 1f;
}

public sealed class ScrollBar
{
    internal ScrollBar(SceneObject owner, ScrollView view)
    {
        Owner = owner;
        View = view;
    }

    public SceneObject Owner { get; }
    public ScrollView View { get; }

    /// <summary>1 is the top of the content, 0 the bottom; values past either end clamp.</summary>
    public float Value
    {
        get => View.Value;
        set => View.Value = Math.Clamp(value, 0f, 1f);
    }
}
