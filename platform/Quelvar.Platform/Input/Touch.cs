using System.Numerics;

namespace Quelvar.Platform.Input;

/// <summary>
/// One finger in one frame: its id (stable while it is down), phase, screen position in pixels
/// (origin at the lower-left corner, y up) and the movement since the previous frame.
/// </summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);
