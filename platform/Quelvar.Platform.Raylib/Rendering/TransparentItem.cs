using Quelvar.Platform.Rendering;

namespace Quelvar.Platform.Raylib.Rendering;

/// <summary>A blended renderer waiting to be drawn, with what orders it: sorting order, then far to near, then registration.</summary>
internal struct TransparentItem
{
    public MeshRenderer Renderer;
    public float Distance;
    public int Sequence;
}
