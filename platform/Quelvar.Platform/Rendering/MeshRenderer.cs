using Quelvar.Platform.Scene;

namespace Quelvar.Platform.Rendering;

/// <summary>
/// Draws a built-in mesh with a shared material at its object's transform. Per-renderer values
/// go through <see cref="SetPropertyBlock"/>, which copies the block's values into the renderer
/// and leaves the shared material as it is. Only live renderers with <see cref="Visible"/> set
/// are drawn.
/// </summary>
public sealed class MeshRenderer : Component
{
    private readonly MaterialPropertyBlock properties = new();

    public MeshKind Mesh { get; set; } = MeshKind.Box;

    public Material? SharedMaterial { get; set; }

    public bool Visible { get; set; } = true;

    /// <summary>Orders transparent and additive renderers: lower orders draw first, and within one order far before near.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Whether any per-renderer value is set.</summary>
    public bool HasPropertyBlock => !properties.IsEmpty;

    /// <summary>The renderer's own values as the backend reads them.</summary>
    internal MaterialPropertyBlock Properties => properties;

    /// <summary>Replaces the renderer's values with a copy of <paramref name="block"/> (null: clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null) properties.Clear();
        else properties.CopyFrom(block);
    }

    /// <summary>Copies the renderer's values into <paramref name="destination"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        destination.CopyFrom(properties);
    }
}
