namespace LaneSiege.Engine.Visuals;

/// <summary>Primitive meshes the renderer can draw.</summary>
public enum ShapeKind
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Capsule,
    Plane,
}
