namespace Licencia.Engine;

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
