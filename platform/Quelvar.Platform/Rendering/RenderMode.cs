namespace Quelvar.Platform.Rendering;

/// <summary>How the backend blends a material's pixels into the frame.</summary>
public enum RenderMode
{
    /// <summary>Drawn first, writes depth.</summary>
    Opaque,

    /// <summary>Alpha blended over the opaque scene, far to near, without writing depth.</summary>
    Transparent,

    /// <summary>Added onto the frame, far to near, without writing depth: light and glow.</summary>
    Additive,
}
