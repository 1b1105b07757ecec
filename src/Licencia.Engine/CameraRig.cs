using System.Numerics;

namespace Licencia.Engine;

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
