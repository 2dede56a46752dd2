namespace Quelvar.Platform.Rendering;

/// <summary>
/// The built-in meshes, all of unit size and shaped by the object's transform. Flat meshes lie in
/// the local XY plane and face -Z, towards a camera that looks along +Z.
/// </summary>
public enum MeshKind
{
    /// <summary>A cube of edge 1 centred on the origin.</summary>
    Box,

    /// <summary>A disc of radius 0.5.</summary>
    Disc,

    /// <summary>A flat annulus of outer radius 0.5 and inner radius 0.3.</summary>
    Ring,

    /// <summary>An open cylinder of radius 0.5 from z -0.5 to 0.5, its normals pointing inwards.</summary>
    Tube,

    /// <summary>A sphere of radius 0.5.</summary>
    Sphere,

    /// <summary>A six-sided double pyramid (a gem) of height 1 and width 0.6 along Y.</summary>
    Crystal,

    /// <summary>A square of edge 1.</summary>
    Quad,
}
