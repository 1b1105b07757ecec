/*
 * Collects a model's parts in the order they are added; Box and Add change this model and return
 * it, so calls chain.
 */
using System.Numerics;

namespace Licencia.Engine;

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
