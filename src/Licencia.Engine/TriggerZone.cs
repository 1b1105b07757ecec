/*
 * Holds a zone's size; Clone copies the Vector3 by value, so resizing either leaves the other
 * alone.
 */
using System.Numerics;

namespace Licencia.Engine;

public sealed class TriggerZone
{
    public Vector3 Size = new(4, 4, 4);
    public TriggerZone Clone() => new() { Size = Size };
}
