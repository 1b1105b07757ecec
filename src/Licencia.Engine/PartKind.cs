/*
 * Names the primitive shapes a Part can take; Box is the default.
 */
namespace Licencia.Engine;

public enum PartKind { Box, Cylinder, Sphere, Cone, Quad, Disc }
