using System.Numerics;

namespace Licencia.Engine;

/// <summary>
/// A 3D view inside a canvas rectangle: the renderer draws these world roots there, through this
/// camera, with their own sky, ground and sun, clipped to the rectangle and in its place in the canvas
/// order. The roots are marked <see cref="SceneObject.ViewOnly"/>, so a scene's own 3D view never
/// draws them. With no roots of its own, the view shows the scene's world from its camera (a still of
/// a place the scene already holds).
/// </summary>
public sealed class WorldView
{
    public SceneObject? Camera;
    public List<SceneObject> Roots { get; } = [];
    public Rgba SkyTop = Rgba.FromHex(0x5E9BD6);
    public Rgba SkyHorizon = Rgba.FromHex(0xCFE6F7);
    public Rgba Ground = Rgba.FromHex(0x7DB35A);
    public Vector3 Sun = Vector3.Normalize(new Vector3(-0.45f, -1f, -0.35f));

    /// <summary>Takes a root into the view and keeps it out of the scene's own 3D view.</summary>
    public SceneObject Add(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.ViewOnly = true;
        Roots.Add(root);
        return root;
    }

    /// <summary>Takes the sky, ground and sun a scene set (a scene's daylight or dusk).</summary>
    public void LightLike(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        (SkyTop, SkyHorizon, Ground, Sun) = (scene.SkyTop, scene.SkyHorizon, scene.Ground, scene.SunDirection);
    }
}
