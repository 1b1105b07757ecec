using System.Numerics;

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

    /// <summary>Where the camera comes to rest behind a target standing at <paramref name="at"/> with this heading, and where it looks.</summary>
    public (Vector3 Position, Vector3 Look) Rest(Vector3 at, float yaw)
    {
        var fwd = CameraRig.Forward(new Vector3(0, yaw, 0));
        return (at - fwd * Distance + new Vector3(0, Height, 0), at + fwd * LookAhead + new Vector3(0, LookHeight, 0));
    }
}
