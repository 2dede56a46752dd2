using Quelvar.Platform.Scene;

namespace Assets.Scripts.Components.Go;

/// <summary>A ring released by the active ring, drifting away while its glow pulses.</summary>
public class InactiveCircleComponent : Component
{
}
