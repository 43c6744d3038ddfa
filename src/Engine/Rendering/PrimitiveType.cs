namespace Tarvel.Engine;

/// <summary>Built-in shapes: cube 1×1×1, sphere of diameter 1, capsule and cylinder of height 2 and radius 0.5 along y,
/// plane 10×10 facing +y, quad 1×1 in the xy plane facing -z.</summary>
public enum PrimitiveType
{
    Sphere = 0,
    Capsule = 1,
    Cylinder = 2,
    Cube = 3,
    Plane = 4,
    Quad = 5,
}
