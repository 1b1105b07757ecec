using System.Numerics;

namespace Licencia.Engine;

public sealed class BoxCollider
{
    public Vector3 Size = new(2, 1.5f, 4);
    /// <summary>The zones this collider overlapped at the last step, so each entry is reported once per collider.</summary>
    internal readonly HashSet<SceneObject> inside = [];
    public BoxCollider Clone() => new() { Size = Size };
}
