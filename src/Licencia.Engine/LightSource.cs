/*
 * Keeps the light values of one scene object; Intensity is 0 until something sets it.
 */
namespace Licencia.Engine;

public sealed class LightSource
{
    internal LightSource(SceneObject owner) => Owner = owner;
    public SceneObject Owner { get; }
    public float Intensity;
    public Rgba Color = Rgba.FromHex(0xFFB020);
    public float Radius = 0.25f;
    public void SetIntensity(float v) => Intensity = v;
}
