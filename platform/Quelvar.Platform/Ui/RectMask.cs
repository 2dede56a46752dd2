using Quelvar.Platform.Scene;

namespace Quelvar.Platform.Ui;

/// <summary>
/// Clips the element's descendants to its rectangle (its screen bounds): they are drawn only
/// inside it and the hit test finds them only there. Masks nest by intersection.
/// </summary>
public sealed class RectMask : Component
{
}
