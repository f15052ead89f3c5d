namespace Reelkeep.Engine;

/// <summary>
/// The built-in shapes, all unit-sized and centred on their origin: cube 1 × 1 × 1; sphere of diameter 1;
/// cylinder and cone of height 1 and radius 0.5 from y = −0.5 to 0.5 (the cone's base at the bottom); capsule
/// of radius 0.5 and total height 2 along y (the size of a default capsule collider); plane 1 × 1 in xz,
/// facing up.
/// </summary>
public enum PrimitiveMesh
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Capsule,
    Plane,
}
