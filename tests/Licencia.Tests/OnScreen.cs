using System.Numerics;
using Licencia.Desktop;
using Licencia.Engine;

namespace Licencia.Tests;

/// <summary>Where world points and canvas rectangles show in a window of a given size, as the window draws them.</summary>
internal static class OnScreen
{
    /// <summary>The window shapes a learner's screen may have: 16:9, 16:10, 4:3 and 21:9.</summary>
    public static TheoryData<int, int> Shapes => new() { { 1280, 720 }, { 1280, 800 }, { 1024, 768 }, { 2560, 1080 } };

    /// <summary>A world point in canvas units, seen through the scene's main camera.</summary>
    public static Vector2 Canvas(SceneHost host, Vector3 p, int w = 1280, int h = 720)
    {
        var cam = WorldPass.ViewCamera(host.Scene!.MainCamera!, w, h);
        var view = Matrix4x4.CreateLookAt(cam.Position, cam.Target, cam.Up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(cam.FovY * MathF.PI / 180, w / (float)h, 0.01f, 1000);
        var clip = Vector4.Transform(new Vector4(p, 1), view * proj);
        var screen = new Vector2((clip.X / clip.W + 1) / 2 * w, (1 - clip.Y / clip.W) / 2 * h);
        var (scale, origin) = Renderer.Fit(w, h);
        return (screen - origin) / scale;
    }

    /// <summary>The canvas rectangle (left, top, right, bottom) a shown UI object covers, as laid out for the host's window.</summary>
    public static (float L, float T, float R, float B) Rect(SceneObject o)
    {
        var c = Ui.CanvasCenter(o);
        var half = o.Rect!.LaidSize / 2;
        return (c.X - half.X, c.Y - half.Y, c.X + half.X, c.Y + half.Y);
    }
}
